/*
 * Measures one logic step of homing bullets that keep chasing and choosing targets. Setup builds
 * the managers, the hero, the enemies and the bullet configs in that order, since each bullet is
 * created from a registered config ID and a caster that already exists. Both benchmarks then go
 * through Step, which updates each bullet, feeds its locked target back as a hit, and at intervals
 * puts the bullets back at their starts so that they don't settle on their targets. The main
 * player and the bullet configs are static state, which Cleanup resets along with the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bullets;
using Bullets.BD;
using Engine;
using Orvel.AM;
using Platform.Assets;

namespace Velmora.Bench;

/// <summary>
/// Homing bullets in a battle: 300 standing enemies on a 100 x 100 area grid, the hero in the middle, 1,000 bullets
/// on the eight homing tracks and chains (125 each), and 100 lightning chains apart. Every step each chain bullet
/// also gets one hit check on its link, as its attack would raise it, so it chooses its next link among the 300.
/// </summary>
[MemoryDiagnoser]
public class HomingBulletBench
{
    const int Enemies = 300;
    const int Bullets = 1000;
    const int Lightnings = 100;
    const int RewindSteps = 30;
    const int MapSize = 100;

    readonly List<Bullet> _mixed = new(Bullets);
    readonly List<Bullet> _lightning = new(Lightnings);
    /// <summary>
    /// Holds one target at a time and is refilled for each bullet, so a step needs no new list per
    /// hit.
    /// </summary>
    readonly List<int> _hitters = new(1);
    EngineHost? _host;
    string _folder = string.Empty;
    /// <summary>
    /// Counts calls of Step for both lists together. The warm-up already uses six, so the first
    /// rewind comes on the 24th call after Setup.
    /// </summary>
    int _steps;

    /// <summary>
    /// Each row is the full action list of one bullet config, and its index becomes the config ID:
    /// row 0 is 9100, row 7 is 9107. A new row changes the share of bullets per kind, now 1,000 / 8
    /// = 125.
    /// </summary>
    static object[][] Kinds() =>
    [
        [new TrackLockConfig { Speed = 2f, IsDynamicTrack = true }],
        [new TrackLockMainPlayerConfig { Speed = 2f, DestroyDis = 0f }],
        [new TrackRandomArcLockConfig { ArcSpeed = 1f, FindRange = 20f, MinOffset = new Vector3(2f, 0f, 1f), MaxOffset = new Vector3(3f, 0f, 2f), ArriveDis = 0f }],
        [new TrackRepeatedLockConfig { Speed = 3f, FindRange = 20f, OverTime = 0.1f }],
        [new FollowTargetConfig(), new ChangeTrackDirectionConfig { FindType = BulletFindTargetType.RangeRandomTarget, FindRange = 20f }, new TrackLineConfig { Speed = 1f }],
        [new SwordBulletWaitReturnConfig { WaitReturnTime = 0.1f, DestroyDis = 0f }],
        [Lightning()],
        [new SingleLockChainConditionConfig { ConditionSelector = [new SingleLockChainConditionBaseConfig { Range = 9f }] }, new TrackLockConfig { Speed = 1f, IsDynamicTrack = true }],
    ];

    /// <summary>
    /// Builds a new config on each call, so the mixed kind and the lightning-only config 9200 do
    /// not share one object.
    /// </summary>
    static LightningChainConditionConfig Lightning() =>
        new() { ConditionSelector = [new LightningChainBaseConfig { Speed = 1f, StartRange = 30f, PopRange = 30f, EnemyMaxHitCount = 99, BulletMaxHitCount = 999 }] };

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock() });
        global::Game.Create();
        var characters = new CharacterMgr();
        global::Game.AddChild(null, characters);
        var aoi = new AOIMgr();
        global::Game.AddChild(null, aoi);
        // The grid covers 100 x 100 cells of size 1, the same span the enemy positions are drawn
        // from.
        aoi.Init(new AStarMapDataSO { MapX = MapSize, MapY = MapSize, GridSize = 1f });
        var mgr = new BulletMgr();
        global::Game.AddChild(null, mgr);
        var random = new global::Engine.Mathematics.Random(7);
        var center = new Vector3(MapSize / 2f, 0f, MapSize / 2f);
        var hero = new Player { Position = center, Rotation = Quaternion.Identity, CampType = (int)CampType.Player };
        characters.CreateCharacter(hero);
        CharacterMgr.MainPlayer = hero;
        var heroCell = new AOIComponent();
        heroCell.EnableUpdateAStarGrid(false, 0);
        hero.AddChild(heroCell);
        for (int i = 0; i < Enemies; i++)
        {
            var enemy = new Enemy { Position = new Vector3(random.Range(0f, MapSize), 0f, random.Range(0f, MapSize)), CampType = (int)CampType.Enemy, Radius = 0.5f };
            characters.CreateCharacter(enemy);
            var component = new AOIComponent();
            component.EnableUpdateAStarGrid(false, 0);
            enemy.AddChild(component);
        }
        var kinds = Kinds();
        for (int k = 0; k < kinds.Length; k++)
            BulletHelper.AddMachineConfig(9100 + k, new BulletConfig { IsLoopBullet = true, frames = [new FrameConfig()], actions = [.. kinds[k]] });
        BulletHelper.AddMachineConfig(9200, new BulletConfig { IsLoopBullet = true, frames = [new FrameConfig()], actions = [Lightning()] });
        for (int i = 0; i < Bullets; i++)
        {
            var at = center + new Vector3(random.Range(-20f, 20f), 0f, random.Range(-20f, 20f));
            // The remainder deals the kinds out in turn: bullets 0, 8 and 16 get config 9100,
            // bullet 9 gets 9101.
            var bullet = mgr.CreateBullet(hero.NodeID, hero, 9100 + i % kinds.Length, Vector3.Zero, false, 0, at, null)!;
            bullet.FollowNodeID = hero.NodeID;
            _mixed.Add(bullet);
        }
        for (int i = 0; i < Lightnings; i++)
            _lightning.Add(mgr.CreateBullet(hero.NodeID, hero, 9200, Vector3.Zero, false, 0, center + new Vector3(random.Range(-20f, 20f), 0f, random.Range(-20f, 20f)), null)!);
        for (int i = 0; i < 3; i++)
        {
            MixedStep();
            LightningStep();
        }
        // A bullet that ended would make the step cheaper than it is.
        int ended = _mixed.Count(static b => b.IsForceDestroy) + _lightning.Count(static b => b.IsForceDestroy);
        // Stops the run instead of reporting a figure for fewer live bullets; it covers only what
        // ended in the three warm-up rounds.
        if (ended > 0) throw new InvalidOperationException(ended + " bullets ended during the warm-up");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        CharacterMgr.MainPlayer = null;
        _host?.Dispose();
        BulletHelper.ResetForTests();
        // An IOException here, which includes a folder that is already gone, does not fail the
        // finished run.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>One logic step of the 1,000 mixed bullets with the chains' hit checks; every second they go back to their starts.</summary>
    [Benchmark]
    public int MixedStep() => Step(_mixed);

    /// <summary>One logic step of the 100 lightning chains, each choosing its next link among the 300 enemies.</summary>
    [Benchmark]
    public int LightningStep() => Step(_lightning);

    int Step(List<Bullet> bullets)
    {
        // Only positions are set back, and before the update, so a rewinding step still moves each
        // bullet once from its start; locks and frame counts carry on.
        if (++_steps % RewindSteps == 0)
        {
            for (int i = 0; i < bullets.Count; i++) bullets[i].Position = bullets[i].StartPos;
        }
        // One hit record serves the whole step; its caster and the list it refers to are changed
        // before each HitOnce.
        var hit = new OnHitData { BeHitterList = _hitters };
        for (int i = 0; i < bullets.Count; i++)
        {
            var bullet = bullets[i];
            bullet.UpdateLogic(global::Game.LogicDeltaTime);
            // Read after the update, so the hit goes to the target the bullet holds now. A value
            // of -1 or 0 counts as no target, and the bullet gets no hit check.
            if (bullet.SingleLockTargetNodeID is -1 or 0) continue;
            _hitters.Clear();
            _hitters.Add(bullet.SingleLockTargetNodeID);
            hit.CasterEntityID = bullet.NodeID;
            bullet.HitOnce(hit);
        }
        // Gives the benchmark a result to return; the list must hold at least one bullet.
        return bullets[0].FrameIndex;
    }
}
