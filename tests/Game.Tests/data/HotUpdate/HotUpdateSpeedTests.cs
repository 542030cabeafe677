/*
 * Feeds download reports to HotUpdate by hand and checks the speed, progress share and size text
 * that come out. Time moves only by stepping the host, so each speed can be worked out exactly.
 * The constructor starts the speed clock, from which the first sample is measured.
 */
using Engine;

namespace Game.Tests.Data.HotUpdates;

using Data.Assets;

public sealed class HotUpdateSpeedTests : IDisposable
{
    const long MB = 1048576;

    readonly GameAssetWorld world = new();
    readonly UpdateScreen screen;
    readonly HotUpdate update;

    public HotUpdateSpeedTests()
    {
        screen = new UpdateScreen(world.BuiltinRoot);
        // Without a manager the run ends at once; the callbacks are driven by hand.
        update = new SceneObject("HotUpdate").AddComponent<HotUpdate>();
        // Lets that run finish first, so that its own steps don't mix with the reports.
        world.Frames(3);
        update.StartSpeedClock();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The current bytes are a running total, so a sample uses the difference from the previous
    /// report.
    /// </summary>
    void Report(long currentBytes, long totalBytes = 10 * MB) => update.OnDownloadProgressCallback(2, 0, totalBytes, currentBytes);

    [Fact]
    public void The_speed_shown_is_the_mean_of_one_seconds_samples()
    {
        world.Host.Step(0.5f);
        Report(1 * MB); // 1 MB in 0.5 s: 2 MB/s
        Assert.Equal("Downloading... (1.0MB/10.0MB)  speed: (0MB/S)", screen.Canvas.MsgText);
        world.Host.Step(0.25f);
        Report(2 * MB); // 1 MB in 0.25 s: 4 MB/s
        world.Host.Step(0.25f);
        // A full second has passed since the clock started, but the interval begins with the first
        // sample at 0.5 s. It closes at 1.5 s with the mean of 2 and 4, which is 3.
        Assert.Equal("0", update.DownSpeedStr);
        world.Host.Step(0.5f);
        Assert.Equal("3.00", update.DownSpeedStr);

        // The next interval counts its own samples only: 2 MB in 1.25 s.
        world.Host.Step(0.5f);
        Report(4 * MB);
        Assert.Equal("Downloading... (4.0MB/10.0MB)  speed: (3.00MB/S)", screen.Canvas.MsgText);
        world.Host.Step(1f);
        Assert.Equal("1.60", update.DownSpeedStr);
    }

    [Fact]
    public void A_report_with_no_time_passed_gives_no_sample_and_no_division_by_zero()
    {
        world.Host.Step(0.5f);
        Report(1 * MB);
        // Comes at the same moment as the report before it, so it must add no sample; the mean
        // stays 1 MB / 0.5 s = 2.
        Report(2 * MB);
        world.Host.Step(1f);

        Assert.Equal(2f, update.DownSpeed);
        Assert.True(float.IsFinite(update.DownSpeed));
    }

    [Fact]
    public void Without_samples_the_speed_timer_does_not_run()
    {
        world.Host.Step(5f);
        Assert.Equal("0", update.DownSpeedStr);
        // Restarts the clock, or the sample below would spread its 1 MB over 5.5 s instead of 0.5
        // s.
        update.StartSpeedClock();
        world.Host.Step(0.5f);
        Report(1 * MB);
        world.Host.Step(0.5f);
        Assert.Equal("0", update.DownSpeedStr);
        world.Host.Step(0.5f);
        Assert.Equal("2.00", update.DownSpeedStr);
    }

    [Fact]
    public void Progress_is_the_share_of_bytes_and_whole_when_there_are_none()
    {
        world.Host.Step(0.1f);
        Report(5 * MB);
        Assert.Equal(0.5f, screen.Canvas.TargetProgress);
        world.Host.Step(0.1f);
        // With a total of zero the share would be 0 / 0, so it is taken as complete.
        Report(0, 0);
        Assert.Equal(1f, screen.Canvas.TargetProgress);
        Assert.Equal("Downloading... (0.0MB/0.0MB)  speed: (0MB/S)", screen.Canvas.MsgText);
    }

    /// <summary>
    /// 50,000 bytes are about 0.048 MB and would print as 0.0, so the floor lifts them to 0.1; zero
    /// bytes get the same floor.
    /// </summary>
    [Theory]
    [InlineData(50_000, "0.1")]
    [InlineData(5_242_880, "5.0")]
    [InlineData(0, "0.1")]
    [InlineData(1_572_864, "1.5")]
    public void The_size_text_is_megabytes_with_one_decimal_and_at_least_a_tenth(long bytes, string text) =>
        Assert.Equal(text, HotUpdate.SizeText(bytes));
}
