using System.Diagnostics;
using System.Globalization;
using Engine;

public static partial class PureAPI
{
    private static Stopwatch? mStopwatch;

    /// <summary>Milliseconds from 1970-01-01 00:00 UTC to now, rounded to the nearest millisecond (ties to even).</summary>
    public static long GetTimeStampMS() =>
        (long)Math.Round((DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds, MidpointRounding.ToEven);

    /// <summary>
    /// Seconds from 1970-01-01 00:00 to the current local wall-clock time, rounded to the nearest second (ties to even).
    /// The local zone's offset is deliberately included: this is not a UTC timestamp.
    /// </summary>
    public static long GetTimeStamp()
    {
        var epoch = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
        var local = DateTime.SpecifyKind(DateTime.Now, DateTimeKind.Unspecified);
        return (long)Math.Round((local - epoch).TotalSeconds, MidpointRounding.ToEven);
    }

    /// <summary>Starts the shared stopwatch from zero. Timings with it do not nest.</summary>
    public static void StartFuncConsume()
    {
        mStopwatch ??= new Stopwatch();
        mStopwatch.Restart();
    }

    /// <summary>Stops the shared stopwatch, logs the time since <see cref="StartFuncConsume"/> and resets it.</summary>
    public static void EndFuncConsume(string tag = "", bool useSecond = false)
    {
        if (mStopwatch is null) return;
        mStopwatch.Stop();
        LogConsumed(mStopwatch.Elapsed, tag, useSecond);
        mStopwatch.Reset();
    }

    /// <summary>Runs action and logs how long it took, also when it throws (the exception goes on to the caller).</summary>
    public static void FuncConsume(Action? action, string tag = "", bool useSecond = false)
    {
        using var scoped = new StopwatchScoped(tag, useSecond);
        action?.Invoke();
    }

    /// <summary>A running timer that logs its time when disposed.</summary>
    public static StopwatchScoped CreateStopwatchScoped(string tag = "", bool useSecond = false) => new(tag, useSecond);

    internal static void LogConsumed(TimeSpan elapsed, string? tag, bool useSecond)
    {
        string text = useSecond
            ? string.Format(CultureInfo.InvariantCulture, "Func used time: {0} s", elapsed.TotalSeconds)
            : string.Format(CultureInfo.InvariantCulture, "Func used time: {0} ms", elapsed.TotalMilliseconds);
        Log.Info(string.IsNullOrEmpty(tag) ? text : string.Format(CultureInfo.InvariantCulture, "{0}, {1}", tag, text));
    }
}
