/*
 * Measures how the cost of a host frame grows with the number of components that have an Update
 * method. Setup creates one scene object per component and steps three frames first, so the
 * creation work is not part of the timed Frame.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Velmora.Bench.Engine;

/// <summary>One host frame over many enabled components whose Update does nothing: the cost of the frame itself.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    sealed class EmptyUpdate : Component
    {
        protected override void Update()
        {
        }
    }

    EngineHost? _host;
    string _folder = string.Empty;

    /// <summary>
    /// The run with 0 gives the cost of a bare frame; subtracting it from the other and dividing by
    /// 10,000 gives the cost per component.
    /// </summary>
    [Params(0, 10_000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock() });
        for (int i = 0; i < Components; i++) new SceneObject("c" + i).AddComponent<EmptyUpdate>();
        _host.StepFrames(3, 1f / 60f);
    }

    [Benchmark]
    public void Frame() => _host!.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }
}
