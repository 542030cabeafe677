using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bullets;
using Engine;
using Orvel.AM;
using Orvel.AM.Ranges;

namespace Velmora.Bench;

/// <summary>
/// Bullets in a battle: 1,000 looping bullets (a slow straight track, a sphere attack, a body sphere) over 300
/// standing enemies on a 100 x 100 ground, striking every step; one logic step of all of them, one view step, and
/// a churn of 30 created and 30 removed.
/// </summary>
[MemoryDiagnoser]
public class BulletBench
{
    const int Enemies = 300;
    const int Bullets = 1000;
    const int Churn = 30;
    const int RewindSteps = 30;
    const string HitRows = """
        {"Data": {"8001": {"HitID": 8001, "HitLevel": 1, "BeHitTrun": 1, "ForceMove": [0.0, 0.0, 0.0], "MoveTime": 0.0, "RepeatHitFrameGap": 1,
            "DamageRatio1": 1.0, "DamageRatio2": [], "HitCampMask": [8], "HitEffectConfig": 0, "HitSound": [],
            "AddBuffBeforeConfig": [0, 0, 0, 0], "AddBuffAfterConfig": [0, 0, 0, 0], "ExParam1": []}}}
        """;

    readonly List<Bullet> _bullets = new(Bullets);
    readonly List<Bullet> _churn = new(Churn);
    EngineHost? _host;
    BulletMgr? _mgr;
    Player? _hero;
    string _folder = string.Empty;
    int _steps;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock() });
        CfgReader.TextLoader = location => location == "Configs/HitPoint" ? HitRows : "";
        CfgReader.LoadConfigsSync();
        global::Game.Create();
        var characters = new CharacterMgr();
        global::Game.AddChild(null, characters);
        _mgr = new BulletMgr();
        global::Game.AddChild(null, _mgr);
        var random = new global::Engine.Mathematics.Random(7);
        _hero = new Player { Position = Vector3.Zero, Rotation = Quaternion.Identity, CampType = (int)CampType.Player };
        _hero.Attr.SetAttr(AttrHash.AttackVal, 1f);
        characters.CreateCharacter(_hero);
        int bodyLayer = LayerMask.NameToLayer("BodyRange");
        for (int i = 0; i < Enemies; i++)
        {
            var enemy = new Enemy { Position = new Vector3(random.Range(-50f, 50f), 0f, random.Range(-50f, 50f)), CampType = (int)CampType.Enemy };
            enemy.Attr.SetAttr(AttrHash.HPMax, 1e12f);
            enemy.Attr.SetAttr(AttrHash.HPCur, 1e12f);
            characters.CreateCharacter(enemy);
            var body = new SceneObject("Body") { Layer = bodyLayer };
            body.Transform.Position = enemy.Position + new Vector3(0f, 1f, 0f);
            var box = body.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1f, 2f, 1f);
            body.AddComponent<ColliderData>().NodeID = enemy.NodeID;
        }
        var config = new BulletConfig
        {
            IsLoopBullet = true,
            actions = [new TrackLineConfig { Speed = 0.01f }, new BulletAttackConfig { HitID = 8001 }],
        };
        for (int f = 0; f < 4; f++)
        {
            var frame = new FrameConfig();
            frame.attackRanges.Add(new RangeConfig { value = new SphereItem { radius = 1.5f } });
            frame.bodyRanges.Add(new RangeConfig { value = new SphereItem { radius = 0.3f } });
            config.frames.Add(frame);
        }
        BulletHelper.AddMachineConfig(9001, config);
        BulletHelper.AddMachineConfig(9002, new BulletConfig { frames = [new FrameConfig()], actions = [new TrackLineConfig { Speed = 1f }] });
        // Half the bullets stand on an enemy, so every step strikes.
        var enemies = characters.GetAllEnemiesList();
        for (int i = 0; i < Bullets; i++)
        {
            var at = i % 2 == 0 ? enemies[i / 2 % Enemies].Position : new Vector3(random.Range(-50f, 50f), 0f, random.Range(-50f, 50f));
            _bullets.Add(_mgr.CreateBullet(_hero.NodeID, _hero, 9001, Vector3.Zero, false, 0, at + new Vector3(0f, 1f, 0f), null)!);
        }
        for (int i = 0; i < 3; i++) LogicStep();
        for (int i = 0; i < 3; i++) ViewStep();
        for (int i = 0; i < 3; i++) CreateAndRemove30();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        CfgReader.ResetForTests();
        BulletHelper.ResetForTests();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// One logic step of the 1,000 bullets, the order of the bullets' tree pass. Every second of steps the bullets go
    /// back to their starts: the tracks would otherwise carry them off their enemies over a long run, and a longer
    /// run would strike less.
    /// </summary>
    [Benchmark]
    public int LogicStep()
    {
        if (++_steps % RewindSteps == 0)
        {
            for (int i = 0; i < _bullets.Count; i++) _bullets[i].Position = _bullets[i].StartPos;
        }
        for (int i = 0; i < _bullets.Count; i++) _bullets[i].UpdateLogic(global::Game.LogicDeltaTime);
        return _bullets[0].FrameIndex;
    }

    /// <summary>One rendered frame at 60 per second of the 1,000 bullets' views.</summary>
    [Benchmark]
    public void ViewStep()
    {
        for (int i = 0; i < _bullets.Count; i++) _bullets[i].mMoveViewComponent!.UpdateView(1f / 60f);
    }

    /// <summary>30 bullets created, then removed by their own step, and one frame without logic time; divide the bytes by 30 for a bullet.</summary>
    [Benchmark]
    public int CreateAndRemove30()
    {
        for (int i = 0; i < Churn; i++) _churn.Add(_mgr!.CreateBullet(_hero!.NodeID, _hero, 9002)!);
        for (int i = 0; i < Churn; i++) _churn[i].UpdateLogic(global::Game.LogicDeltaTime);
        int removed = _churn.Count;
        _churn.Clear();
        // A frame applies the tree's pending joins and leaves, as the game's late update does.
        _host!.Step(0f);
        return removed;
    }
}
