using System.Diagnostics;

/// <summary>A timer started at construction that logs its elapsed time when disposed.</summary>
public sealed class StopwatchScoped : IDisposable
{
    private readonly Stopwatch mStopwatch;
    private readonly string tag;
    private readonly bool useSecond;

    public StopwatchScoped(string tag, bool useSecond)
    {
        this.tag = tag;
        this.useSecond = useSecond;
        mStopwatch = Stopwatch.StartNew();
    }

    public void Dispose()
    {
        mStopwatch.Stop();
        PureAPI.LogConsumed(mStopwatch.Elapsed, tag, useSecond);
        mStopwatch.Reset();
    }
}
