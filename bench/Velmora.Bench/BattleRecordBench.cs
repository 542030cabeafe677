/*
 * Measures static battle record reads and a Lua table round trip, without running battle frames.
 * Setup builds ten assist effect rows as JSON, loads them through the config reader, then installs
 * a BattleSceneCtl around a hand-filled BattleData. The three read benchmarks pass no record, so
 * they depend on that installed scene. The round trip has its own state: one Lua table kept for
 * the whole run and a second record from FullRecord.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Backends.Headless;

namespace Velmora.Bench;

/// <summary>
/// The battle record's reads at every bullet creation and attack step, with 10 assist effects of three bullets each
/// and 30 battle attributes, through the current record of an installed battle controller; and a full input record's
/// script table written and read back.
/// </summary>
[MemoryDiagnoser]
public class BattleRecordBench
{
    const int Effects = 10;
    const int Attributes = 30;

    EngineHost? _host;
    string _folder = string.Empty;
    NLua.LuaTable? _table;
    BattleData _full = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock(), Backend = new HeadlessBackend() });
        string rows = AssistRows();
        // The loader must be set before LoadConfigsSync, which gets its text through it. Every
        // location but the assist effects yields an empty text.
        CfgReader.TextLoader = location => location == "Configs/AssistEffect" ? rows : "";
        CfgReader.LoadConfigsSync();

        var data = new BattleData();
        for (int i = 1; i <= Effects; i++) data.assistEffectIDs.Add(i);
        for (int i = 0; i < Attributes; i++) data.SetBattleAttr("Attr" + i, i * 0.5, false);
        // This is the entry GetBattleAttr looks up, added after the 30 numbered ones.
        data.SetBattleAttr(EBattleAttr.PickUpRange, 2, false);
        SceneCtlMgr.Create();
        SceneCtlMgr.Instance!.ChangeScene(new BattleSceneCtl(data, null, false), true, null, null);

        LuaMgr.ResetForTests();
        LuaMgr.Create();
        _table = LuaMgr.Instance!.Env!.NewTable();
        _full = FullRecord();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The table belongs to the Lua environment, so it is released before the manager is reset.
        _table?.Dispose();
        LuaMgr.ResetForTests();
        CfgReader.ResetForTests();
        _host?.Dispose();
        Directory.Delete(_folder, true);
    }

    // The last effect's last bullet: the cache lookup walks the whole list.
    [Benchmark]
    public float GetAssistPlayerBulletSizes() => BattleDataHelper.GetAssistPlayerBulletSizes(1000 + Effects * 10 + 2);

    /// <summary>
    /// The rows only list bullets from 1010 to 1102, so this id times a lookup that matches no
    /// effect.
    /// </summary>
    [Benchmark]
    public float GetAssistPlayerBulletATRs() => BattleDataHelper.GetAssistPlayerBulletATRs(999_999);

    [Benchmark]
    public float GetBattleAttr() => BattleDataHelper.GetBattleAttr(EBattleAttr.PickUpRange, 0);

    /// <summary>
    /// Calls write over the same table, so only the first save meets an empty one. The copy is new
    /// on each call and counts towards the measured allocation.
    /// </summary>
    [Benchmark]
    public int SaveAndLoadFullTable()
    {
        _full.SaveToTable(_table!);
        var copy = new BattleData();
        copy.LoadFromTable(_table!);
        return copy.skillList.Count;
    }

    static string AssistRows()
    {
        var text = new StringBuilder("{ \"Data\": {");
        for (int i = 1; i <= Effects; i++)
        {
            // Steps of 10 keep the three ids of each effect apart: effect 1 has 1010 to 1012,
            // effect 10 has 1100 to 1102. GetAssistPlayerBulletSizes repeats this formula to hit
            // the last one, so change both together.
            int b = 1000 + i * 10;
            text.Append(CultureInfo.InvariantCulture,
                $"{(i > 1 ? "," : "")} \"{i}\": {{ \"ID\": {i}, \"PlayerSKillID\": {i % 3 + 1}, \"PlayerSKillCDCV\": 0.5, \"PlayerSkillARCV\": 0.1, \"PlayerSkillDLCV\": 2, \"HitPointDRCV\": 0.1, \"BulletIDs\": [{b}, {b + 1}, {b + 2}], \"BulletSizeCVs\": [1.1, 1.2, 1.3], \"BulletATRCVs\": [1.0, 1.5, 2.0] }}");
        }
        return text.Append("} }").ToString();
    }

    static BattleData FullRecord()
    {
        var d = new BattleData { playerConfigID = 1, stageID = 101, weaponPath = "Weapon/Sword", weaponPos = "(0,1,0)", weaponRot = "(0,90,0)" };
        foreach (var list in new[] { d.skillList, d.skillLevel, d.passiveList, d.buffList, d.attrKeyList, d.petAttrKeyList, d.assistEffectIDs,
                     d.towerTalentSKillID, d.towerTalentBuffID, d.gainAffixIDs, d.dedAffixIDs, d.allTowerIDs, d.towersSkillIDs,
                     d.crystalAttrKeyList, d.lTowerAttrKeyList, d.rTowerAttrKeyList })
            list.AddRange([100, 103, 107]);
        // Three values match the three keys given to the lists above, so each key list and its
        // value list stay equally long.
        foreach (var list in new[] { d.attrValueList, d.petAttrValueList, d.crystalAttrValueList, d.lTowerAttrValueList, d.rTowerAttrValueList })
            list.AddRange([0.5f, 1.5f, 2.5f]);
        for (int i = 0; i < Attributes; i++) d.SetBattleAttr("Attr" + i, i * 0.5, false);
        d.SetEnemyAttr("AttackVal", 1.5f);
        return d;
    }
}
