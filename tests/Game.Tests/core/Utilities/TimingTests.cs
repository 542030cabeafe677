/*
 * Checks the clock and stopwatch helpers of PureAPI. The stamps are compared with the system
 * clock, in UTC for milliseconds and in local time for seconds. The three ways of timing, around
 * an action, between a start and an end call, and over a using scope, all write one log line of
 * the same form. LogCapture collects these lines and AssertTime takes them apart, since the
 * measured number differs from run to run.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;

namespace Game.Tests.Core.Utilities;

public sealed class TimingTests
{
    [Fact]
    public void TheMillisecondStampIsUnixTimeInUtc()
    {
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        long stamp = PureAPI.GetTimeStampMS();
        long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        // The stamp is bracketed by two readings of the same clock; the extra millisecond leaves
        // room for rounding up.
        Assert.InRange(stamp, before, after + 1);
    }

    [Fact]
    public void TheSecondStampCountsLocalWallClockTime()
    {
        string? previous = Environment.GetEnvironmentVariable("TZ");
        try
        {
            Environment.SetEnvironmentVariable("TZ", "Asia/Tokyo");
            // TimeZoneInfo keeps the local zone once it is read, so the cache must be cleared
            // after the variable changes, here and again when it is restored.
            TimeZoneInfo.ClearCachedData();
            double offset = TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow).TotalSeconds;
            // Nine hours are 9 * 3600 = 32400 seconds. This confirms that the zone switch took
            // effect before the stamps are compared.
            Assert.Equal(32400, offset);

            long utcSeconds = PureAPI.GetTimeStampMS() / 1000;
            long stamp = PureAPI.GetTimeStamp();

            Assert.InRange(stamp - utcSeconds - offset, -2, 2);
        }
        finally
        {
            Environment.SetEnvironmentVariable("TZ", previous);
            TimeZoneInfo.ClearCachedData();
        }
    }

    [Fact]
    public void FuncConsumeLogsItsTimeAlsoWhenTheActionFails()
    {
        using var log = new LogCapture();

        PureAPI.FuncConsume(() => { }, "Load");
        // The exception reaches the caller and the time is still logged. The empty name drops the
        // leading name and comma, and true switches the unit to seconds.
        Assert.Throws<InvalidOperationException>(() => PureAPI.FuncConsume(() => throw new InvalidOperationException(), "", true));
        // A null action is accepted and still produces a line.
        PureAPI.FuncConsume(null);

        var lines = log.Messages(LogType.Log);
        Assert.Equal(3, lines.Count);
        AssertTime(lines[0], "Load, Func used time: ", " ms");
        AssertTime(lines[1], "Func used time: ", " s");
        AssertTime(lines[2], "Func used time: ", " ms");
    }

    [Fact]
    public void TheSharedStopwatchLogsOncePerStartAndEnd()
    {
        using var log = new LogCapture();

        PureAPI.StartFuncConsume();
        PureAPI.EndFuncConsume("Step");
        PureAPI.StartFuncConsume();
        PureAPI.EndFuncConsume(useSecond: true);

        var lines = log.Messages(LogType.Log);
        Assert.Equal(2, lines.Count);
        AssertTime(lines[0], "Step, Func used time: ", " ms");
        AssertTime(lines[1], "Func used time: ", " s");
    }

    [Fact]
    public void AScopedStopwatchLogsWhenDisposed()
    {
        using var log = new LogCapture();

        using (PureAPI.CreateStopwatchScoped("Scope"))
        {
            Assert.Empty(log.Messages(LogType.Log));
        }

        AssertTime(Assert.Single(log.Messages(LogType.Log)), "Scope, Func used time: ", " ms");
    }

    /// <summary>
    /// Matches the whole line, so extra text on either side fails. The number is read with a
    /// decimal point whatever the culture, and need only be non-negative, as a short action may
    /// measure as 0.
    /// </summary>
    static void AssertTime(string line, string prefix, string unit)
    {
        var match = Regex.Match(line, "^" + Regex.Escape(prefix) + "(\\S+)" + Regex.Escape(unit) + "$");
        Assert.True(match.Success, line);
        double value = double.Parse(match.Groups[1].Value, NumberStyles.Float, CultureInfo.InvariantCulture);
        Assert.True(value >= 0, line);
    }
}
