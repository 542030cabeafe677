/*
 * Measures logging with a file listener attached to a running host. Setup adds the listener, the
 * benchmark sends the same constant text in a loop, and Cleanup disposes the host before it
 * deletes the folder, since an open log file could block the deletion.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Velmora.Bench.Engine;

/// <summary>10,000 <see cref="Log.Info(string)"/> calls while the game's log file is open and written line by line.</summary>
[MemoryDiagnoser]
public class LogBench
{
    const int Calls = 10_000;

    EngineHost? _host;
    string _folder = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock() });
        new SceneObject("Log").AddComponent<Log2FileListener>();
    }

    [Benchmark]
    public void InfoTenThousand()
    {
        // The reported time covers the whole loop, so divide by 10,000 for one call.
        for (int i = 0; i < Calls; i++) Log.Info("a message from a loop");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }
}
