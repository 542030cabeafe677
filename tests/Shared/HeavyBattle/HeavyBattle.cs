using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Backends;
using Platform.Assets;

namespace Velmora.Bench.HeavyBattle;

/// <summary>What the heavy battle adds to its 300 enemies, so a run can leave parts out to see their cost.</summary>
[Flags]
public enum HeavyParts
{
    EnemiesOnly = 0,
    Bullets = 1,
    Buffs = 2,
    Effects = 4,
    All = Bullets | Buffs | Effects,
}

/// <summary>
/// The heavy battle: the sample content with a bench-only stage (901, the meadow) whose wave list brings 300
/// goblins and wisps too tough to fall, each with its health bar; then 1,000 drifting loop bullets of the hero's
/// striking them, 100 lasting buffs on them and 200 looping effects among them. The stage row, its wave file and
/// the loop bullet live only in the field's content copy, never in the shipped stage list. Shared by the
/// benchmarks and the tests.
/// </summary>
public sealed class HeavyBattle : IDisposable
{
    public const int StageID = 901;
    public const int Enemies = 300;
    public const int Bullets = 1000;
    public const int BuffCount = 100;
    public const int Effects = 200;
    public const int LoopBulletID = 909001;
    public const int ChurnBulletID = 104001;
    const int LastingBuffID = 5015;
    const int Seed = 52;
    const float FrameSeconds = 1f / 60f;
    static readonly int[] LoopingEffectIDs = [7002, 7005, 7008];

    readonly EngineHost _host;
    readonly string _root;

    readonly HeavyParts _parts;
    readonly int _enemies;
    readonly int _bullets;

    HeavyBattle(EngineHost host, string root, HeavyParts parts, int enemies = Enemies, int bullets = Bullets)
    {
        _host = host;
        _root = root;
        _parts = parts;
        _enemies = enemies;
        _bullets = bullets;
    }

    public Player Hero { get; private set; } = null!;

    /// <summary>What the battle logged, so a run can show its errors and warnings.</summary>
    public LogCapture Logs { get; } = new();

    /// <summary>The distinct errors, exceptions and warnings logged so far.</summary>
    public IEnumerable<string> Problems() =>
        Logs.Messages(LogType.Error).Concat(Logs.Messages(LogType.Exception)).Concat(Logs.Messages(LogType.Warning)).Distinct();

    /// <summary>
    /// Copies the sample content to a new folder with the bench-only stage laid over it; the host's data folder
    /// goes beside it. Returns the folder holding both. raiseCap lifts the enemy cap for the heavy battle's 300.
    /// </summary>
    public static string PrepareFolder(int enemies = Enemies, bool raiseCap = true)
    {
        string repo = RepoRoot();
        string root = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        string content = Path.Combine(root, "content");
        CopyTree(Path.Combine(repo, "content"), content);
        CopyTree(Path.Combine(AppContext.BaseDirectory, "HeavyBattle", "Content"), content);
        string configs = Path.Combine(content, "Configs");
        Edit(Path.Combine(configs, "StageMotif.json"), data =>
        {
            var row = data["101"]!.DeepClone();
            row["StageID"] = StageID;
            row["TemplateID"] = StageID;
            row["EventIDs"] = new JsonArray();
            row["FirstBD"] = new JsonArray();
            data[StageID.ToString(System.Globalization.CultureInfo.InvariantCulture)] = row;
        });
        if (enemies != Enemies) Edit(Path.Combine(configs, "StageRefresh_Heavy.json"), data => Waves(data, enemies));
        Edit(Path.Combine(configs, "StageRefreshIndex.json"), data =>
            data["StageRefresh_Heavy"] = new JsonObject { ["FileName"] = "StageRefresh_Heavy", ["MinValue"] = StageID, ["MaxValue"] = StageID });
        // The shipped cap holds a wave back while the field is full; the heavy battle fills it past 300.
        if (raiseCap)
        {
            Edit(Path.Combine(configs, "GlobalData.json"), data =>
                data["MaxEnemyCount"] = new JsonObject { ["ID"] = "MaxEnemyCount", ["Value"] = Math.Max(1000, enemies + 100).ToString(System.Globalization.CultureInfo.InvariantCulture) });
        }
        if (raiseCap) HeavyPools(configs);
        Directory.CreateDirectory(Path.Combine(root, "data"));
        return root;
    }

