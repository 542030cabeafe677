using System.Diagnostics;

namespace Engine;

/// <summary>The real clock: seconds since this clock was made.</summary>
public sealed class StopwatchClock : IClock
{
    readonly long _start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
