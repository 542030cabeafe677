using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Backends.Headless;

namespace Velmora.Bench;

/// <summary>
/// The stage referee on the sample tables with a wave file of 100 entries of 10 enemies each (half on fixed born
/// points, half drawn around random ones). <see cref="UpdateLogic"/>: one logic step with 300 registered and
/// tracked characters under a cap raised to 1,000 (at 300 the cap stops the wave clock) and the whole list waiting,
/// so the step releases nothing (the per-second raise included).
/// <see cref="LoadEnemyOrder"/>: the whole list built again from the file.
/// </summary>
[MemoryDiagnoser]
public class BattleLogicBench
{
    const int Characters = 300;
    const int Entries = 100;
    const int EnemiesPerEntry = 10;
    const float Step = 1f / 30f;
    const string WaveFile = "Configs/StageRefresh_1";

    EngineHost? _host;
    string _folder = string.Empty;
    BattleLogic _logic = null!;
    BattleLogic _loader = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock(), Backend = new HeadlessBackend() });
        string root = ConfigLoadBench.FindRoot();
        string configs = Path.Combine(root, "content", "Configs");
        string waves = WaveRows();
        CfgReader.TextLoader = location => location == WaveFile ? waves : File.ReadAllText(Path.Combine(configs, Path.GetFileName(location) + ".json"));
        CfgReader.LoadConfigsSync();
        GlobalDefine.Init();
        global::Game.Create();
        var mgr = new CharacterMgr();
        global::Game.AddChild(null, mgr);
        var scene = SceneMachineData.Parse(File.ReadAllText(Path.Combine(root, "content", "SceneData", "Stage_Meadow_data.json")));

        _loader = new BattleLogic { mStageID = 101, mSceneMachineData = scene };
        _logic = new BattleLogic { mStageID = 101, mSceneMachineData = scene };
        _logic.LoadEnemyOrder();
        // The list waits far ahead, so no step releases an entry.
        for (int i = 0; i < _logic.orderList.Count; i++)
        {
            var entry = _logic.orderList[i];
            entry.Time = int.MaxValue / 2;
            _logic.orderList[i] = entry;
        }
        for (int i = 0; i < Characters; i++)
        {
            var enemy = new Enemy(5000 + i) { Position = new Vector3(i % 20, 0f, i / 20), Rotation = Quaternion.Identity, CampType = (int)CampType.Enemy };
            mgr.CreateCharacter(enemy);
            _logic.currentEnemy[enemy.NodeID] = 2001;
        }
        // Above the 300 the cap would stop the wave clock, and the step with it.
        _logic.maxEnemyCount = 1000;
        _logic.IsBegin = true;
        _logic.isBattling = true;
        if (_logic.orderList.Count != Entries) throw new InvalidOperationException("the wave list has " + _logic.orderList.Count + " entries");
    }

    /// <summary>Template 1: entries a second apart, each ten enemies of group 1; odd entries on random born points.</summary>
    static string WaveRows()
    {
        var text = new StringBuilder("{\"Data\": {\"1\": {");
        for (int i = 1; i <= Entries; i++)
        {
            if (i > 1) text.Append(',');
            int mode = i % 2 == 0 ? 1 : 2;
            int born = mode == 1 ? 1 : 2;
            text.Append(CultureInfo.InvariantCulture, $$"""
                "{{i}}": {"TemplateID": 1, "Order": {{i}}, "Time": {{i}}, "Mode": {{mode}}, "BornID": {{born}}, "EnemyCombination": [[1, {{EnemiesPerEntry}}]],
                "EnemyRefreshInterval": 500, "DropID": [1], "DisplayOrder": {{i}}, "Tips": "", "TipIcon": "", "SceneEvent": "", "MonsterLevel": 1}
                """);
        }
        return text.Append("}}}").ToString();
    }

    [Benchmark]
    public void UpdateLogic() => _logic.UpdateLogic(Step);

    [Benchmark]
    public int LoadEnemyOrder()
    {
        _loader.orderList.Clear();
        _loader.LoadEnemyOrder();
        return _loader.orderList.Count;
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
