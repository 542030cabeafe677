/*
 * Drives AnimationPlay and SingleAnimationPlay on views built by ModelWorld and reads the outcome
 * back from the side animators. A test builds the view with its sides first, adds the player,
 * fills in any replacement clips and then steps a frame, so the player finds both the sides and
 * the lists when it sets itself up. The controller's own clips last 1 s, so a different length
 * shows that a replacement is playing. Index 0 under the model is the front and index 1 the back,
 * and ShowBack chooses between them.
 */
using Engine;

namespace Game.Tests.Presentation.Models;

public sealed class AnimationPlayTests
{
    [Fact]
    public void A_two_sided_model_switched_to_its_back_goes_on_with_the_state_there_and_hides_the_front()
    {
        using var w = new ModelWorld();
        var view = w.View(sides: 2);
        var play = view.AddComponent<AnimationPlay>();
        var front = ModelWorld.SideAnimator(view, 0);
        var back = ModelWorld.SideAnimator(view, 1);
        Assert.True(front.SceneObject.ActiveSelf);
        Assert.False(back.SceneObject.ActiveSelf);
        w.Frame();

        // The state is started on the front only; the back has to pick it up from the player when
        // the side is switched.
        play.PlayAnim("RunLoop");
        Assert.True(ModelWorld.InState(front, "RunLoop"));
        play.ShowBack(true);
        Assert.True(ModelWorld.InState(back, "RunLoop"));
        Assert.False(front.SceneObject.ActiveSelf);
        Assert.True(back.SceneObject.ActiveSelf);
        Assert.True(play.IsPlayingAnimation("RunLoop"));

        // A quarter second carries the 1 s clip past its start. If a repeated ShowBack(true)
        // started the state again, the time read here would no longer match.
        w.Frame(0.25f);
        float before = back.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        play.ShowBack(true);
        Assert.Equal(before, back.GetCurrentAnimatorStateInfo(0).NormalizedTime);

        play.ShowBack(false);
        Assert.True(front.SceneObject.ActiveSelf);
        Assert.False(back.SceneObject.ActiveSelf);
        Assert.True(ModelWorld.InState(front, "RunLoop"));
    }

    [Fact]
    public void A_one_sided_model_ignores_the_side_switch()
    {
        using var w = new ModelWorld();
        var view = w.View(sides: 1);
        var play = view.AddComponent<AnimationPlay>();
        w.Frame();
        play.PlayAnim("Attack");
        // With one child under the model there is no back to show, so showBack stays false and the
        // front stays active instead of the view going blank.
        play.ShowBack(true);
        Assert.False(play.showBack);
        Assert.True(ModelWorld.SideAnimator(view, 0).SceneObject.ActiveSelf);
        Assert.True(play.IsPlayingAnimation("Attack"));
    }

    /// <summary>
    /// Idle and Attack are in the front list, so their recorded time and played length are the
    /// list's. RunLoop and Weak are only in the back list, with 4 s and 3 s, yet 1 s is expected
    /// twice: the front still plays the controller's 1 s clip, and GetAnimationTime answers 1 for a
    /// name it has not recorded.
    /// </summary>
    [Theory]
    [InlineData("Idle", 2.5f, 2.5f)]
    [InlineData("Attack", 0.75f, 0.75f)]
    [InlineData("RunLoop", 1f, 1f)]
    [InlineData("Weak", 1f, 1f)]
    public void Front_replacements_play_in_place_of_the_controllers_clips_and_only_their_lengths_are_recorded(string state, float expectedTime, float playedLength)
    {
        using var w = new ModelWorld();
        var view = w.View(sides: 2);
        var play = view.AddComponent<AnimationPlay>();
        play.frontAnimationList = ModelWorld.Items(("Idle", 2.5f), ("Attack", 0.75f));
        play.backAnimationList = ModelWorld.Items(("RunLoop", 4f), ("Weak", 3f));
        w.Frame();

        Assert.Equal(expectedTime, play.GetAnimationTime(state));
        play.PlayAnim(state);
        Assert.Equal(playedLength, ModelWorld.SideAnimator(view, 0).GetCurrentAnimatorStateInfo(0).Length);
    }

