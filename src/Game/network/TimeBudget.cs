using System.Diagnostics;

namespace RPC;

/// <summary>Milliseconds left of a connection phase's budget, counted from when it started.</summary>
internal sealed class TimeBudget
{
    /// <summary>The monotonic clock budgets count on, in milliseconds.</summary>
    public static readonly Func<double> SystemClock = static () => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;

    private readonly int budget_;
    private readonly Func<double> clock_;
    private readonly double start_;

    public TimeBudget(int budgetMilliseconds, Func<double>? clock = null)
    {
        budget_ = budgetMilliseconds;
        clock_ = clock ?? SystemClock;
        start_ = clock_();
    }

    public int LeftMilliseconds
    {
        get
        {
            long elapsed = (long)(clock_() - start_);
            return (int)Math.Max(0, budget_ - elapsed);
        }
    }
}
