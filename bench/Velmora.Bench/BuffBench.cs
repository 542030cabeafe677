/*
 * Times BuffMgr.UpdateLogic by calling it directly, with no host frames in between. Setup supplies
 * hit, buff action and buff rows as inline JSON, adds the character, AOI and buff managers to the
 * game tree, and splits one enemy list in two: the first 100 hold the lasting buffs and the other
 * 200 receive short ones from Churn. Both benchmarks work on the same buff manager. Setup ends by
 * running Churn itself, so measuring starts with adds and expiries already overlapping.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Buffs;
using Engine;
using Platform.Assets;

namespace Velmora.Bench;

/// <summary>
/// Buff manager steps among 300 enemies on a 30 x 30 grid. <see cref="Step"/>: 100 live buffs on 100 holders, a third
/// damage over time every 0.1 s with area 3, a third attribute changes, a third single-time stacks of three layers.
/// <see cref="Churn"/>: the same plus 10 short buffs added and 10 expiring per step on the other 200 enemies.
/// </summary>
[MemoryDiagnoser]
public class BuffBench
{
    const int CharacterCount = 300;
    const int Holders = 100;
    const int ChurnPerStep = 10;
    /// <summary>
    /// Must match a row in the Configs/Buff text in Setup; its Duration there, 0.3, is what makes
    /// these buffs short.
    /// </summary>
    const int ChurnBuff = 8004;

    EngineHost? _host;
    string _folder = string.Empty;
    CharacterMgr? _mgr;
    AOIMgr? _aoi;
    BuffMgr? _buffs;
    readonly List<Enemy> _enemies = new();
    /// <summary>
    /// Offset into the enemies after the holders, from 0 to 199; it carries over from one Churn
    /// call to the next.
    /// </summary>
    int _churnCursor;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock() });
        var texts = new Dictionary<string, string>
        {
            ["Configs/HitPoint"] = """{"Data": {"8800": {"HitID": 8800, "DamageRatio1": 1.0}}}""",
            ["Configs/BuffAction"] = """
                {"Data": {
                  "8101": {"BuffActionID": 8101, "ClassName": "DotDamage", "Arg1": "8800", "Arg2": "0.1", "Arg3": "0", "Arg4": "3"},
                  "8102": {"BuffActionID": 8102, "ClassName": "ChangeAttr", "Arg1": "AttackVal", "Arg2": "1", "Arg3": "0.1", "Arg4": "1"},
                  "8103": {"BuffActionID": 8103, "ClassName": "ChangeAttr", "Arg1": "GroundMoveSpeed", "Arg2": "0", "Arg3": "0.5", "Arg4": "1"}
                }}
                """,
            ["Configs/Buff"] = """
                {"Data": {
                  "8001": {"BuffID": 8001, "BuffActions": [8101], "Duration": 0, "AddType": 1, "MaxLayer": 1},
                  "8002": {"BuffID": 8002, "BuffActions": [8102], "Duration": 0, "AddType": 1, "MaxLayer": 1},
                  "8003": {"BuffID": 8003, "BuffActions": [8103], "Duration": 100000, "AddType": 3, "MaxLayer": 3},
                  "8004": {"BuffID": 8004, "BuffActions": [8102], "Duration": 0.3, "AddType": 1, "MaxLayer": 1}
                }}
                """,
        };
        CfgReader.TextLoader = location => texts.GetValueOrDefault(location, "");
        CfgReader.LoadConfigsSync();
        _mgr = new CharacterMgr();
        Game.AddChild(null, _mgr);
        _aoi = new AOIMgr();
        Game.AddChild(null, _aoi);
        _aoi.Init(new AStarMapDataSO { MapX = 30, MapY = 30, GridSize = 1f });
        _buffs = new BuffMgr();
        Game.AddChild(null, _buffs);
        // The fixed seed gives the same layout in each run, so results can be compared.
        var random = new System.Random(11);
        for (int i = 0; i < CharacterCount; i++)
        {
            var enemy = new Enemy
            {
                CampType = (int)CampType.Enemy,
                Position = new Vector3((float)random.NextDouble() * 30f, 0f, (float)random.NextDouble() * 30f),
                Radius = 0.5f,
            };
            _mgr.CreateCharacter(enemy);
            var aoi = new AOIComponent();
            aoi.EnableUpdateAStarGrid(false, 0);
            enemy.AddChild(aoi);
            enemy.Attr.SetAttr(AttrHash.HPMax, 1e6f);
            // A million HP against a base attack of 1 leaves the damage over time far from
            // emptying an enemy during the run.
            enemy.Attr.SetAttr(AttrHash.HPCur, 1e6f);
            enemy.Attr.SetAttr(AttrHash.AttackVal, 1f);
            _enemies.Add(enemy);
        }
        for (int i = 0; i < Holders; i++)
        {
            int id = _enemies[i].NodeID;
            // Rows rotate by index: holder 0 gets 8001, holder 1 gets 8002, holder 2 gets 8003,
            // holder 3 gets 8001 again. Of 100 holders, 34 get the first row and 33 each of the
            // others.
            int row = 8001 + i % 3;
            // Row 8003 allows three layers, so it is applied three times to fill its stack.
            int applications = row == 8003 ? 3 : 1;
            for (int a = 0; a < applications; a++) _buffs.AddBuff(row, true, id, id, id, id);
        }
        // 200 calls of 10 adds make 2,000, which is ten rounds over the 200 churned enemies.
        for (int i = 0; i < 200; i++) Churn();
    }

    [Benchmark]
    public void Step() => _buffs!.UpdateLogic(Game.LogicDeltaTime);

    [Benchmark]
    public void Churn()
    {
        var buffs = _buffs!;
        for (int i = 0; i < ChurnPerStep; i++)
        {
            int id = _enemies[Holders + _churnCursor].NodeID;
            // The wrap keeps the index within 100 to 299, so the holders are never touched. With
            // 10 adds per call, an enemy's turn comes again after 20 calls.
            _churnCursor = (_churnCursor + 1) % (CharacterCount - Holders);
            buffs.AddBuff(ChurnBuff, true, id, id, id, id);
        }
        buffs.UpdateLogic(Game.LogicDeltaTime);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The nodes leave in the reverse of the order they joined, buffs first. The null checks
        // let this run after a Setup that stopped partway.
        if (_buffs is not null) Game.RemoveChild(null, _buffs);
        if (_aoi is not null) Game.RemoveChild(null, _aoi);
        if (_mgr is not null) Game.RemoveChild(null, _mgr);
        _host?.Dispose();
        // Setup only names the folder and does not create it, so it may not exist here.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }
}
