/*
 * Times three depths of the same attack: the damage formula alone, the range cast alone, and a
 * full hit update that raises events. Setup places a hero at the origin with the enemies in front
 * of it, gives each enemy a trigger box carrying its node id, and steps the host once before the
 * first attack. The benchmarks share the hero, the sector and the result list, so Setup must have
 * finished before any of them runs.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Orvel.AM;
using Orvel.AM.Ranges;

namespace Velmora.Bench;

/// <summary>
/// The hit path of a battle: one damage evaluation, a 120 degree sector cast over 300 body boxes, and one attack
/// update of the hero counting all 300 enemies (a floating number each, to one listener).
/// </summary>
[MemoryDiagnoser]
public class CombatBench
{
    const int Targets = 300;

    sealed class Node : IActionNode
    {
        public bool isUpdating => true;
        public int updateCnt { get; set; }
        public object? data => null;
    }

    readonly List<int> _result = new(Targets);
    readonly Node _node = new();
    readonly Character.Attack.Data _attack = new();
    List<RangeConfig> _sector = [];
    DamagePara _para;
    Player? _hero;
    EngineHost? _host;
    float _floats;
    string _folder = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock() });
        global::Game.Create();
        var mgr = new CharacterMgr();
        global::Game.AddChild(null, mgr);
        // The global:: prefix is needed because plain Engine, inside Velmora.Bench, binds to the
        // Velmora.Bench.Engine namespace. The fixed seed repeats the same layout each run.
        var random = new global::Engine.Mathematics.Random(5);
        _hero = new Player { Position = Vector3.Zero, Rotation = Quaternion.Identity, CampType = (int)CampType.Player };
        _hero.Attr.SetAttr(AttrHash.AttackVal, 1f);
        mgr.CreateCharacter(_hero);
        int bodyLayer = LayerMask.NameToLayer("BodyRange");
        for (int i = 0; i < Targets; i++)
        {
            // Angles are measured from +Z, the way the unrotated hero faces: 30 degrees at
            // distance 4 gives x = 2, z = 3.46. The limits of 50 degrees and 8 m keep every enemy
            // inside the sector's 60 degrees to each side and radius of 9.
            float angle = random.Range(-50f, 50f) * MathF.PI / 180f;
            float distance = random.Range(1.5f, 8f);
            var enemy = new Enemy { Position = new Vector3(distance * MathF.Sin(angle), 0f, distance * MathF.Cos(angle)), CampType = (int)CampType.Enemy };
            // Hit points this far above the hero's attack value of 1 keep the enemies alive
            // through repeated attacks, so the number of targets holds.
            enemy.Attr.SetAttr(AttrHash.HPMax, 1e9f);
            enemy.Attr.SetAttr(AttrHash.HPCur, 1e9f);
            mgr.CreateCharacter(enemy);
            var body = new SceneObject("Body") { Layer = bodyLayer };
            // The centre is raised by half the box height of 2, so the box stands on the ground.
            body.Transform.Position = enemy.Position + new Vector3(0f, 1f, 0f);
            var box = body.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(0.8f, 2f, 0.8f);
            body.AddComponent<ColliderData>().NodeID = enemy.NodeID;
        }
        _host.Step(0.02f);
        _sector = [new RangeConfig { value = new SectorItem { radius = 9f, height = 3f, angle = 120f, offset = new Vector3(0f, 1f, 0f) } }];
        _attack.hitPointData = new HitPointData { HitID = 1, HitCampMask = (int)CampMask.Enemy };
        // The same attack data serves every run, and the same enemies have to count again in each.
        _attack.ignoreRepeatHitCheck = true;
        EventMgr.Instance.AddListener<DamageGroup>(EventDefine.RaiseFloatWord, group => _floats += group.totalDamage);
        _para = new DamagePara { damageRatio1 = 1.2f, damageRatio2 = [], hitterData = _hero, beHitterData = mgr.GetAllEnemiesList()[0] };
        for (int i = 0; i < 10; i++) HitPointAttack();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        // A folder that is still in use is left behind rather than failing the run; only
        // IOException is swallowed.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Benchmark]
    public float GetAttackDamage() => DamageMgr.GetAttackDamage(ref _para, out _);

    [Benchmark]
    public int CastSectorOver300Bodies()
    {
        _result.Clear();
        HitChecker.CastAttackRanges(_hero!.Position, _hero.Rotation, _sector, new HitCheckExParam(Vector3.Zero, 1f, 1f), _result,
            (int)CampMask.Enemy, _hero.CampType, _hero.NodeID);
        return _result.Count;
    }

    [Benchmark]
    public bool HitPointAttack()
    {
        // The count moves on before each attack, so every call presents itself as a later update
        // of the same node.
        _node.updateCnt++;
        return HitPoint.Attack(_hero!.NodeID, _sector, _hero, new HitCheckExParam(Vector3.Zero, 1f, 1f), _hero, _node, _attack);
    }
}
