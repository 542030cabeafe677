/*
 * Measures one 0.02 s host step with 300 walking enemies and a hero, plus the steering that keeps
 * them moving. Setup lays out ground, walls and a table of destinations from one seeded random
 * source, spawns the bodies, and then runs the benchmark method itself as warm-up. Enemies draw
 * their destinations from the shared table through a single running index, so the state reached by
 * one invocation is where the next begins.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Movement;

namespace Velmora.Bench;

/// <summary>
/// One physics step of a battle's bodies through the game's movement: 300 light enemies (frame skip 1) walking to
/// points over a 100 x 100 ground among 200 walls, and the hero walking with its wall test, in a running game.
/// </summary>
[MemoryDiagnoser]
public class MovementBench
{
    const int Enemies = 300;
    const int Walls = 200;
    const float MapHalf = 50f;
    const float Step = 0.02f;
    const int WarmUpSteps = 2_000;

    readonly RigidbodyMovement[] _enemies = new RigidbodyMovement[Enemies];
    /// <summary>
    /// The length must stay a power of two, because NextTarget wraps its index with a bit mask.
    /// </summary>
    readonly Vector3[] _targets = new Vector3[1024];
    RigidbodyMovement? _hero;
    EngineHost? _host;
    string _folder = string.Empty;
    int _nextTarget;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock() });
        global::Game.Create();
        // The fixed seed repeats the same layout on each run. Walls, targets and enemies draw from
        // it in turn, so an added or moved draw changes everything after it.
        var random = new global::Engine.Mathematics.Random(17);

        var floor = new SceneObject("Ground") { Layer = LayerMask.NameToLayer("Ground") };
        // The box is 1 high, so a centre at -0.5 puts its top at y = 0, the height at which
        // characters spawn.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(2 * MapHalf, 1, 2 * MapHalf);
        int wall = LayerMask.NameToLayer("Wall");
        for (int i = 0; i < Walls; i++)
        {
            var block = new SceneObject("Wall" + i) { Layer = wall };
            block.Transform.Position = new Vector3(random.Range(-MapHalf, MapHalf), 1, random.Range(-MapHalf, MapHalf));
            block.AddComponent<BoxCollider>().Size = new Vector3(random.Range(1f, 3f), 2, random.Range(1f, 3f));
        }
        // Points keep 2 units from the ground's edge, so both coordinates lie between -48 and 48.
        for (int i = 0; i < _targets.Length; i++) _targets[i] = new Vector3(random.Range(-MapHalf + 2, MapHalf - 2), 0, random.Range(-MapHalf + 2, MapHalf - 2));

        for (int i = 0; i < Enemies; i++)
        {
            var body = Spawn(new Enemy(), new Vector3(random.Range(-MapHalf + 2, MapHalf - 2), 0, random.Range(-MapHalf + 2, MapHalf - 2)), GlobalDefine.LayerCharacter);
            body.SetMass(RigidbodyMovement.MassLight);
            body.SetFrameSkip(1);
            body.MoveToTarget(NextTarget());
            _enemies[i] = body;
        }
        _hero = Spawn(new Player(), Vector3.Zero, GlobalDefine.LayerPlayer);
        _hero.SetMainPlayer(true);
        _hero.MoveDir(new Vector3(1f, 0f, 0.3f), true);

        // 2,000 steps of 0.02 s let 40 simulated seconds pass before measuring.
        for (int i = 0; i < WarmUpSteps; i++) PhysicsStep();
    }

    static RigidbodyMovement Spawn(ICharacter character, Vector3 position, int layer)
    {
        // Speed, position and view are set on the character before the movement body is created
        // from it.
        character.Attr.SetAttr(AttrHash.GroundMoveSpeed, 3f);
        character.Position = position;
        var view = new SceneObject("Character");
        character.SetSceneObject(view);
        return RigidbodyMovement.InitRigidbodyMovement(character, view, 1.8f, 0.4f, layer, EBodyShape.Capsule);
    }

    /// <summary>
    /// The mask keeps the index within 0 to 1023: 1023 gives the last point and 1024 gives the
    /// first again. It also holds after the counter overflows to negative values.
    /// </summary>
    Vector3 NextTarget() => _targets[_nextTarget++ & (_targets.Length - 1)];

    /// <summary>One frame of one physics step; enemies that arrived get their next point, the hero turns round at the edge.</summary>
    [Benchmark]
    public void PhysicsStep()
    {
        _host!.Step(Step);
        for (int i = 0; i < Enemies; i++)
        {
            // A cleared needMoveTarget is taken as arrival.
            if (!_enemies[i].needMoveTarget) _enemies[i].MoveToTarget(NextTarget());
        }
        var hero = _hero!;
        // Only x is tested, against 45. On an undeflected walk from the centre, z is then about
        // 13.5, well inside the ground.
        if (MathF.Abs(hero.Transform.Position.X) > MapHalf - 5f) hero.MoveDir(-hero.moveDir, true);
    }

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
