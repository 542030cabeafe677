using BenchmarkDotNet.Attributes;
using Engine;

namespace Velmora.Bench;

/// <summary>
/// The core runtime's per-frame services: a two-argument dispatch of the process bus to ten listeners, an
/// allocate and recycle pair of an object pool, and one millisecond-timer pass over 1,000 repeating tasks.
/// </summary>
[MemoryDiagnoser]
public class EventBusBench
{
    sealed class ExpListener
    {
        public long Total;

        public void OnExp(int level, int exp) => Total += level + exp;
    }

    sealed class HitRecord
    {
        public int Target;
    }

    const int Listeners = 10;
    const int TimerTasks = 1_000;

    readonly ExpListener[] _listeners = new ExpListener[Listeners];
    ObjectPool<HitRecord> _pool = null!;
    EngineHost? _host;
    TimeTaskMgr _timer = null!;
    string _folder = string.Empty;
    static long s_timerRuns;

    [GlobalSetup]
    public void Setup()
    {
        var bus = EventMgr.Instance;
        for (int i = 0; i < Listeners; i++)
        {
            _listeners[i] = new ExpListener();
            bus.AddListener<int, int>(EventDefine.PlayerExpUpdate, _listeners[i].OnExp);
        }

        // A pool as the battle code keeps them: a full cache of 32, so each return scans it for a duplicate.
        _pool = new ObjectPool<HitRecord>(() => new HitRecord(), 32, 32);

        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock() });
        Game.Create();
        _timer = new TimeTaskMgr();
        Game.GetGameTree()!.AddChild(_timer);
        Action tick = static () => s_timerRuns++;
        for (int i = 0; i < TimerTasks; i++) _timer.AddTimeTask((uint)(i % 7), (uint)(16 * (1 + i % 4)), tick);

        // The frame time of the last frame (1/60 s) is what each measured pass adds to the timer's clock.
        _host.StepFrames(3, 1f / 60f);
    }

    [Benchmark]
    public void DispatchTwoArgumentsToTenListeners() => EventMgr.Instance.Dispatch(EventDefine.PlayerExpUpdate, 3, 250);

    [Benchmark]
    public int PoolAllocateAndRecycle()
    {
        var record = _pool.Allocate();
        record.Target++;
        _pool.Recycle(record);
        return record.Target;
    }

    /// <summary>Each pass advances 16 or 17 ms; every task repeats every 16 to 64 ms, so about half of them run.</summary>
    [Benchmark]
    public void TimerPassOverThousandTasks() => _timer.UpdateView(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }
}
