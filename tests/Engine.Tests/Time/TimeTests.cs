/*
 * Drives a test host with frame lengths chosen by hand and checks what the static `Time` values
 * and the fixed steps make of them. A test creates the host, adds a `DeltaRecorder`, steps frames,
 * then reads `Time` and the recorded deltas. `Time` is shared static state, so the host must exist
 * before it is read or set, and disposing the host puts it back to defaults.
 */
namespace Engine.Tests.Timing;

[Collection("Engine")]
public sealed class TimeTests
{
    public TimeTests() => Journal.Clear();

    /// <summary>
    /// Reads the same property in both phases: `Time.DeltaTime` gives the fixed step inside
    /// `FixedUpdate` and the frame's length inside `Update`.
    /// </summary>
    sealed class DeltaRecorder : Component
    {
        public readonly List<float> FixedDeltas = new();
        public readonly List<float> UpdateDeltas = new();

        protected override void FixedUpdate() => FixedDeltas.Add(Time.DeltaTime);
        protected override void Update() => UpdateDeltas.Add(Time.DeltaTime);
    }

    [Fact]
    public void ALongFrameKeepsItsDeltaButRunsAtMostAThirdOfASecondOfFixedSteps()
    {
        using var test = TestHost.Create();
        var recorder = new SceneObject("r").AddComponent<DeltaRecorder>();

        test.Step(2f);

        Assert.Equal(2f, Time.DeltaTime);
        Assert.Equal(2f, Time.UnscaledDeltaTime);
        // A third of a second holds 16 whole steps of 0.02 (0.32), where the full 2 seconds would
        // have needed 100.
        Assert.Equal(16, recorder.FixedDeltas.Count);
        Assert.All(recorder.FixedDeltas, d => Assert.Equal(0.02f, d));
        Assert.Equal([2f], recorder.UpdateDeltas);

        // The excess was dropped: the next short frame runs no burst of catch-up steps.
        recorder.FixedDeltas.Clear();
        test.Step(0.01f);
        Assert.Single(recorder.FixedDeltas);
    }

    /// <summary>
    /// Steps are total time over 0.02: 60 frames of 1/60 make one second and 50 steps. Four frames
    /// of 0.05 are 2.5 steps long, so the half step must carry over to reach 10.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(1f / 30f, 30, 50)]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.05f, 4, 10)]
    public void FixedStepsFollowScaledTime(float frame, int frames, int expectedSteps)
    {
        using var test = TestHost.Create();
        var recorder = new SceneObject("r").AddComponent<DeltaRecorder>();

        test.StepFrames(frames, frame);

        Assert.Equal(expectedSteps, recorder.FixedDeltas.Count);
    }

    [Fact]
    public void TimeScaleScalesDeltaTimeAndFixedStepsButNotUnscaledTime()
    {
        using var test = TestHost.Create();
        using var logs = new LogCapture();
        var recorder = new SceneObject("r").AddComponent<DeltaRecorder>();

        Time.TimeScale = 0.5f;
        test.StepFrames(10, 0.04f);
        Assert.Equal(0.02f, Time.DeltaTime, 6);
        Assert.Equal(0.04f, Time.UnscaledDeltaTime, 6);
        Assert.Equal(0.2f, Time.ScaledTime, 5);
        Assert.Equal(0.4f, Time.UnscaledTime, 5);
        // Ten frames of 0.04 at half speed are 0.2 scaled seconds, hence 10 steps, while 0.4
        // unscaled seconds pass.
        Assert.Equal(10, recorder.FixedDeltas.Count);

        Time.TimeScale = 0f;
        test.StepFrames(5, 0.04f);
        Assert.Equal(10, recorder.FixedDeltas.Count);
        Assert.Equal(0f, Time.DeltaTime);
        // Real time runs on at scale 0: 0.4 plus five frames of 0.04.
        Assert.Equal(0.6f, Time.RealtimeSinceStartup, 5);

        Time.TimeScale = -1f;
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1, logs.Count(LogType.Error));
    }

    [Fact]
    public void FrameCountAndSettingsBelongToTheHost()
    {
        using (var test = TestHost.Create())
        {
            Assert.Equal(0, Time.FrameCount);
            test.StepFrames(3);
            Assert.Equal(3, Time.FrameCount);
            Time.TargetFrameRate = 120;
            Time.VSyncCount = 0;
            Time.RunInBackground = true;
            Assert.Equal(120, Time.TargetFrameRate);
            Assert.Equal(0, Time.VSyncCount);
            Assert.True(Time.RunInBackground);
            Assert.Equal(0.02f, Time.FixedDeltaTime);
        }

        // The braces end the host's life here, so these reads see the values left after disposal.
        Assert.Equal(0, Time.FrameCount);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(-1, Time.TargetFrameRate);
    }

    [Fact]
    public void RealtimeSinceStartupReadsTheClockNow()
    {
        using var test = TestHost.Create();
        test.Step(0.5f);
        // Moves the clock without a frame: only the realtime value follows, while `UnscaledTime`
        // stays at the last step.
        test.Clock.Advance(0.25);

        Assert.Equal(0.75f, Time.RealtimeSinceStartup, 5);
        Assert.Equal(0.5f, Time.UnscaledTime, 5);
    }
}
