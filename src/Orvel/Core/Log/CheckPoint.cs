namespace Orvel;

/// <summary>One check point of a <see cref="TimeWatcher"/>, in milliseconds.</summary>
public record struct CheckPoint(string Tag, long Time, long Interval)
{
    public override readonly string ToString() => string.Format("{0} 时间 : {1} ms, 间隔 : {2} ms", Tag, Time, Interval);
}