    [Fact]
    public void The_back_plays_its_own_replacements_and_the_shared_controller_is_left_alone()
    {
        using var w = new ModelWorld();
        var first = w.View(sides: 2, "First");
        var play = first.AddComponent<AnimationPlay>();
        play.backAnimationList = ModelWorld.Items(("RunLoop", 4f));
        // This second view uses the same controller object, so it would show any replacement that
        // was written into the shared controller instead of into the first view's own.
        var other = w.View(sides: 1, "Other").AddComponent<AnimationPlay>();
        w.Frame();

        play.ShowBack(true);
        play.PlayAnim("RunLoop");
        Assert.Equal(4f, ModelWorld.SideAnimator(first, 1).GetCurrentAnimatorStateInfo(0).Length);
        // The back is playing a 4 s clip here, but lengths are taken from the front list, which
        // has no RunLoop, so the answer is 1.
        Assert.Equal(1f, play.GetAnimationTime("RunLoop"));
        other.PlayAnim("RunLoop");
        Assert.Equal(1f, other.frontAnimator!.GetCurrentAnimatorStateInfo(0).Length);
        // ModelWorld.Items names its clips after the state plus "Art", so that text in a
        // controller clip's name would mean the shared controller had been altered.
        Assert.All(w.Controller.AnimationClips, c => Assert.DoesNotContain("Art", c.Name));
    }

    [Theory]
    [InlineData("Weak", true)]
    [InlineData("Idle", false)]
    [InlineData("Missing", false)]
    public void HasAnimation_asks_the_first_front_entry_of_the_name_for_a_clip(string name, bool expected)
    {
        using var w = new ModelWorld();
        var play = w.View(sides: 1).AddComponent<AnimationPlay>();
        play.frontAnimationList = ModelWorld.Items(("Weak", 1f));
        // The first Idle entry has no clip and the later one does. The expected false shows that
        // the search stops at the first entry of the name and does not go on to one with a clip.
        play.frontAnimationList.Add(new AnimationItem { name = "Idle" });
        play.frontAnimationList.Add(new AnimationItem { name = "Idle", clip = ModelWorld.Clip("Later", 1f) });
        Assert.Equal(expected, play.HasAnimation(name));
    }

    [Fact]
    public void A_state_played_before_the_first_frame_goes_on_after_the_controllers_are_made()
    {
        using var w = new ModelWorld();
        var view = w.View(sides: 1);
        var play = view.AddComponent<AnimationPlay>();
        // No frame has run yet, so the request comes before the player's set-up is complete; the
        // state must survive the frame that follows.
        play.PlayAnim("Attack");
        w.Frame();
        Assert.True(play.IsPlayingAnimation("Attack"));
        Assert.Equal(AnimatorCullingMode.CullCompletely, play.frontAnimator!.CullingMode);
        Assert.Equal(AnimatorUpdateMode.Normal, play.frontAnimator.UpdateMode);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_view_without_a_model_or_animator_warns_once_and_then_does_nothing(bool withModel)
    {
        using var w = new ModelWorld();
        // The capture starts before the player is added, so a warning given at any point of its
        // set-up is counted.
        using var log = new LogCapture();
        var view = new SceneObject("Bare");
        // With a model, "Rep/Model" exists but its one child carries no animator; without, the
        // path itself is missing. Both must end in the same harmless state.
        if (withModel) ModelWorld.Child(ModelWorld.Child(ModelWorld.Child(view.Transform, "Rep"), "Model"), "Plain");
        var play = view.AddComponent<AnimationPlay>();
        w.Frame();
        play.PlayAnim("Idle");
        play.ShowBack(true);

        Assert.False(play.IsPlayingAnimation("Idle"));
        Assert.Equal(1f, play.GetAnimationTime("Idle"));
        // One warning must cover the frame, the PlayAnim and the ShowBack together, and it names
        // the view so that the faulty object can be found.
        var warning = Assert.Single(log.Messages(LogType.Warning));
        Assert.Contains("Bare", warning);
    }

    [Fact]
    public void A_single_clip_model_plays_its_one_clip_in_every_state()
    {
        using var w = new ModelWorld();
        var view = w.View(sides: 1);
        var single = view.AddComponent<SingleAnimationPlay>();
        // The length of 0.6 s differs from the controller's 1 s, so the loop below can tell the
        // replacement from the original in each state.
        single.animationClip = ModelWorld.Clip("Pulse", 0.6f);
        w.Frame();

        var animator = ModelWorld.SideAnimator(view, 0);
        Assert.Same(animator, single.animator);
        foreach (var state in ModelWorld.States)
        {
            animator.Play(state);
            Assert.Equal(0.6f, animator.GetCurrentAnimatorStateInfo(0).Length);
        }
        Assert.Equal(AnimatorUpdateMode.Normal, animator.UpdateMode);
    }
}
