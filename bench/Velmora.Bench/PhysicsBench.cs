using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Velmora.Bench;

/// <summary>
/// A battle-sized physics world: 300 character bodies (capsule plus a "BodyRange" trigger box, as the game makes them)
/// walking over a 100 x 100 ground among 200 static walls, measured once they have crowded against the walls.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    const int Bodies = 300;
    const int Walls = 200;
    const int Queries = 1000;
    const float MapHalf = 50f;
    const float Step = 0.02f;
    const float Speed = 3f;
    const int WarmUpSteps = 20_000;

    readonly Rigidbody[] _bodies = new Rigidbody[Bodies];
    readonly Vector3[] _directions = new Vector3[Bodies];
    readonly Vector3[] _queryPoints = new Vector3[Queries];
    readonly Collider[] _results = new Collider[300];
    EngineHost? _host;
    string _folder = string.Empty;
    int _bodyRangeMask;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock() });
        var random = new global::Engine.Mathematics.Random(11);
        int ground = LayerMask.NameToLayer("Ground");
        int wall = LayerMask.NameToLayer("Wall");
        int bodyRange = LayerMask.NameToLayer("BodyRange");
        _bodyRangeMask = 1 << bodyRange;

        var floor = new SceneObject("Ground") { Layer = ground };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(2 * MapHalf, 1, 2 * MapHalf);

        for (int i = 0; i < Walls; i++)
        {
            var block = new SceneObject("Wall" + i) { Layer = wall };
            block.Transform.Position = new Vector3(random.Range(-MapHalf, MapHalf), 1, random.Range(-MapHalf, MapHalf));
            block.AddComponent<BoxCollider>().Size = new Vector3(random.Range(1f, 3f), 2, random.Range(1f, 3f));
        }

        for (int i = 0; i < Bodies; i++)
        {
            var position = new Vector3(random.Range(-MapHalf + 2, MapHalf - 2), 0, random.Range(-MapHalf + 2, MapHalf - 2));
            _bodies[i] = BenchCharacters.Add("Character" + i, position, mass: 100f, drag: 10f);
            float angle = random.Range(0f, MathF.PI * 2f);
            _directions[i] = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
        }

        for (int i = 0; i < Queries; i++) _queryPoints[i] = new Vector3(random.Range(-MapHalf, MapHalf), 1, random.Range(-MapHalf, MapHalf));

        // Walking straight ahead, the bodies crowd against the walls over the first few hundred seconds and then settle
        // at about 500 overlapping contacts and 850 pairs per step; measure that crowded state.
        for (int i = 0; i < WarmUpSteps; i++) PhysicsStep();
        OverlapSphere1000();
    }

    /// <summary>Every body walks one step (turning back at the map's edge), then one physics step runs.</summary>
    [Benchmark]
    public void PhysicsStep()
    {
        for (int i = 0; i < Bodies; i++)
        {
            var body = _bodies[i];
            var position = body.Position;
            var direction = _directions[i];
            if (MathF.Abs(position.X) > MapHalf - 1) direction.X = -MathF.Sign(position.X) * MathF.Abs(direction.X);
            if (MathF.Abs(position.Z) > MapHalf - 1) direction.Z = -MathF.Sign(position.Z) * MathF.Abs(direction.Z);
            _directions[i] = direction;
            body.MovePosition(position + direction * (Speed * Step));
        }
        _host!.Physics.Step(Step);
    }

    /// <summary>1,000 sphere overlaps of radius 3 against "BodyRange", as hit tests ask them.</summary>
    [Benchmark]
    public int OverlapSphere1000()
    {
        int found = 0;
        for (int i = 0; i < Queries; i++)
        {
            found += Physics.OverlapSphereNonAlloc(_queryPoints[i], 3f, _results, _bodyRangeMask);
        }
        return found;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }
}
