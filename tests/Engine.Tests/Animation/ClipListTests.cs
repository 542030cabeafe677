/*
 * Tests the Animation component, which plays clips from its list by name and offers a state for
 * each through enumeration and the indexer. The tests add clips, step the host in frames of 0.1 s
 * and compare the leg's position with values worked out from the linear keys. They also check that
 * a clip which has ended, or was stopped or disabled, leaves its last pose in place.
 */
namespace Engine.Tests.Animation;

[Collection("Engine")]
public sealed class ClipListTests
{
    [Fact]
    public void Rewinding_every_state_then_playing_one_leaves_the_first_pose_and_plays_the_named_clip()
    {
        using var test = TestHost.Create();
        var model = new TwoBoneModel();
        // The clips move different axes, so the first pose of one cannot overwrite that of the
        // other.
        var open = Clips.Make("Open", 1f, false, ("Hip/Leg", "localPosition.x", [new(0f, 3f), new(1f, 10f)]));
        var close = Clips.Make("Close", 1f, false, ("Hip/Leg", "localPosition.y", [new(0f, 4f), new(1f, 0f)]));
        var animation = model.Root.AddComponent<Engine.Animation>();
        animation.Clips.Add(open);
        animation.Clips.Add(close);
        animation.Play("Open");
        test.StepFrames(5, 0.1f);
        Assert.True(animation.IsPlaying("Open"));

        foreach (var state in animation)
        {
            animation.Play(state.Name);
            state.Time = 0f;
            state.Enabled = true;
            // Writes the pose at time 0 without a frame passing. The state is enabled around this
            // call and disabled after it, so nothing plays on.
            animation.Sample();
            state.Enabled = false;
        }
        foreach (var state in animation)
        {
            Assert.Equal(0f, state.Time);
            Assert.False(state.Enabled);
        }
        Assert.Equal(3f, model.Leg.LocalPosition.X, 3);
        Assert.Equal(4f, model.Leg.LocalPosition.Y, 3);

        animation.Play("Close");
        test.StepFrames(5, 0.1f);
        // Halfway from 4 to 0 is 2, while x keeps the 3 sampled from Open because Close has no x
        // track.
        Assert.Equal(2f, model.Leg.LocalPosition.Y, 3);
        Assert.Equal(3f, model.Leg.LocalPosition.X, 3);
        Assert.True(animation.IsPlaying("Close"));
        Assert.False(animation.IsPlaying("Open"));
    }

    [Fact]
    public void The_default_clip_plays_automatically_and_a_clip_played_once_stops_on_its_last_pose()
    {
        using var test = TestHost.Create();
        var model = new TwoBoneModel();
        // The root is inactive while the clip is assigned, so activating it finds the default clip
        // and starts it without Play.
        model.Root.SetActive(false);
        var animation = model.Root.AddComponent<Engine.Animation>();
        animation.Clip = Clips.Slide("Pop", 0.5f, loop: false);
        model.Root.SetActive(true);

        Assert.True(animation.IsPlaying());
        test.StepFrames(10, 0.1f);
        Assert.False(animation.IsPlaying());
        Assert.Equal(0.5f, model.Leg.LocalPosition.X, 3);
    }

    [Fact]
    public void Stop_ends_every_state_and_speed_scales_a_state()
    {
        using var test = TestHost.Create();
        var model = new TwoBoneModel();
        var animation = model.Root.AddComponent<Engine.Animation>();
        animation.Clips.Add(Clips.Slide("Run", 4f));
        animation.Play("Run");
        animation["Run"]!.Speed = 2f;
        // Two frames at speed 2 give 0.2 * 2 = 0.4.
        test.StepFrames(2, 0.1f);
        Assert.Equal(0.4f, model.Leg.LocalPosition.X, 3);

        animation.Stop();
        test.StepFrames(2, 0.1f);
        Assert.False(animation.IsPlaying());
        Assert.Equal(0.4f, model.Leg.LocalPosition.X, 3);
        Assert.Null(animation["Nope"]);
    }
}
