/*
 * Tests the audio manager's footstep loop by counting source starts frame by frame. A test builds
 * an AudioWorld, preloads the step clip and sets the loop with SetupFootStepSound. StepTimes then
 * advances the clock and returns the moments at which a step began, and the tests check the gaps
 * between them or that there are none.
 */
using Engine;

namespace Game.Tests.Presentation.Audio;

public sealed class AudioManagerFootstepTests
{
    const string Step = "Sound/Step";

    /// <summary>Steps frames of 1/60 s for a while and notes when a secondary source starts a step.</summary>
    static List<float> StepTimes(AudioWorld w, float seconds)
    {
        var times = new List<float>();
        int Starts() => w.Manager.SecondarySources.Sum(s => s.PlayCount) + w.Manager.MainSources.Sum(s => s.PlayCount);
        int last = Starts();
        for (int i = 0; i < seconds * 60; i++)
        {
            w.Step();
            int now = Starts();
            if (now != last) times.Add(AudioWorld.Now);
            // Main sources must stay at zero starts, so a change in the combined count can only
            // come from the secondary pool.
            Assert.Equal(0, w.Manager.MainSources.Sum(s => s.PlayCount));
            last = now;
        }
        return times;
    }

    /// <summary>
    /// Steps are due 1/speed seconds apart: speed 2 gives 0.5 s, and the upper bound adds one 1/60
    /// s frame (0.5167) because a step starts on a frame. With the cooldown the upper bound is 0.6
    /// + 0.2667 = 0.8667.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 0.5f, 0.5167f)]
    [InlineData(4f, 0f, 0.25f, 0.2667f)]
    // The step key's cooldown (0.6 s) refuses the steps that come too soon: the first one after it plays.
    [InlineData(4f, 0.6f, 0.6f, 0.8667f)]
    public void Footsteps_sound_at_a_rate_set_by_the_walking_speed_on_the_secondary_pool(float speed, float cd, float shortest, float longest)
    {
        using var w = new AudioWorld(new Dictionary<string, double> { [Step] = 0.05 }, AudioWorld.Table((Step, cd)));
        // Loaded beforehand so that loading time cannot stretch the first gap.
        w.Preload(Step);
        w.Step();
        w.Manager.SetupFootStepSound(Step, true, speed);
        var times = StepTimes(w, 4f);
        Assert.True(times.Count >= 4, "steps: " + times.Count);
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], shortest - 1e-3f, longest + 1e-3f);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(true, -3f)]
    [InlineData(false, 2f)]
    public void No_footsteps_when_stopped_or_standing(bool play, float speed)
    {
        using var w = new AudioWorld(new Dictionary<string, double> { [Step] = 0.05 });
        w.Preload(Step);
        w.Step();
        w.Manager.SetupFootStepSound(Step, play, speed);
        Assert.Empty(StepTimes(w, 2f));
    }

    [Fact]
    public void Turning_footsteps_off_ends_the_loop()
    {
        using var w = new AudioWorld(new Dictionary<string, double> { [Step] = 0.05 });
        w.Preload(Step);
        w.Manager.SetupFootStepSound(Step, true, 5f);
        Assert.NotEmpty(StepTimes(w, 1f));
        w.Manager.SetupFootStepSound(Step, false, 5f);
        Assert.Empty(StepTimes(w, 1f));
    }
}
