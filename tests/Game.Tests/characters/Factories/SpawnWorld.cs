using System.Numerics;
using Engine;
using Orvel.AM;
using Platform.Assets;

namespace Game.Tests.Characters.Factories;

/// <summary>
/// One battle's spawning world on a headless host: the sample config tables (overridable), small view templates
/// for every model path of the sample tables, machine configs served by name, a ground plane, the registry and
/// an area-of-interest grid. Factory pools and process-wide state are reset before and after.
/// </summary>
internal sealed class SpawnWorld : IDisposable
{
    public const string Knight = "Characters/Player/Knight";

    /// <summary>Every model path of the sample tables.</summary>
    public static readonly string[] ModelPaths =
    [
        Knight, "Characters/Enemy/Goblin", "Characters/Enemy/Wisp", "Characters/Enemy/OrcBrute", "Characters/Enemy/GoblinKing",
        "Characters/Follower/Wolf", "Characters/Follower/SpiritArcher", "Characters/Pet/EmberFox",
        "Characters/Tower/Crystal", "Characters/Tower/ArrowTower",
    ];

    readonly Data.Assets.GameAssetWorld mAssets = new();
    readonly Data.ConfigTestEnv mConfigs;
    readonly Action<RandomEventType, int, int> mRandomEventListener;

    /// <summary>realTemplates: the repository's own character templates instead of the small test ones.</summary>
    public SpawnWorld(Action<Data.ConfigTestEnv>? tables = null, bool loadAssets = true, bool realTemplates = false)
    {
        ResetStatics();
        ComponentRegistry.RegisterAssembly(typeof(EffectLink).Assembly);
        foreach (var path in ModelPaths)
        {
            string text = realTemplates
                ? File.ReadAllText(Path.Combine(Data.ConfigTestEnv.RepoRoot, "content", path + ".json"))
                : Template(Path.GetFileName(path));
            mAssets.Write(path + ".json", text);
        }
        if (realTemplates)
        {
            // The assets the real templates refer to: controllers, clips, materials, the hero's weapon and wings.
            foreach (var folder in RealTemplateAssets) mAssets.CopyRepoContent(folder);
        }
        mConfigs = new Data.ConfigTestEnv();
        tables?.Invoke(mConfigs);
        mConfigs.Load();
        GlobalDefine.Init();
        Machines = new Actions.MachineFixture();
        mRandomEventListener = (type, _, _) => RandomEvents.Add(type);
        EventMgr.Instance.AddListener(EventDefine.DoRandomEvent, mRandomEventListener);
        var ground = new SceneObject("Ground") { Layer = LayerMask.NameToLayer("Ground") };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        Mgr = new CharacterMgr();
        GameLoop.AddChild(null, Mgr);
        Aoi = new AOIMgr();
        GameLoop.AddChild(null, Aoi);
        Aoi.Init(CharacterWorld.Grid(40, 40, 1f, new Vector3(-20f, 0f, -20f)));
        if (loadAssets) mAssets.CreateManager(AssetPlayMode.EditorSimulate);
    }

    static readonly string[] RealTemplateAssets = ["Animators", "Animations", "Materials", "Other", "Characters/Weapons", "Characters/Wings"];

    public CharacterMgr Mgr { get; }

    public AOIMgr Aoi { get; }

    public Actions.MachineFixture Machines { get; }

    public Data.ConfigTestEnv Configs => mConfigs;

    public List<RandomEventType> RandomEvents { get; } = new();

    public Data.Assets.GameAssetWorld Assets => mAssets;

    public AstarMapMgr? PathGrid { get; private set; }

    /// <summary>A loaded path grid of 10 x 10 cells of 1 m from the origin: views that come up off it die.</summary>
    public void LoadPathGrid()
    {
        AstarMapMgr.SearchOnRequestStep = true;
        PathGrid = new AstarMapMgr();
        GameLoop.AddChild(null, PathGrid);
        PathGrid.OnGridLoaded(CharacterWorld.Grid(10, 10, 1f, Vector3.Zero));
    }

    /// <summary>A machine config under name: the states given, or an idle and a 30-frame looping death.</summary>
    public void Machine(string name, params StateConfig[] states)
    {
        if (states.Length == 0) states = [Actions.MachineFixture.State("Idle", 4, loop: true), Actions.MachineFixture.State("DeadGround", 30, loop: true)];
        Machines.Configs[name] = new MachineConfig { firstStateName = states[0].stateName, states = [.. states] };
    }

    public void Frame() => mAssets.Frame();

    public void RunUntil(Func<bool> condition) => mAssets.RunUntil(condition);

    public void RunUntilReady(ICharacter character) => RunUntil(() => character.IsViewObjReady || character.IsNodeDestroy);

    /// <summary>A view: root, "Rep/Model/Front" with one part, "Shadow", "Effect", the indicator and the weapon and wing roots.</summary>
    public static string Template(string name) => $$"""
        {"objects": [{"name": "{{name}}", "children": [
          {"name": "Rep", "children": [{"name": "Model", "children": [{"name": "Front", "children": [{"name": "Body"}]}]}]},
          {"name": "Shadow"}, {"name": "Effect"}, {"name": "TowardIndicator"},
          {"name": "Bip001", "children": [{"name": "WeaponPoint_Front"}, {"name": "WeaponPoint_Back"}, {"name": "WingPoint_Front"}, {"name": "WingPoint_Back"}]}
        ]}]}
        """;

    public void Dispose()
    {
        EventMgr.Instance.RemoveListener(EventDefine.DoRandomEvent, mRandomEventListener);
        if (PathGrid is not null) GameLoop.RemoveChild(null, PathGrid);
        GameLoop.RemoveChild(null, Aoi);
        GameLoop.RemoveChild(null, Mgr);
        EnemyFactory.OnChangeScene();
        FollowerFactory.OnChangeScene();
        Machines.Dispose();
        mConfigs.Dispose();
        mAssets.Dispose();
        ResetStatics();
    }

    static void ResetStatics()
    {
        GameLoop.ResetForTests();
        CharacterMgr.ResetForTests();
        AOIGrid.ResetNearestEnemy();
        ActionMachineComponent.ClearLoggedFaults();
        AstarMapMgr.SearchOnRequestStep = false;
        GlobalDefine.AirCharacterHeight = 0f;
    }
}
