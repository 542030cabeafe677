/*
 * Checks which animations a character's state machine asks its model to play, on state changes and
 * around a forced move. Viewed builds an enemy whose view carries a RecordingPlay, attaches an
 * ActionMachineComponent and sets the config name last. The tests then step the component or call
 * the enemy's forced-move hooks, and compare the recorded names.
 */
using Engine;

namespace Game.Tests.Actions.Component;

/// <summary>A model player that records what it is asked to play.</summary>
public sealed class RecordingPlay : AnimationPlay
{
    public readonly List<string> Played = [];

    public override void PlayAnim(string name)
    {
        // Recorded before the base call, so a name counts even when the model holds no clip for
        // it, as with IdleAnim here.
        Played.Add(name);
        base.PlayAnim(name);
    }
}

public sealed class StateAnimationTests : IDisposable
{
    const float Step = 1f / 30f;

    readonly Characters.CharacterWorld world = new();
    readonly MachineFixture fixture = new();
    readonly LogCapture log = new();

    public void Dispose()
    {
        ActionMachineComponent.ClearLoggedFaults();
        log.Dispose();
        fixture.Dispose();
        world.Dispose();
    }

    (Enemy Enemy, RecordingPlay Play) Viewed(string configName, bool weak = true)
    {
        var enemy = world.Add<Enemy>(0f, 0f, aoi: false);
        var view = new SceneObject("EnemyView");
        var play = view.AddComponent<RecordingPlay>();
        if (weak) play.frontAnimationList.Add(new AnimationItem { name = "Weak", clip = new AnimationClip("WeakArt", 1f, false, []) });
        enemy.SetSceneObject(view);
        enemy.InitAnimationPlay();
        enemy.IsViewObjReady = true;
        var component = new ActionMachineComponent();
        enemy.AddChild(component);
        enemy.actionMachineComponent = component;
        component.SetConfigName(configName);
        return (enemy, play);
    }

    [Fact]
    public void Each_later_state_plays_its_animation_on_the_model_but_the_first_state_does_not()
    {
        var config = fixture.Add([], MachineFixture.State("Born", 2, next: "Idle"), MachineFixture.State("Idle", 4, loop: true));
        var (enemy, play) = Viewed(config);
        // Eight updates outlast Born's 2 frames and Idle's 4, so Idle also wraps round. The single
        // recorded name shows that looping does not play the animation again.
        for (int i = 0; i < 8; i++) enemy.actionMachineComponent!.UpdateLogic(Step);

        Assert.Equal("Idle", enemy.actionMachineComponent!.ActionMachine!.stateName);
        Assert.Equal(["IdleAnim"], play.Played);
    }

    [Theory]
    [InlineData("Idle", true, true)]
    [InlineData("RunLoop", true, true)]
    [InlineData("Attack", true, false)]
    [InlineData("Idle", false, false)]
    public void A_knock_back_while_standing_or_running_shows_the_weak_pose_until_the_forced_move_ends(string state, bool weakClip, bool shown)
    {
        var config = fixture.Add([], MachineFixture.State(state, 4, loop: true));
        var (enemy, play) = Viewed(config, weakClip);
        // One update puts the machine into its state, which the knock-back then judges.
        enemy.actionMachineComponent!.UpdateLogic(Step);

        enemy.OnHitForceMove(0.5f);
        Assert.Equal(shown ? 0.5f : 0f, enemy.showWeakTime);
        enemy.OnExitForceMove();
        Assert.Equal(0f, enemy.showWeakTime);
        // Ending the move plays the current state's animation again to replace the pose, so Idle
        // gives Weak, then IdleAnim. If no pose was shown, the exit plays nothing either.
        Assert.Equal(shown ? ["Weak", state + "Anim"] : [], play.Played);
    }
}
