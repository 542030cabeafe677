/*
 * Plays effects and a camera shake from character actions through a real effect manager and
 * shaker, and checks what is left once the action has ended. The constructor registers the manager
 * with the game loop, gives the caster a small view hierarchy and fills the effect pools, so that
 * an effect is present within the update that asks for it. Each test then steps the machine once
 * to enter the action, and the effect tests step four more times to pass its end at frame 2.
 * Dispose undoes the registration and the shaker's static state before it disposes the world.
 */
using System.Numerics;
using Engine;
using Chr = Character;

namespace Game.Tests.Actions.CharacterActions;

/// <summary>The effect and camera-shake actions play through the battle's effect manager and the scene's shaker.</summary>
public sealed class PresentationEffectTests : IDisposable
{
    readonly ActionWorld world = new();
    readonly EffectMgr effects = new();
    readonly Enemy caster;

    public PresentationEffectTests()
    {
        GameLoop.AddChild(null, effects);
        caster = world.Add<Enemy>(5f, 5f);
        // The chain is View, Effect, Body, Spine. Spine is the transform to which a view-following
        // effect is expected to stay attached, so its name matters to the assertions below.
        var view = new SceneObject("View");
        var root = new SceneObject("Effect");
        root.Transform.SetParent(view.Transform, false);
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        new SceneObject("Spine").Transform.SetParent(body.Transform, false);
        caster.SetSceneObject(view);
        // Cached instances arrive inside the call, so no asset manager is needed.
        foreach (int id in new[] { 7002, 7006 })
        {
            // The pool is found by the asset path of the row, so the instances must be recycled
            // under the path that playing the effect will look up.
            var pool = effects.GetPool(CfgReaderHelper.Instance.GetEffectPath(CfgReader.GetPlayEffectData(id)!.AssetID)!);
            for (int i = 0; i < 3; i++) pool.Recycle(new SceneObject("Fx " + id + " " + i));
        }
    }

    public void Dispose()
    {
        GameLoop.RemoveChild(null, effects);
        // The shaker is remembered statically, so it has to be forgotten here or a later test
        // could meet the one made in this class.
        CameraShaker.ForgetForTests();
        world.Dispose();
    }

    /// <summary>
    /// SingleOrDefault throws when the caster has more than one effect, so a use of this helper
    /// also checks that nothing was played twice.
    /// </summary>
    Effect? Single() => effects.GetEntityAllEffects(caster.NodeID).SingleOrDefault();

    [Theory]
    [InlineData(7006, false, false, true)]
    [InlineData(7002, false, true, false)]
    [InlineData(7002, true, false, false)]
    public void The_actions_effect_plays_on_entry_and_stops_or_lets_go_at_the_end_as_its_row_says(int effectID, bool detach, bool attachedAfter, bool stopped)
    {
        var machine = world.Run(caster, new Chr.PlayEffectConfig { EffectID = effectID, IsDetachOnActionEnd = detach, endFrame = 2 });
        ActionWorld.Steps(machine, 1);
        var effect = Single();
        Assert.NotNull(effect);
        // The id is kept because a stopped effect can no longer be found on the caster, while the
        // manager can still be asked whether that id is playing.
        int playing = effect!.PlayingID;
        Assert.Equal(playing, ((Chr.PlayEffect.Data)machine.GetActionNode()[0].data!).playingID);
        ActionWorld.Steps(machine, 4);
        Assert.Equal(stopped, effects.GetPlayingEffect(playing) is null);
        // Row 7002 outlives the action in both of its cases. Without the detach flag it stays
        // under Spine, and with the flag it has no parent, so the name lookup gives null.
        if (!stopped) Assert.Equal(attachedAfter ? "Spine" : null, effect.Transform.Parent?.SceneObject.Name);
    }

    [Fact]
    public void An_arrived_effect_may_follow_the_characters_speed_until_the_action_ends()
    {
        var machine = world.Run(caster, new Chr.PlayEffectConfig { EffectID = 7002, endFrame = 2 });
        ActionWorld.Steps(machine, 1);
        var effect = Single()!;
        Assert.True(effect.CanSetTimeScale);
        effect.SetTimeScale(0.5f);
        Assert.Equal(0.5f, effect.TimeScale);
        ActionWorld.Steps(machine, 4);
        Assert.NotNull(effects.GetPlayingEffect(effect.PlayingID));
        // The effect still plays after the action's end but is closed to speed changes, so the
        // later call with 2 leaves the scale at 0.5.
        Assert.False(effect.CanSetTimeScale);
        effect.SetTimeScale(2f);
        Assert.Equal(0.5f, effect.TimeScale);
    }

    [Fact]
    public void The_condition_form_plays_each_selected_effect_and_stops_those_that_follow_the_action()
    {
        var machine = world.Run(caster, new Chr.BD.PlayEffectConditionConfig { endFrame = 2, ConditionSelector = [new() { EffectID = 7006 }] });
        ActionWorld.Steps(machine, 1);
        Assert.NotNull(Single());
        ActionWorld.Steps(machine, 4);
        // Null here means that the caster has no effect left, since row 7006 stops together with
        // the action.
        Assert.Null(Single());
    }

    [Fact]
    public void The_camera_shake_action_arms_the_scenes_shaker()
    {
        var rig = new SceneObject("CameraRoot");
        rig.AddComponent<ImpulseSource>();
        var shaker = rig.AddComponent<CameraShaker>();
        var machine = world.Run(caster, new Chr.InvokeCameraShakeConfig { DelayFrames = 30, endFrame = 2 });
        // Still true after the run is set up, which shows that the action is entered by the first
        // update and not by Run.
        Assert.True(shaker.CanShake);
        ActionWorld.Steps(machine, 1);
        Assert.False(shaker.CanShake);
        // The shaker is taken but not yet moving, because the delay of 30 frames is far from over
        // after one update.
        Assert.False(shaker.IsShaking);
    }
}
