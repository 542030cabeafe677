using BenchmarkDotNet.Attributes;

namespace Velmora.Bench;

/// <summary>
/// One headless frame of the battle display (<see cref="HudScene"/>): the shipped panel, 300 enemy bars and one
/// hit number a frame (60 a second). Goal: at most 0.3 ms a frame, allocating only the numbers' texts.
/// </summary>
[MemoryDiagnoser]
public class HudBench
{
    HudFixture? _hud;

    [GlobalSetup]
    public void Setup() => _hud = new HudFixture();

    [Benchmark]
    public void Frame() => _hud!.Host.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _hud?.Dispose();
}
