/*
 * Measures a crowd's logic step and single pooled spawns, both on config tables read from the
 * repository's content folder. Setup builds a floor, one action machine shared by all characters,
 * 300 enemies with hand-made views, and ten pooled views for each spawn benchmark. EnemyStep
 * drives flash and flight by index range and a step counter, and setup runs it first, then throws
 * if neither effect can be seen. The spawn benchmarks return what they take, so the pools keep
 * their size from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Orvel.AM;

namespace Velmora.Bench;

/// <summary>
/// The enemies' own logic step and pooled spawning, on the sample tables. <see cref="EnemyStep"/>: one logic step of
/// 300 enemies on hand-made views, 100 of them kept in a hit flash (squash and material swap) and 50 flying
/// between the air height and the ground. The spawn benchmarks take a view from a filled pool, run the whole
/// spawning road (body, registry, machine, components, attributes) and hand the character back, so each call is
/// one spawn and its removal.
/// </summary>
[MemoryDiagnoser]
public class CharacterKindsBench
{
    /// <summary>
    /// Flyers are taken from the front of the list (0 to 49) and flashing enemies from the back
    /// (200 to 299), so the two groups do not overlap while their sum stays within the total.
    /// </summary>
    const int Enemies = 300;
    const int Flashing = 100;
    const int Flying = 50;
    const float Step = 1f / 30f;
    const string GoblinPath = "Characters/Enemy/Goblin";
    const string WolfPath = "Characters/Follower/Wolf";

    readonly List<Enemy> _enemies = new(Enemies);
    EngineHost? _host;
    string _folder = string.Empty;
    /// <summary>
    /// Counts EnemyStep calls, warm-up included, and so sets the flight phase.
    /// </summary>
    int _step;
    /// <summary>
    /// Starts far above the crowd's ids, 1000 to 1299, and grows by one per spawn, so no spawned
    /// enemy reuses an id.
    /// </summary>
    int _nextNode = 100_000;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock() });
        string configs = Path.Combine(ConfigLoadBench.FindRoot(), "content", "Configs");
        // Only the file name of a location is used: "Configs/Buff" reads Buff.json in the configs
        // folder. A missing file throws here instead of giving an empty table.
        CfgReader.TextLoader = location => File.ReadAllText(Path.Combine(configs, Path.GetFileName(location) + ".json"));
        CfgReader.LoadConfigsSync();
        GlobalDefine.Init();
        // Set after Init, so the height of 3 holds whatever Init assigns.
        GlobalDefine.AirCharacterHeight = 3f;
        global::Game.Create();
        var floor = new SceneObject("Ground") { Layer = LayerMask.NameToLayer("Ground") };
        // The box is 1 high and centred at -0.5, which puts its top at height 0, where the
        // characters stand.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        var mgr = new CharacterMgr();
        global::Game.AddChild(null, mgr);
        var machine = new MachineConfig
        {
            firstStateName = "Idle",
            states = [State("Idle", 4, true), State("Born", 10, false), State("DeadGround", 30, false)],
        };
        // Any requested name gets this same machine, so the characters need no machine files.
        ActionMachineHelper.Init(_ => machine);

        var flash = new Material("Flash");
        var random = new global::Engine.Mathematics.Random(11);
        for (int i = 0; i < Enemies; i++)
        {
            bool flying = i < Flying;
            var enemy = new Enemy(1000 + i)
            {
                EnemyConfigID = flying ? 2002 : 2001,
                CampType = (int)CampType.Enemy,
                IsAirCharacter = flying,
                Position = new Vector3(random.Range(-40f, 40f), 0f, random.Range(-40f, 40f)),
            };
            var view = View(flash);
            view.Transform.Position = enemy.Position;
            enemy.SetSceneObject(view);
            mgr.CreateCharacter(enemy);
            _enemies.Add(enemy);
        }
        // The views go in under the path the spawn is meant to ask for; with another key the pool
        // would not serve them.
        for (int i = 0; i < 10; i++) Pool(EnemyFactory.mViewObjDictPool, GoblinPath, flash);
        for (int i = 0; i < 10; i++) Pool(FollowerFactory.mViewObjDictPool, WolfPath, flash);
        // 300 steps make five phases of 60, the last one in the air. That matters for the flyer
        // check below: with 360 steps it would follow a ground phase.
        for (int i = 0; i < 300; i++) EnemyStep();
        // Guards the benchmark's meaning: if no model is squashed during a hit, EnemyStep would
        // time a crowd without the flash work.
        if (!_enemies.Skip(Enemies - Flashing).Any(static e => e.hitting && e.modelRoot is { } model && model.LocalScale != e.originalScale))
            throw new InvalidOperationException("the hit enemies do not flash");
        if (!_enemies.Take(Flying).Any(static e => e.sceneObject!.Transform.Position.Y > 1f))
            throw new InvalidOperationException("the flyers do not fly");
        for (int i = 0; i < 50; i++)
        {
            PooledEnemySpawn();
            PooledFollowerSpawn();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The view pools are reached through the factory types rather than this object, so they
        // are handled here while the host still exists.
        EnemyFactory.OnChangeScene();
        FollowerFactory.OnChangeScene();
        _host?.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>One logic step of every enemy; flashes restart as they end and the flyers change phase every 2 s.</summary>
    [Benchmark]
    public void EnemyStep()
    {
        // No host frame runs in this benchmark, so the frame time is set by hand to agree with the
        // logic step.
        global::Game.DeltaTime = Step;
        // Integer division groups the steps by 60, which is 2 s at 30 steps per second. Steps 0 to
        // 59 give 0 and fly, 60 to 119 give 1 and go to ground, 120 to 179 fly again.
        bool toGround = _step++ / 60 % 2 == 1;
        for (int i = 0; i < _enemies.Count; i++)
        {
            var enemy = _enemies[i];
            if (i < Flying) enemy.isFlyState = !toGround;
            // Hitting only those whose last flash has ended keeps the group flashing without
            // stacking hits.
            if (i >= Enemies - Flashing && !enemy.hitting) enemy.BeHit(default!);
            enemy.UpdateLogic(Step);
        }
    }

    [Benchmark]
    public bool PooledEnemySpawn()
    {
        var enemy = EnemyFactory.CreateEnemy(new EnemyData
        {
            ServerNodeID = _nextNode++,
            EnemyConfigID = 2001,
            AttrID = 1,
            Position = new Vector3(5f, 0f, 5f),
            MonsterLevel = 1,
        }, false);
        // Read before the view is handed back, so it reports the state right after spawning. With
        // a filled pool, true means that the view was there at once.
        bool ready = enemy is { IsViewObjReady: true };
        if (enemy is null) return false;
        // The view returns to the pool before its character is destroyed, so the next call finds
        // one waiting.
        EnemyFactory.RecycleViewObj(enemy);
        CharacterMgr.Instance!.DestroyCharacter(enemy);
        return ready;
    }

    [Benchmark]
    public bool PooledFollowerSpawn()
    {
        var follower = FollowerFactory.CreateFollower(0, (int)CampType.Player, 3001, new Vector3(-5f, 0f, 5f), 1, false, 0);
        bool ready = follower is { IsViewObjReady: true };
        if (follower is null) return false;
        FollowerFactory.RecycleViewObj(follower);
        CharacterMgr.Instance!.DestroyCharacter(follower);
        return ready;
    }

    static void Pool(InstanceDictPoolAsync pool, string path, Material flash) => pool.Recycle(path, View(flash));

    /// <summary>A view with "Rep/Model/Front" holding one rendered part, "Shadow", "Effect" and a material controller.</summary>
    static SceneObject View(Material flash)
    {
        var root = new SceneObject("View");
        var model = Child(Child(root.Transform, "Rep"), "Model");
        var part = Child(Child(model, "Front"), "Body");
        var renderer = part.SceneObject.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMaterial = new Material("Skin");
        Child(root.Transform, "Shadow");
        Child(root.Transform, "Effect");
        var materials = root.AddComponent<MaterialController>();
        materials.partRenderList.Add(renderer);
        materials.changeMats.Add(flash);
        return root;
    }

    /// <summary>
    /// The frames are empty, so a state has a length and a loop flag but no ranges of its own.
    /// </summary>
    static StateConfig State(string name, int frames, bool loop)
    {
        var state = new StateConfig { stateName = name, enableLoop = loop, animNames = [name] };
        for (int i = 0; i < frames; i++) state.frames.Add(new FrameConfig());
        return state;
    }

    static Transform Child(Transform parent, string name)
    {
        var child = new SceneObject(name).Transform;
        // Passing false keeps the child's local values, so it sits at its parent's origin.
        child.SetParent(parent, false);
        return child;
    }
}
