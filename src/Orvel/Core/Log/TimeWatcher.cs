using System.Text;

namespace Orvel;

/// <summary>
/// A stopwatch that records named check points and writes one report through <see cref="SuperLog"/>
/// when it is disposed (or, failing that, when it is collected).
/// </summary>
public sealed class TimeWatcher : IDisposable
{
    private readonly string _watcherTag;
    private readonly List<CheckPoint> _points = [];
    private readonly TimeProvider _clock;
    private readonly long _startStamp;
    private long? _stopStamp;
    private long _lastTime;
    private bool disposedValue;

    public TimeWatcher(string tag) : this(tag, TimeProvider.System)
    {
    }

    internal TimeWatcher(string tag, TimeProvider clock)
    {
        _watcherTag = tag;
        _clock = clock;
        _startStamp = clock.GetTimestamp();
    }

    ~TimeWatcher()
    {
        try
        {
            Finish();
        }
        catch (Exception)
        {
            // A finaliser must never end the process.
        }
    }

    /// <summary>Milliseconds since the watcher was made, frozen once it is disposed.</summary>
    private long elapsedMilliseconds =>
        (long)_clock.GetElapsedTime(_startStamp, _stopStamp ?? _clock.GetTimestamp()).TotalMilliseconds;

    public void Start() => _lastTime = elapsedMilliseconds;

    /// <summary>Records a check point: the time now and the time since the last start or check point.</summary>
    public void End(string tag)
    {
        long now = elapsedMilliseconds;
        _points.Add(new CheckPoint(tag, now, now - _lastTime));
        _lastTime = now;
    }

    public void Show() => SuperLog.Log(Report());

    public void Dispose()
    {
        Finish();
        GC.SuppressFinalize(this);
    }

    internal string Report()
    {
        var report = new StringBuilder();
        report.Append('[').Append(_watcherTag).Append(']');
        if (_points.Count > 0)
        {
            report.Append('\n').Append("检查点:").Append('\n');
            foreach (var point in _points)
                report.Append(point.ToString()).Append('\n');
        }
        report.Append(string.Format("总时间:{0} ms", elapsedMilliseconds));
        return report.ToString();
    }

    /// <summary>The first time only: stops the clock and writes the report.</summary>
    private void Finish()
    {
        if (disposedValue)
            return;
        _stopStamp = _clock.GetTimestamp();
        Show();
        disposedValue = true;
    }
}
