using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Backends.Headless;
using Engine.UI;

namespace Velmora.Bench;

/// <summary>
/// The pointer over the battle display (<see cref="HudScene"/>: the shipped panel, 300 enemy bars, 60 hit numbers
/// a second) with an event system: <c>Raycast</c> is one pointer raycast at the screen centre, <c>Frame</c> one
/// headless frame with the pointer's input step. Goal: the pointer under 2 % of a heavy frame, 0 B.
/// </summary>
[MemoryDiagnoser]
public class HudPointerBench
{
    EngineHost? _host;
    EventSystem _system = null!;
    readonly List<RaycastResult> _hits = new();
    string _folder = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock(), Backend = new HeadlessBackend() });
        var scene = HudScene.Build(_host);
        _system = new SceneObject("EventSystem").AddComponent<EventSystem>();
        _host.StepFrames(600, 1f / 60f);
        scene.Check();
    }

    [Benchmark]
    public int Raycast()
    {
        _system.RaycastAll(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f), _hits);
        return _hits.Count;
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
