using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Backends.Headless;

namespace Velmora.Bench;

/// <summary>
/// One headless frame of the battle display (<see cref="HudScene"/>): the shipped panel, 300 enemy bars and one
/// hit number a frame (60 a second). Goal: at most 0.3 ms a frame, allocating only the numbers' texts.
/// </summary>
[MemoryDiagnoser]
public class HudBench
{
    EngineHost? _host;
    HudScene _scene = null!;
    string _folder = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock(), Backend = new HeadlessBackend() });
        _scene = HudScene.Build(_host);
        // Every word pool filled and every bar refreshed before the measured frames.
        _host.StepFrames(600, 1f / 60f);
        _scene.Check();
    }

    [Benchmark]
    public void Frame() => _host!.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }
}
