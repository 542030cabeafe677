using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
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
    HudFixture? _hud;
    EventSystem _system = null!;
    readonly List<RaycastResult> _hits = new();

    [GlobalSetup]
    public void Setup() => _hud = new HudFixture(_ => _system = new SceneObject("EventSystem").AddComponent<EventSystem>());

    [Benchmark]
    public int Raycast()
    {
        _system.RaycastAll(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f), _hits);
        return _hits.Count;
    }

    [Benchmark]
    public void Frame() => _hud!.Host.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _hud?.Dispose();
}
