/*
 * Measures what sphere overlaps cost when a collider has moved since the last query. Setup builds
 * the scene once in a fresh engine host, then both benchmarks send the same query points through
 * one shared result buffer, so they differ only in the position write before each query. The
 * benchmarks return the summed hit counts and leave the buffer's contents unread. Cleanup disposes
 * the host before it deletes the folder the host was given.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Velmora.Bench.Engine;

/// <summary>
/// 300 kinematic characters (a capsule and a "BodyRange" trigger box on a child) among 200 static walls; 300
/// sphere overlaps, either with nothing moved between them or each right after one character moved.
/// </summary>
[MemoryDiagnoser]
public class QuerySyncBench
{
    const int Bodies = 300;
    const int Walls = 200;
    const int Queries = 300;
    const float MapHalf = 50f;

    /// <summary>
    /// Indexed together with the query points, one character moved per query, so Bodies must not
    /// fall below Queries.
    /// </summary>
    readonly Transform[] _characters = new Transform[Bodies];
    readonly Vector3[] _queryPoints = new Vector3[Queries];
    readonly Collider[] _results = new Collider[300];
    EngineHost? _host;
    string _folder = string.Empty;
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock() });
        // The fixed seed repeats the same layout from run to run; adding or reordering draws below
        // changes every position drawn after them.
        var random = new global::Engine.Mathematics.Random(7);
        int wall = LayerMask.NameToLayer("Wall");
        int character = LayerMask.NameToLayer("Character");
        int bodyRange = LayerMask.NameToLayer("BodyRange");
        for (int i = 0; i < Walls; i++)
        {
            var block = new SceneObject("Wall" + i) { Layer = wall };
            block.Transform.Position = new Vector3(random.Range(-MapHalf, MapHalf), 1, random.Range(-MapHalf, MapHalf));
            block.AddComponent<BoxCollider>().Size = new Vector3(random.Range(1f, 3f), 2, random.Range(1f, 3f));
        }
        for (int i = 0; i < Bodies; i++)
        {
            var view = new SceneObject("Character" + i) { Layer = character };
            view.Transform.Position = new Vector3(random.Range(-MapHalf, MapHalf), 0, random.Range(-MapHalf, MapHalf));
            view.AddComponent<Rigidbody>().IsKinematic = true;
            var capsule = view.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 1.8f;
            // Half the height, so the capsule reaches from 0 to 1.8 above the character's origin.
            capsule.Center = new Vector3(0, 0.9f, 0);
            var hit = new SceneObject("HitCollider") { Layer = bodyRange };
            hit.Transform.SetParent(view.Transform, false);
            var box = hit.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(0.8f, 1.8f, 0.8f);
            _characters[i] = view.Transform;
        }
        for (int i = 0; i < Queries; i++) _queryPoints[i] = new Vector3(random.Range(-MapHalf, MapHalf), 1, random.Range(-MapHalf, MapHalf));
        _host.StepFrames(3, 1f / 60f);
        // One call of each benchmark here keeps first-call work out of the measurements.
        QueriesWithoutMoves();
        QueriesEachAfterOneMove();
    }

    [Benchmark(Baseline = true)]
    public int QueriesWithoutMoves()
    {
        int found = 0;
        for (int i = 0; i < Queries; i++) found += Physics.OverlapSphereNonAlloc(_queryPoints[i], 3f, _results);
        return found;
    }

    [Benchmark]
    public int QueriesEachAfterOneMove()
    {
        int found = 0;
        // Even calls step by +0.05 and odd ones by -0.05, so the characters swing between two
        // places and do not drift off the map however often this is invoked.
        float step = (_frame++ & 1) == 0 ? 0.05f : -0.05f;
        for (int i = 0; i < Queries; i++)
        {
            var character = _characters[i];
            character.Position += new Vector3(step, 0, 0);
            found += Physics.OverlapSphereNonAlloc(_queryPoints[i], 3f, _results);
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
