using System.Numerics;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Backends.Headless;

namespace Velmora.Bench;

/// <summary>
/// The battle's pick-ups and its resume record on the sample tables. <see cref="FlyStep300"/>: one view step of 300
/// items flying to the hero; an item that comes within 4 m is put back on its ring 20 m out, so all 300 keep flying.
/// <see cref="FullSave"/>: <c>OnSaveRevertData</c> for a hero holding 30 automatic skills and three live towers,
/// with no script host (no "SaveBattle" handler).
/// </summary>
[MemoryDiagnoser]
public class BattleItemBench
{
    const int Items = 300;
    const int Skills = 30;
    const float Step = 1f / 30f;
    const float Ring = 20f;

    EngineHost? _host;
    string _folder = string.Empty;
    BattleLogic _logic = null!;
    readonly List<BattleItem> _items = new(Items);
    readonly List<Vector3> _starts = new(Items);

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock(), Backend = new HeadlessBackend() });
        string configs = Path.Combine(ConfigLoadBench.FindRoot(), "content", "Configs");
        string skills = SkillTable(File.ReadAllText(Path.Combine(configs, "Skill.json")));
        CfgReader.TextLoader = location => Path.GetFileName(location) == "Skill" ? skills : File.ReadAllText(Path.Combine(configs, Path.GetFileName(location) + ".json"));
        CfgReader.LoadConfigsSync();
        GlobalDefine.Init();
        global::Game.Create();
        var characters = new CharacterMgr();
        global::Game.AddChild(null, characters);
        _logic = new BattleLogic();
        global::Game.AddChild(null, _logic);
        var itemMgr = new BattleItemMgr();
        global::Game.AddChild(null, itemMgr);

        var hero = new Player { IsSelfPlayer = true, Position = Vector3.Zero, Rotation = Quaternion.Identity, CampType = (int)CampType.Player };
        characters.CreateCharacter(hero);
        var skillMgr = new SkillMgrComponent();
        hero.AddChild(skillMgr);
        for (int i = 0; i < Skills; i++) skillMgr.AddSkill(31001 + i);
        for (int i = 0; i < 3; i++)
        {
            var tower = new Tower { Position = new Vector3(3f * i, 0f, 5f), Rotation = Quaternion.Identity, CampType = (int)CampType.Player };
            characters.CreateCharacter(tower);
            tower.Attr.SetAttr(AttrHash.HPMax, 500f);
            tower.Attr.SetAttr(AttrHash.HPCur, 500f);
            _logic.mAllTower[tower.NodeID] = new TowerData { ServerNodeID = tower.NodeID, TowerID = 4001 + i, IsCrystal = i == 0 };
        }

        // Item 1 is experience collected by flight.
        for (int i = 0; i < Items; i++)
        {
            float a = MathF.Tau * i / Items;
            var start = new Vector3(MathF.Cos(a) * Ring, BattleItemMgr.ItemHeight, MathF.Sin(a) * Ring);
            var item = itemMgr.CreateItem(new DropItem(1, 1, start))!;
            item.mStartCollecting = true;
            _items.Add(item);
            _starts.Add(item.Position);
        }
        _host.Step(0f);
        for (int i = 0; i < 200; i++) FlyStep300();
        for (int i = 0; i < 20; i++) FullSave();
        Console.WriteLine("// BattleItemBench: saved skills " + _logic.revertData!.skillIDList.Count + ", towers " + _logic.revertData.towerAttrDict.Count
            + ", items collected " + _items.Count(i => i.IsDead) + ", flying forward " + _items.Count(i => i.flyPhase == FlyPhase.Forward));
    }

    /// <summary>The sample table with 30 more automatic skills 31001..31030, copies of 30001's first level.</summary>
    static string SkillTable(string sample)
    {
        var table = JsonNode.Parse(sample)!;
        var row = table["Data"]!["30001"]!["1"]!;
        for (int i = 0; i < Skills; i++)
        {
            var copy = row.DeepClone();
            copy["SkillID"] = 31001 + i;
            table["Data"]![(31001 + i).ToString(System.Globalization.CultureInfo.InvariantCulture)] = new JsonObject { ["1"] = copy };
        }
        return table.ToJsonString();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        CfgReader.ResetForTests();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>One view step of the 300 flying items (the goal: at most 0.3 ms, 0 B).</summary>
    [Benchmark]
    public int FlyStep300()
    {
        int near = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            item.UpdateView(Step);
            var p = item.Position;
            if (p.X * p.X + p.Z * p.Z >= 16f) continue;
            item.Position = _starts[i];
            item.flyPhase = FlyPhase.Forward;
            item.flySpeed = GlobalDefine.ItemFlyToCharacterMinSpeed;
            near++;
        }
        return near;
    }

    /// <summary>The whole resume record written: referee counters, 30 skills, the hero's attributes, three towers.</summary>
    [Benchmark]
    public int FullSave()
    {
        _logic.OnSaveRevertData();
        return _logic.revertData!.skillIDList.Count;
    }
}
