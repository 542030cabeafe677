/*
 * Checks the report text of TimeWatcher against a clock moved by hand, so times are exact and no
 * test has to wait. End collects check points, and Show or Dispose writes them with the total as
 * one log entry.
 */
using Engine;

namespace Orvel.Tests;

[Collection("Engine")]
public sealed class TimeWatcherTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly FakeClock _clock = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void DisposingWritesOneReportWithEveryCheckPoint()
    {
        var watcher = new TimeWatcher("w", _clock);
        _clock.AdvanceMilliseconds(2);
        // Start resets only the interval, while times run from construction: x reads 2 + 5 = 7 ms
        // with interval 5, y reads 10 with interval 3, and the total is 11.
        watcher.Start();
        _clock.AdvanceMilliseconds(5);
        watcher.End("x");
        _clock.AdvanceMilliseconds(3);
        watcher.End("y");
        _clock.AdvanceMilliseconds(1);

        watcher.Dispose();
        _clock.AdvanceMilliseconds(100);
        // A second Dispose writes nothing, so the extra 100 ms appear nowhere.
        watcher.Dispose();

        var entry = Assert.Single(_log.Entries);
        Assert.Equal(LogType.Log, entry.Type);
        Assert.Equal("Orvel: [w]\n检查点:\nx 时间 : 7 ms, 间隔 : 5 ms\ny 时间 : 10 ms, 间隔 : 3 ms\n总时间:11 ms", entry.Message);
    }

    [Fact]
    public void AReportWithoutCheckPointsIsTheTagAndTheTotal()
    {
        var watcher = new TimeWatcher("empty", _clock);
        _clock.AdvanceMilliseconds(4);

        watcher.Show();

        Assert.Equal("Orvel: [empty]总时间:4 ms", Assert.Single(_log.Messages(LogType.Log)));
        watcher.Dispose();
    }

    [Fact]
    public void ACheckPointReadsItsTimes()
    {
        Assert.Equal("load 时间 : 12 ms, 间隔 : 3 ms", new CheckPoint("load", 12, 3).ToString());
    }

    /// <summary>A clock that moves only when told, in whole milliseconds.</summary>
    private sealed class FakeClock : TimeProvider
    {
        private long _ticks;

        /// <summary>
        /// Must match the unit of _ticks, or elapsed times would be scaled wrongly; one millisecond
        /// is 10,000 ticks.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => _ticks;

        public void AdvanceMilliseconds(long milliseconds) => _ticks += milliseconds * TimeSpan.TicksPerMillisecond;
    }
}
