using System.Diagnostics;

namespace RPC;

/// <summary>Milliseconds left of a connection phase's budget, counted from when it started.</summary>
internal sealed class TimeBudget
{
    private readonly int budget_;
    private readonly long start_ = Stopwatch.GetTimestamp();

    public TimeBudget(int budgetMilliseconds)
    {
        budget_ = budgetMilliseconds;
    }

    public int LeftMilliseconds
    {
        get
        {
            long elapsed = (long)Stopwatch.GetElapsedTime(start_).TotalMilliseconds;
            return (int)Math.Max(0, budget_ - elapsed);
        }
    }
}
