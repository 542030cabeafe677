using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Velmora.Bench.Engine;

/// <summary>
/// Kinematic characters (a capsule and a "BodyRange" trigger box on a child, as the game makes them) packed in a disc
/// around a static block, as enemies crowd the crystal: each was placed as a dynamic body and turned kinematic after
/// a step, so the pairs begun then are kept; every step each one sways a little on the spot, the odd ones on odd steps.
/// </summary>
[MemoryDiagnoser]
public class PackedCrowdBench
{
    const float Step = 0.02f;
    const float Spacing = 0.75f;

    [Params(300, 1000)]
    public int Bodies;

    Rigidbody[] _bodies = [];
    Vector3[] _homes = [];
    EngineHost? _host;
    string _folder = string.Empty;
    int _step;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock() });
        int wall = LayerMask.NameToLayer("Wall");
        var block = new SceneObject("Crystal") { Layer = wall };
        block.Transform.Position = new Vector3(0, 1, 0);
        block.AddComponent<BoxCollider>().Size = new Vector3(3, 2, 3);

        _bodies = new Rigidbody[Bodies];
        _homes = new Vector3[Bodies];
        int placed = 0;
        for (int ring = 1; placed < Bodies; ring++)
        {
            float radius = 1.5f + ring * Spacing;
            int count = (int)(2f * MathF.PI * radius / Spacing);
            for (int i = 0; i < count && placed < Bodies; i++, placed++)
            {
                float angle = 2f * MathF.PI * i / count;
                _homes[placed] = new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
                _bodies[placed] = BenchCharacters.Add("Character", _homes[placed], mass: 50f);
            }
        }
        _host.Physics.Step(Step);
        foreach (var body in _bodies) body.IsKinematic = true;
        for (int i = 0; i < 50; i++) CrowdStep();
    }

    /// <summary>Half the crowd sways by a few centimetres, then one physics step runs.</summary>
    [Benchmark]
    public void CrowdStep()
    {
        _step++;
        float sway = (_step & 2) == 0 ? 0.02f : -0.02f;
        for (int i = _step & 1; i < _bodies.Length; i += 2) _bodies[i].MovePosition(_homes[i] + new Vector3(sway, 0, 0));
        _host!.Physics.Step(Step);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }
}