    /// <summary>
    /// The heavy battle's own measured pool counts (bench effect-marks heavy) over the shipped ones: effect assets
    /// by id, floating numbers by GlobalData key.
    /// </summary>
    static void HeavyPools(string configs)
    {
        var counts = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "HeavyBattle", "PoolCounts.json")))!.AsObject();
        Edit(Path.Combine(configs, "PlayEffectAsset.json"), data =>
        {
            foreach (var (asset, count) in counts["PlayEffectAsset"]!.AsObject()) data[asset]!["PoolCount"] = count!.GetValue<int>();
        });
        Edit(Path.Combine(configs, "GlobalData.json"), data =>
        {
            foreach (var (key, count) in counts["GlobalData"]!.AsObject()) data[key] = new JsonObject { ["ID"] = key, ["Value"] = count!.GetValue<int>().ToString(System.Globalization.CultureInfo.InvariantCulture) };
        });
    }

    /// <summary>The heavy wave list cut or repeated to bring the given number of enemies, ten an entry, ten entries a second.</summary>
    static void Waves(JsonObject data, int enemies)
    {
        var stage = data[StageID.ToString(System.Globalization.CultureInfo.InvariantCulture)]!.AsObject();
        var entries = stage.Select(e => e.Value!.DeepClone()).ToList();
        stage.Clear();
        for (int i = 0; i < enemies / 10; i++)
        {
            var entry = entries[i % entries.Count].DeepClone();
            entry["Order"] = i + 1;
            entry["DisplayOrder"] = i + 1;
            entry["Time"] = i / 10;
            stage[(i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)] = entry;
        }
    }

    /// <summary>The folder holding Velmora.sln, above the running program.</summary>
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.sln"))) return dir.FullName;
        }
        throw new InvalidOperationException("Velmora.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Host options for the folder: its data path and the shipped built-in resources.</summary>
    public static EngineHostOptions Options(string root, IEngineBackend backend) => new()
    {
        PersistentDataPath = Path.Combine(root, "data"),
        BuiltInResourcesPath = Path.Combine(RepoRoot(), "src", "Velmora", "BuiltIn"),
        Clock = new ManualClock(),
        Backend = backend,
        ScreenWidth = 1280,
        ScreenHeight = 720,
    };

    /// <summary>
    /// On a host made from <see cref="Options"/>: the managers as the start-up makes them, then the bench stage
    /// entered, filled and warmed.
    /// </summary>
    public static HeavyBattle Start(EngineHost host, string root, HeavyParts parts = HeavyParts.All, int enemies = Enemies, int bullets = Bullets)
    {
        var battle = new HeavyBattle(host, root, parts, enemies, bullets);
        battle.Build();
        return battle;
    }

    /// <summary>
    /// On a host made from <see cref="Options"/>: the shipped sample stage (101) entered as the start-up does, its
    /// hero, towers and crystal unbreakable, then run with the main camera off until seconds of stage time have passed.
    /// </summary>
    public static HeavyBattle StartSample(EngineHost host, string root, float seconds)
    {
        var battle = new HeavyBattle(host, root, HeavyParts.EnemiesOnly);
        battle.StartManagers();
        battle.Enter(SampleStageID);
        var camera = Camera.Main!;
        camera.Enabled = false;
        battle.Frames((int)(seconds / FrameSeconds));
        camera.Enabled = true;
        return battle;
    }

    public const int SampleStageID = 101;

    void Build()
    {
        StartManagers();
        Enter(StageID);
        var characters = CharacterMgr.Instance!;
        RunUntil(() => characters.GetAllEnemiesList().Count >= _enemies, 3600, _enemies + " enemies");
        Fill();
    }

    void StartManagers()
    {
        ResetStatics();
        ComponentRegistry.RegisterAssembly(typeof(UIManager).Assembly);
        AssetsMgr.LooseContentRoot = Path.Combine(_root, "content");
        Require(AssetsMgr.Create(), "the asset manager");
        var init = AssetsMgr.Instance!.InitAssetsSetting();
        RunUntil(() => init.IsCompleted, 600, "the asset settings");
        if (!init.IsCompletedSuccessfully) throw new InvalidOperationException("asset settings failed", init.Exception);
        GameScriptTypes.Register();
        GameConfigTypes.Register();
        Require(LuaMgr.Create(), "the script host");
        LuaMgr.Instance!.StartUpLua();
        CfgReader.LoadConfigsSync();
        Language.Instance.SetLanguageType(LanguageType.English);
        Require(SceneCtlMgr.Create(), "the scene controller");
        Require(UIManager.Create(), "the panel manager");
        Require(AudioManager.Create(), "the audio manager");
        EventSystemMgr.Instance.Create();
        PureAPI.SeedAllRandom(Seed);
    }

    /// <summary>Enters a stage and waits for its start; nothing the enemies do may end it, as the field is what is measured.</summary>
    void Enter(int stage)
    {
        World.EnterBattle(new BattleData { playerConfigID = 1001, stageID = stage, allTowerIDs = [4001, 4002, 4003] }, null);
        RunUntil(() => BattleLogic.Instance is { IsBegin: true } && CharacterMgr.MainPlayer is not null, 1800, "the battle's start");
        Hero = CharacterMgr.MainPlayer!;
        Unbreakable(Hero);
        foreach (var tower in CharacterMgr.Instance!.GetAllTowersList()) Unbreakable(tower);
    }

    void Fill()
    {
        var characters = CharacterMgr.Instance!;
        var enemies = characters.GetAllEnemiesList();
        var random = new global::Engine.Mathematics.Random(Seed);
        var bullets = global::Bullets.BulletMgr.Instance!;
        for (int i = 0; i < _bullets && _parts.HasFlag(HeavyParts.Bullets); i++)
        {
            var at = enemies[i % enemies.Count].Position + new Vector3(random.Range(-1.5f, 1.5f), 1f, random.Range(-1.5f, 1.5f));
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Range(0f, MathF.Tau));
            Require(bullets.CreateBullet(Hero.NodeID, Hero, LoopBulletID, Vector3.Zero, false, 0, at, rotation) is not null, "a loop bullet");
        }
        var buffs = Buffs.BuffMgr.Instance!;
        for (int i = 0; i < BuffCount && _parts.HasFlag(HeavyParts.Buffs); i++) Require(buffs.TryAddBuff(Hero, enemies[i], LastingBuffID), "a lasting buff");
        // All 200 looping effects play whether their instances arrive at once (warm pools) or load meanwhile:
        // the thinning counts arrived instances only, so it is off while they are asked for.
        var effects = EffectMgr.Instance!;
        int thinFrom = effects.EdgeEffectCount;
        effects.EdgeEffectCount = 0;
        for (int i = 0; i < Effects && _parts.HasFlag(HeavyParts.Effects); i++)
        {
            var at = enemies[i % enemies.Count].Position;
            EffectEmitter.PlayEffect(LoopingEffectIDs[i % LoopingEffectIDs.Length], Hero.NodeID, null, Vector3.Zero, 1f, at, Quaternion.Identity, 0, null, false, false, null);
        }
        effects.EdgeEffectCount = thinFrom;
        Frames(240);
    }

    /// <summary>What a previous battle in this process left in the game's statics.</summary>
    static void ResetStatics()
    {
        LuaMgr.ResetForTests();
        LuaScriptTypes.ResetForTests();
        AssetsMgr.ResetForTests();
        GameContext.Current.ResetLoopForTests();
        Singleton<App>.ResetForTests();
        Language.ResetForTests();
        CoreSave.ResetForTests();
        ShieldedWordMgr.ResetForTests();
        CfgReader.ResetForTests();
        BattleRunning.Query = null;
        Singleton<EventSystemMgr>.ResetForTests();
        CharacterMgr.ResetForTests();
        AOIGrid.ResetNearestEnemy();
        EnemyFactory.OnChangeScene();
        FollowerFactory.OnChangeScene();
        BattleLogic.SetForTests(null);
    }

    static void Unbreakable(ICharacter character)
    {
        character.Attr.SetAttr(AttrHash.HPMax, 1e12f);
        character.Attr.SetAttr(AttrHash.HPCur, 1e12f);
    }

    void Require(bool done, string what)
    {
        if (!done) throw new InvalidOperationException("the heavy battle could not make " + what + "; logged:\n" + string.Join("\n", Problems().Take(20)));
    }

    void RunUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            _host.Step(FrameSeconds);
            // Loads finish on worker threads; on a loaded machine the frames would otherwise outrun them.
            Thread.Sleep(1);
        }
        if (!condition()) throw new InvalidOperationException("the heavy battle did not reach " + what + " within " + maxFrames + " frames (field: " + Census() + "); logged:\n" + string.Join("\n", Problems().Take(20)));
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) _host.Step(FrameSeconds);
    }

    /// <summary>One frame of 1/60 s.</summary>
    public void Frame() => _host.Step(FrameSeconds);

    /// <summary>What the field holds now, to check the measured battle is the heavy one.</summary>
    public string Census()
    {
        int bars = 0;
        foreach (var enemy in CharacterMgr.Instance!.GetAllEnemiesList())
        {
            if (enemy.GetChild<BloodBarComponent>() is { bloodBar: not null }) bars++;
        }
        int buffs = 0;
        foreach (var enemy in CharacterMgr.Instance.GetAllEnemiesList()) buffs += Buffs.BuffMgr.Instance!.GetBuffs(enemy.NodeID, LastingBuffID).Count;
        // Enemies a camera drew last frame (a visible renderer of their model).
        int inView = 0;
        foreach (var enemy in CharacterMgr.Instance.GetAllEnemiesList())
        {
            if (enemy.modelRoot?.SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>(true).Any(static r => r.IsVisible) == true) inView++;
        }
        return "enemies " + CharacterMgr.Instance.GetAllEnemiesList().Count + " (" + inView + " in view), bullets " + (global::Bullets.BulletMgr.Instance!.mBulletList?.Count ?? 0)
            + ", buffs " + buffs + ", effects " + EffectMgr.Instance!.GetPlayingEffectCount() + ", bars " + bars;
    }

    static void Edit(string path, Action<JsonObject> edit)
    {
        var document = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        edit(document["Data"]!.AsObject());
        File.WriteAllText(path, document.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
    }

    static void CopyTree(string source, string target)
    {
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, true);
        }
    }

    public void Dispose()
    {
        Logs.Dispose();
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }
}
