using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Velmora.Bench;

/// <summary>
/// One headless host frame with the measuring overlay in a battle (a character registry exists), against the same
/// frame without it. Frames are 1/60 s, so the counter text is rebuilt on one frame in sixty.
/// </summary>
[MemoryDiagnoser]
public class SimplePerformanceBench
{
    EngineHost? _host;
    CharacterMgr? _characters;
    SceneObject? _overlay;

    [Params(false, true)]
    public bool Overlay;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N")), Clock = new ManualClock() });
        _characters = new CharacterMgr();
        Game.AddChild(null, _characters);
        if (Overlay)
        {
            _overlay = new SceneObject("Perf");
            var perf = _overlay.AddComponent<SimplePerformance>();
            var label = new SceneObject("Label");
            label.Transform.SetParent(_overlay.Transform, false);
            perf.text = label.AddComponent<RichText>();
        }
        for (int i = 0; i < 240; i++) Frame();
    }

    [Benchmark]
    public void Frame() => _host!.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_characters is not null) Game.RemoveChild(null, _characters);
        _host?.Dispose();
    }
}
