using Engine;
using Velmora.Testing;

namespace Game.Tests.Characters.Input;

using Battle.Entry;

/// <summary>What the hero does for each action key of the battle panel, pressed and let go like a player's key.</summary>
public sealed class HeroButtonMoveTests
{
    /// <summary>The hero's states, one entry per change, while the key is pressed at frame 1 and held for the given frames.</summary>
    static (List<string> States, float Highest) Play(KeyCode key, int heldFrames, int frames = 90)
    {
        using var host = BattleEntryHost.Running();
        // The born state ends and the hero stands; no enemy is near yet.
        host.Menu.Steps(60);
        var hero = CharacterMgr.MainPlayer!;
        var machine = hero.GetChild<ActionMachineComponent>()!.ActionMachine!;
        var body = hero.transform!.Find("Rep/Model/Front/Bip001")!;
        Assert.Equal("Idle", machine.stateName);
        float rest = body.Position.Y;
        var input = new ScriptedInput(host.Menu.Backend, [TimedInput.Hold(1, key), TimedInput.Release(1 + heldFrames, key)]);
        var states = new List<string> { machine.stateName };
        float highest = 0f;
        for (int f = 1; f <= frames; f++)
        {
            input.Apply(f);
            host.Step();
            if (states[^1] != machine.stateName) states.Add(machine.stateName);
            highest = MathF.Max(highest, body.Position.Y - rest);
        }
        return (states, highest);
    }

    [Fact]
    public void A_tap_of_the_jump_key_hops_the_hero_once()
    {
        var (states, highest) = Play(KeyCode.K, 1);
        Assert.Equal(["Idle", "Jump", "Idle"], states);
        Assert.True(highest > 0.5f, "the hero rose " + highest + " m");
    }

    [Fact]
    public void Holding_the_charge_key_swings_then_lunges_into_the_charged_strike_and_a_tap_only_swings()
    {
        Assert.Equal(["Idle", "Attack1", "ChargeStrike", "Idle"], Play(KeyCode.L, 20).States);
        Assert.Equal(["Idle", "Attack1", "Idle"], Play(KeyCode.L, 2).States);
    }

    [Fact]
    public void A_tap_of_the_attack_key_swings_once()
    {
        Assert.Equal(["Idle", "Attack1", "Idle"], Play(KeyCode.J, 1).States);
    }
}
