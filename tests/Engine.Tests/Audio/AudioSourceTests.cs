/*
 * Tests the playback state of AudioSource through its public members and the host's clock, with
 * silent clips built in memory. NewSource makes a source on its own scene object; a test then
 * calls Play and steps the host, which is what moves Time forward and ends or wraps playback. A
 * host has to exist before a source is made, so creating one comes first in the tests.
 */
namespace Engine.Tests.Audio;

[Collection("Engine")]
public sealed class AudioSourceTests
{
    static AudioSource NewSource(AudioClip? clip, string name = "Source")
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    [Fact]
    public void Playback_advances_by_real_time_and_stops_at_the_clip_length()
    {
        using var t = TestHost.Create();
        var source = NewSource(SoundFiles.Clip(0.1));
        // Halving the time scale separates real from scaled time: two steps of 0.04 s must give
        // 0.08, where scaled time would give 0.04.
        Time.TimeScale = 0.5f;
        source.Play();
        Assert.True(source.IsPlaying);

        t.Step(0.04f);
        t.Step(0.04f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.08f, source.Time, 5);

        // The total of 0.12 s passes the 0.1 s length. Time goes back to 0 at the end, but
        // PlayCount keeps its value.
        t.Step(0.04f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(1, source.PlayCount);
    }

    [Fact]
    public void A_source_started_inside_a_frame_counts_from_the_next_frame()
    {
        using var t = TestHost.Create();
        var source = NewSource(SoundFiles.Clip(0.1));
        var starter = source.SceneObject.AddComponent<Probe>();
        starter.OnUpdateDo = p =>
        {
            source.Play();
            // Clears the callback so that Play runs in the first frame only. A second call would
            // restart the source and put Time back to 0 in the next frame.
            p.OnUpdateDo = null;
        };
        t.Step(0.05f);
        Assert.Equal(0f, source.Time);
        t.Step(0.05f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.05f, source.Time, 5);
    }

    [Fact]
    public void A_looping_source_wraps_and_counts_each_start()
    {
        using var t = TestHost.Create();
        var source = NewSource(SoundFiles.Clip(0.1));
        source.Loop = true;
        source.Play();
        // 0.25 s over a 0.1 s clip is two wraps with 0.05 s left over, so PlayCount is the first
        // start plus two, which is 3.
        t.StepFrames(5, 0.05f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.05f, source.Time, 4);
        Assert.Equal(3, source.PlayCount);

        // Play on a source that is already playing restarts it from zero and counts as another
        // start.
        source.Play();
        Assert.Equal((0f, 4), (source.Time, source.PlayCount));
    }

    [Fact]
    public void Sources_of_one_clip_play_independently()
    {
        using var t = TestHost.Create();
        var clip = SoundFiles.Clip(0.2);
        var first = NewSource(clip, "First");
        var second = NewSource(clip, "Second");
        first.Play();
        t.Step(0.1f);
        second.Play();
        // The first source has now had 0.25 s of a 0.2 s clip and is over; the second has had only
        // 0.15 s. Shared clip data must therefore hold no playback position.
        t.Step(0.15f);
        Assert.False(first.IsPlaying);
        Assert.True(second.IsPlaying);
        Assert.Equal(0.15f, second.Time, 5);
    }

    [Fact]
    public void Stopping_disabling_and_a_new_clip_end_playback()
    {
        using var t = TestHost.Create();
        var source = NewSource(SoundFiles.Clip(1));
        source.Play();
        source.Stop();
        Assert.False(source.IsPlaying);

        source.Play();
        // The new clip is just as long as the old one, so it is the assignment itself that ends
        // playback.
        source.Clip = SoundFiles.Clip(1);
        Assert.False(source.IsPlaying);

        source.Play();
        // Deactivating the scene object must stop the sound although the component's own Enabled
        // was not touched.
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_disabled_source_or_one_without_a_clip_does_not_play()
    {
        using var t = TestHost.Create();
        using var log = new LogCapture();
        var empty = NewSource(null, "Empty");
        // A missing clip is ignored without a warning: the check at the end expects the message
        // for the disabled source and nothing else.
        empty.Play();
        Assert.False(empty.IsPlaying);

        var off = NewSource(SoundFiles.Clip(1), "Off");
        off.Enabled = false;
        off.Play();
        Assert.False(off.IsPlaying);
        Assert.Equal(["Cannot play a disabled audio source: Off"], log.Messages(LogType.Warning));
    }

    [Fact]
    public void Settings_are_kept_in_range()
    {
        using var t = TestHost.Create();
        var source = NewSource(null);
        source.Volume = 3f;
        source.SpatialBlend = -1f;
        source.MinDistance = -2f;
        // An infinite maximum distance becomes 0 and not some large finite limit, so no infinity
        // gets into the roll-off arithmetic.
        source.MaxDistance = float.PositiveInfinity;
        Assert.Equal((1f, 0f, 0f, 0f), (source.Volume, source.SpatialBlend, source.MinDistance, source.MaxDistance));
        // Volume is 1 at this point, so reading 0 shows that NaN is replaced by 0, not that the
        // assignment is skipped.
        source.Volume = float.NaN;
        Assert.Equal(0f, source.Volume);
    }

    [Fact]
    public void A_clone_copies_the_settings_and_starts_stopped()
    {
        using var t = TestHost.Create();
        var clip = SoundFiles.Clip(1);
        var original = NewSource(clip, "Pooled");
        original.Volume = 0.25f;
        original.Loop = true;
        original.SpatialBlend = 1f;
        original.MinDistance = 2f;
        original.MaxDistance = 30f;
        // The original plays while it is cloned, to show that playing state and PlayCount stay
        // behind when the settings are copied.
        original.Play();

        var copy = Object.Instantiate(original, original.Transform.Parent)!;
        Assert.Equal("Pooled(Clone)", copy.SceneObject.Name);
        Assert.Same(clip, copy.Clip);
        Assert.Equal((0.25f, true, 1f, 2f, 30f), (copy.Volume, copy.Loop, copy.SpatialBlend, copy.MinDistance, copy.MaxDistance));
        Assert.False(copy.IsPlaying);
        Assert.Equal(0, copy.PlayCount);
        Assert.True(original.IsPlaying);
    }
}
