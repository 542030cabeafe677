/*
 * Covers the two AnimationPlay variants that turn a requested state into another one: the hero's,
 * which adds or removes a fly prefix and drives wing animators, and the drilling boss's, which
 * puts a transition state between standing and running. Both keep the logical state in
 * lastPlayName, and the tests compare it with what the animators really play. The hero tests load
 * the sample configuration first, since the wings are looked up at paths taken from it.
 */
using Engine;


namespace Game.Tests.Presentation.Models;

public sealed class AnimationPlayVariantTests
{
    /// <summary>The hero's view with wing animators at the sample global data's wing paths.</summary>
    static (SceneObject View, AnimationPlayPlayer Play, Animator WingF, Animator WingB) Hero(ModelWorld w, bool wings = true)
    {
        var view = w.View(sides: 1, "Knight");
        var bip = ModelWorld.Child(view.Transform, "Bip001");
        Animator? wingF = null, wingB = null;
        if (wings)
        {
            // The wings hang below "Bip001", beside the model, and are made before the player is
            // added. With wings false both stay null in the result, so such a caller must not use
            // them.
            wingF = w.Side(ModelWorld.Child(bip, "WingPoint_Front"), "WingF");
            wingB = w.Side(ModelWorld.Child(bip, "WingPoint_Back"), "WingB");
        }
        var play = view.AddComponent<AnimationPlayPlayer>();
        return (view, play, wingF!, wingB!);
    }

    /// <summary>
    /// When flying, the body gets the prefix once: Idle becomes FlyIdle, and FlyIdle stays as it
    /// is. Fly is no longer than the prefix, so it counts as a plain state and becomes FlyFly. The
    /// front wing gets the name without the prefix. When not flying, both play the name as given.
    /// </summary>
    [Theory]
    [InlineData("Idle", true, "FlyIdle", "Idle")]
    [InlineData("FlyIdle", true, "FlyIdle", "Idle")]
    [InlineData("Fly", true, "FlyFly", "Fly")]
    [InlineData("Idle", false, "Idle", "Idle")]
    [InlineData("Fly", false, "Fly", "Fly")]
    public void The_flying_hero_plays_fly_states_on_the_body_and_the_plain_state_on_the_front_wing(string name, bool flying, string body, string wing)
    {
        using var configs = new Data.ConfigTestEnv().Load();
        using var w = new ModelWorld();
        var (view, play, wingF, wingB) = Hero(w);
        w.Frame();
        play.PlayAnim("Attack");
        // The back wing is put into a state that no row asks for, so the last assertion shows that
        // PlayAnim leaves that wing alone.
        wingB.Play("Weak");

        play.PlayAnim(name, flying);
        Assert.Equal(body, play.lastPlayName);
        Assert.True(ModelWorld.InState(ModelWorld.SideAnimator(view, 0), body));
        Assert.True(ModelWorld.InState(wingF, wing));
        Assert.True(ModelWorld.InState(wingB, "Weak"));
    }

    /// <summary>
    /// Only the text of the name decides: Fly equals the prefix and is refused, while FlyX passes
    /// although no such state exists in the controller.
    /// </summary>
    [Theory]
    [InlineData("Fly", false)]
    [InlineData("FlyIdle", true)]
    [InlineData("Idle", false)]
    [InlineData("FlyX", true)]
    public void A_fly_state_is_a_longer_name_that_begins_with_the_prefix(string name, bool expected) =>
        Assert.Equal(expected, AnimationPlayPlayer.CheckIsFlyAnim(name));

    [Fact]
    public void Wings_that_appear_after_the_first_play_are_set_up_on_the_next_with_front_lengths_recorded()
    {
        using var configs = new Data.ConfigTestEnv().Load();
        using var w = new ModelWorld();
        var (view, play, _, _) = Hero(w, wings: false);
        play.wingFAnimationList = ModelWorld.Items(("Idle", 0.4f));
        play.wingBAnimationList = ModelWorld.Items(("Attack", 0.9f));
        w.Frame();
        play.PlayAnim("Attack");
        // The body can play without wings; isInited stays false, so the next PlayAnim looks for
        // them again.
        Assert.False(play.isInited);

        var bip = view.Transform.Find("Bip001")!;
        var wingF = w.Side(ModelWorld.Child(bip, "WingPoint_Front"), "WingF");
        play.PlayAnim("Idle");
        // One wing is not enough: the set-up counts as done only once both have been found.
        Assert.False(play.isInited);
        var wingB = w.Side(ModelWorld.Child(bip, "WingPoint_Back"), "WingB");
        play.PlayAnim("Idle");

        Assert.True(play.isInited);
        Assert.Same(wingF, play.wingFAnimator);
        Assert.Same(wingB, play.wingBAnimator);
        Assert.True(ModelWorld.InState(wingF, "Idle"));
        Assert.Equal(0.4f, wingF.GetCurrentAnimatorStateInfo(0).Length);
        // The front wing's 0.4 s is recorded for Idle. The back wing's 0.9 s for Attack is not, so
        // the next line gets the default of 1.
        Assert.Equal(0.4f, play.GetAnimationTime("Idle"));
        Assert.Equal(1f, play.GetAnimationTime("Attack"));
        Assert.Equal(AnimatorCullingMode.CullCompletely, wingB.CullingMode);
    }

    [Fact]
    public void The_drilling_boss_goes_into_the_ground_once_when_running_and_comes_out_when_it_stops()
    {
        using var w = new ModelWorld();
        var view = w.View(sides: 1, "B1008");
        var play = view.AddComponent<AnimationPlayB1008>();
        var body = ModelWorld.SideAnimator(view, 0);
        w.Frame();

        (string Ask, string Played, string Last)[] steps =
        [
            ("RunLoop", "Drilling", "RunLoop"),
            ("RunLoop", "RunLoop", "RunLoop"),
            ("Attack", "Drillout", "Idle"),
            ("Attack", "Attack", "Attack"),
            ("Idle", "Idle", "Idle"),
        ];
        foreach (var (ask, played, last) in steps)
        {
            // The first RunLoop plays Drilling but stores RunLoop as the last name, so the second
            // request plays the run itself. Attack then plays Drillout and stores Idle, so the
            // repeated Attack is no longer seen as leaving a run and plays directly.
            play.PlayAnim(ask);
            Assert.True(ModelWorld.InState(body, played), ask + " should play " + played);
            Assert.Equal(last, play.lastPlayName);
        }
    }
}
