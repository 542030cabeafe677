/*
 * Runs the running battle at several frame rates and taps the right arrow for a single rendered
 * frame, to show that so short a press still moves the hero. The key script is applied before each
 * step, so the press is visible to that step.
 */
using System.Numerics;
using Engine;
using Velmora.Testing;

namespace Game.Tests.Characters.Input;

using Battle.Entry;

/// <summary>A direction key tapped for one rendered frame reaches the hero: it steps, and stands again.</summary>
public sealed class HeroTapTests
{
    /// <summary>
    /// Lower rates make the one held frame longer: about 17 ms at 60, 42 ms at 24.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(24)]
    public void A_key_held_for_one_frame_moves_the_hero_a_step_its_way(int framesPerSecond)
    {
        using var host = BattleEntryHost.Running();
        float frame = 1f / framesPerSecond;
        // The born state ends and the hero stands.
        for (int i = 0; i < framesPerSecond; i++) host.Menu.Step(frame);
        var hero = CharacterMgr.MainPlayer!;
        var machine = hero.GetChild<ActionMachineComponent>()!.ActionMachine!;
        Assert.Equal("Idle", machine.stateName);
        var start = hero.Position;

        var input = new ScriptedInput(host.Menu.Backend, [TimedInput.Hold(1, KeyCode.RightArrow), TimedInput.Release(2, KeyCode.RightArrow)]);
        // Half a second runs in each row, 30 frames at 60 or 12 at 24, leaving time to return to
        // Idle after the release on frame 2.
        for (int f = 1; f <= framesPerSecond / 2; f++)
        {
            input.Apply(f);
            host.Menu.Step(frame);
        }

        var moved = hero.Position - start;
        Assert.True(moved.X > 0.05f, "the hero moved " + moved);
        Assert.True(MathF.Abs(moved.Z) < 0.01f, "the hero moved " + moved);
        Assert.Equal("Idle", machine.stateName);
        Assert.False(hero.CurFrameCharacterInput!.HasOptOrder(OptOrder.Move, false));
    }
}
