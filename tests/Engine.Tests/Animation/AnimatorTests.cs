/*
 * Tests how an Animator advances, switches and reports its states, by reading the leg's position
 * and the current state info after a known number of frames. Most tests open a host, put a
 * controller on a two-bone model and step it in frames of 0.1 s. Clips.Slide moves x by one unit
 * per second, so until the clip ends or loops x equals the time in the state, while NormalizedTime
 * is that time divided by the clip's length. The override-list and hash tests need no host, and
 * the last test measures allocation instead of motion.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// these tests change static state such as Time.TimeScale.
/// </summary>
[Collection("Engine")]
public sealed class AnimatorTests
{
    [Fact]
    public void Playing_a_state_restarts_it_even_when_it_is_the_current_one()
    {
        using var test = TestHost.Create();
        var model = new TwoBoneModel();
        var animator = model.AddAnimator(Clips.Controller(new AnimatorState("Run", Clips.Slide("Run", 2f)), new AnimatorState("Idle", Clips.Slide("Idle", 2f))));
        animator.Play("Run");
        test.StepFrames(5, 0.1f);
        Assert.Equal(0.5f, model.Leg.LocalPosition.X, 3);

        // The second Play must reset the time at once, before any frame runs. Had it been ignored
        // as already current, the next step would give x = 0.6 instead of 0.1.
        animator.Play("Run");
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        test.Step(0.1f);

        Assert.Equal(0.1f, model.Leg.LocalPosition.X, 3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Run"));
    }

    /// <summary>
    /// Four frames of 0.1 s give 0.4 s, multiplied by both speeds: the third row is 0.4 * 2 * 0.5 =
    /// 0.4. The clip lasts 4 s, so even the fastest row, at 0.8, stays clear of the loop.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.4f)]
    [InlineData(2f, 1f, 0.8f)]
    [InlineData(2f, 0.5f, 0.4f)]
    [InlineData(0f, 1f, 0f)]
    public void Time_in_a_state_is_the_frame_time_times_the_animator_and_state_speeds(float animatorSpeed, float stateSpeed, float expected)
    {
        using var test = TestHost.Create();
        var model = new TwoBoneModel();
        var animator = model.AddAnimator(Clips.Controller(new AnimatorState("Run", Clips.Slide("Run", 4f), stateSpeed)));
        animator.Speed = animatorSpeed;
        test.StepFrames(4, 0.1f);
        Assert.Equal(expected, model.Leg.LocalPosition.X, 3);
        Assert.Equal(expected / 4f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.3f)]
    public void Under_time_scale_zero_only_unscaled_animators_move(AnimatorUpdateMode mode, float expected)
    {
        using var test = TestHost.Create();
        var model = new TwoBoneModel();
        var animator = model.AddAnimator(Clips.Controller(new AnimatorState("Run", Clips.Slide("Run", 4f))));
        animator.UpdateMode = mode;
        // With scaled time stopped, three frames add nothing in Normal mode, while the unscaled
        // animator still collects 3 * 0.1 = 0.3 s.
        Time.TimeScale = 0f;
        test.StepFrames(3, 0.1f);
        Assert.Equal(expected, model.Leg.LocalPosition.X, 3);
    }

    [Fact]
    public void Bool_parameters_drive_transitions_from_a_state_and_from_any_state()
    {
        using var test = TestHost.Create();
        var model = new TwoBoneModel();
        // Each transition gives its source, target, parameter and the bool value it needs; "*" as
        // the source stands for any state. The two Shake transitions need opposite values of one
        // parameter, so the states cannot swap back and forth while it is held.
        var controller = new AnimatorController("Warn",
            [new AnimatorState("Still", Clips.Slide("Still", 1f)), new AnimatorState("Shake", Clips.Slide("Shake", 1f)), new AnimatorState("Gone", Clips.Slide("Gone", 1f))],
            "Still",
            [new AnimatorParameter("Shake", false), new AnimatorParameter("Gone", false)],
            [new AnimatorTransition("Still", "Shake", "Shake", true), new AnimatorTransition("Shake", "Still", "Shake", false), new AnimatorTransition("*", "Gone", "Gone", true)]);
        var animator = model.AddAnimator(controller);
        test.Step(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Still"));

        animator.SetBool("Shake", true);
        test.StepFrames(3, 0.1f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Shake"));
        // Entered at the first of the three frames, not re-entered after.
        Assert.Equal(0.3f, info.NormalizedTime, 3);
        Assert.True(animator.GetBool("Shake"));

        animator.SetBool("Shake", false);
        test.Step(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Still"));

        animator.SetBool("Gone", true);
        // The frame that enters Gone already counts its 0.1 s, so two frames give 0.2. The
        // parameter stays true, and an any-state transition that entered its own target again
        // would hold the time at 0.1.
        test.StepFrames(2, 0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Gone"));
        Assert.Equal(0.2f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Two_instances_with_different_overrides_play_their_own_clips_and_report_their_lengths()
    {
        using var test = TestHost.Create();
        var run = Clips.Slide("RunLoop", 1f);
        var controller = Clips.Controller(new AnimatorState("RunLoop", run), new AnimatorState("Idle", Clips.Slide("Idle", 1f)));
        var a = new TwoBoneModel("A");
        var b = new TwoBoneModel("B");
        // FastRun moves y instead of x, at 5 / 0.5 = 10 units per second, so 0.2 s gives y = 2. An
        // x still at 0 then shows that the replaced clip does not play as well.
        var fast = new AnimatorOverrideController(controller) { ["RunLoop"] = Clips.Make("FastRun", 0.5f, true, ("Hip/Leg", "localPosition.y", [new(0f, 0f), new(0.5f, 5f)])) };
        var slow = new AnimatorOverrideController(controller) { ["RunLoop"] = Clips.Slide("SlowRun", 4f) };
        var animatorA = a.AddAnimator(fast);
        var animatorB = b.AddAnimator(slow);
        animatorA.Play("RunLoop");
        animatorB.Play("RunLoop");

        test.StepFrames(2, 0.1f);

        Assert.Equal(2f, a.Leg.LocalPosition.Y, 3);
        Assert.Equal(0f, a.Leg.LocalPosition.X, 3);
        Assert.Equal(0.2f, b.Leg.LocalPosition.X, 3);
        Assert.Equal(0.5f, animatorA.GetCurrentAnimatorStateInfo(0).Length);
        Assert.Equal(4f, animatorB.GetCurrentAnimatorStateInfo(0).Length);
        // Both overrides wrap the same controller, so its own clip list must stay as it was; only
        // the override's view of it changes.
        Assert.Same(run, controller.AnimationClips[0]);
        Assert.Equal(["FastRun", "Idle"], fast.AnimationClips.Select(c => c.Name));
    }

    [Fact]
    public void Overrides_read_back_as_a_list_and_apply_from_one()
    {
        var run = Clips.Slide("RunLoop", 1f);
        var idle = Clips.Slide("Idle", 1f);
        // Idle and Idle2 share one clip, so three states yield only two override entries, one for
        // each distinct clip.
        var controller = Clips.Controller(new AnimatorState("RunLoop", run), new AnimatorState("Idle", idle), new AnimatorState("Idle2", idle));
        var over = new AnimatorOverrideController(controller);
        var list = new List<KeyValuePair<AnimationClip, AnimationClip?>>();
        over.GetOverrides(list);
        Assert.Equal([run, idle], list.Select(p => p.Key));
        // A null value marks a clip that has no replacement.
        Assert.All(list, p => Assert.Null(p.Value));

        // The replacement has the same name as the clip it replaces, so only the reference check
        // below can tell them apart.
        var replacement = Clips.Slide("Idle", 3f);
        list[1] = new(idle, replacement);
        over.ApplyOverrides(list);

        Assert.Same(replacement, over["Idle"]);
        Assert.Null(over["RunLoop"]);
        // RunLoop was applied with a null value and therefore falls back to the original clip.
        Assert.Equal([run, replacement], over.AnimationClips);
    }

    [Fact]
    public void Unknown_states_and_parameters_warn_once_and_change_nothing()
    {
        using var test = TestHost.Create();
        using var log = new LogCapture();
        var model = new TwoBoneModel();
        var animator = model.AddAnimator(Clips.Controller(new AnimatorState("Idle", Clips.Slide("Idle", 1f))));
        test.Step(0.1f);

        // Each unknown name is used twice, so the two warnings expected below are one for Play and
        // one for SetBool.
        animator.Play("Nope");
        animator.Play("Nope");
        animator.SetBool("Nope", true);
        animator.SetBool("Nope", true);
        test.Step(0.1f);

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(0.2f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        Assert.Equal(2, log.Entries.Count(e => e.Type == LogType.Warning));
        // Asked after the warnings are counted, so anything these lookups log stays out of that
        // count.
        Assert.False(animator.GetBool("Nope"));
        Assert.False(animator.HasState(0, Animator.StringToHash("Nope")));
        Assert.True(animator.HasState(0, Animator.StringToHash("Idle")));
    }

    [Fact]
    public void Play_by_hash_and_at_a_normalised_time()
    {
        using var test = TestHost.Create();
        var model = new TwoBoneModel();
        var animator = model.AddAnimator(Clips.Controller(new AnimatorState("Idle", Clips.Slide("Idle", 1f)), new AnimatorState("Attack1", Clips.Slide("Attack1", 2f, loop: false))));
        // Half of the 2 s clip is 1 s, and the next frame adds 0.1, hence x = 1.1.
        animator.Play(Animator.StringToHash("Attack1"), 0.5f);
        test.Step(0.1f);

        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(Animator.StringToHash("Attack1"), info.ShortNameHash);
        Assert.False(info.IsLooping);
        Assert.Equal(1.1f, model.Leg.LocalPosition.X, 3);
        // Twenty more frames would reach 3.1 s, past the end; a clip that does not loop holds its
        // last key, 2.
        test.StepFrames(20, 0.1f);
        Assert.Equal(2f, model.Leg.LocalPosition.X, 3);
    }

    [Fact]
    public void String_hashes_are_stable_and_tell_names_apart()
    {
        // The copy is a separate string object, so equal hashes must come from the characters and
        // not from a shared instance.
        Assert.Equal(Animator.StringToHash("RunLoop"), Animator.StringToHash(new string("RunLoop".ToCharArray())));
        Assert.NotEqual(Animator.StringToHash("RunLoop"), Animator.StringToHash("Runloop"));
        Assert.NotEqual(Animator.StringToHash("Idle"), Animator.StringToHash("FlyIdle"));
    }

    [Fact]
    public void A_warm_animator_frame_allocates_nothing()
    {
        using var test = TestHost.Create();
        var models = new List<TwoBoneModel>();
        // The tracks cover a rotation, a position and a material property, so each of these ways
        // of writing a value is measured.
        var controller = Clips.Controller(new AnimatorState("Run", Clips.Make("Run", 1f, true,
            ("Hip", "localEulerAngles.x", [new(0f, 0f), new(0.5f, 30f), new(1f, 0f)]),
            ("Hip/Leg", "localPosition.y", [new(0f, 0f), new(1f, 1f)]),
            ("Hip/Leg", "material._FlashAmount", [new(0f, 0f), new(1f, 1f)]))));
        for (int i = 0; i < 10; i++)
        {
            var m = new TwoBoneModel("M" + i);
            // Keeps culling from skipping the models, which would leave nothing to measure.
            m.AddAnimator(controller).CullingMode = AnimatorCullingMode.AlwaysAnimate;
            models.Add(m);
        }
        // These frames take the one-time allocations. The measured ones then run from 0.2 s to 0.6
        // s, passing the middle key at 0.5 s.
        test.StepFrames(10, 0.02f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        test.StepFrames(20, 0.02f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
