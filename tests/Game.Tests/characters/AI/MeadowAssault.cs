using System.Numerics;
using Engine;
using Orvel.AM;
using Platform.Assets;

namespace Game.Tests.Characters.AI;

/// <summary>
/// The sample stage with its walls and baked path grid, two arrow towers and the crystal at the near end, and
/// enemies made by the enemy factory at the far end: sample tables, templates and machines, the path service
/// searching on its request step, real bodies on the stage's physics. Frames are logic steps of 1/30 s.
/// </summary>
internal sealed class MeadowAssault : IDisposable
{
    public const string Scene = "Stage_Meadow";
    public const float Frame = GameLoop.LogicDeltaTime;

    /// <summary>Enemy rows spawned in turn: the goblin (the nearest tower) and the brute (focused on the crystal).</summary>
    public static readonly int[] EnemyRows = [2001, 2001, 2003];

    static readonly string Content = Path.Combine(Data.ConfigTestEnv.RepoRoot, "content");

    readonly Factories.SpawnWorld mWorld;

    public MeadowAssault()
    {
        mWorld = new Factories.SpawnWorld(realTemplates: true);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Content, "MachineConfigs"), "*.asset.json", SearchOption.AllDirectories))
        {
            string name = Path.GetRelativePath(Path.Combine(Content, "MachineConfigs"), file).Replace('\\', '/');
            name = name[..^".asset.json".Length];
            mWorld.Machines.Configs[name] = MachineConfigDocument.Read(File.ReadAllText(file), file);
        }
        Scenes.AddSceneSource(new FileSource());
        var load = Scenes.LoadAsync(Scene, LoadSceneMode.Additive);
        mWorld.RunUntil(() => load.IsDone);
        if (!load.Succeeded) throw new InvalidOperationException(load.Error);

        GameLoop.Create();
        var grid = PathGridFile.Read(File.ReadAllBytes(Path.Combine(Content, "SceneData", Scene + "_grid.json")), Scene);
        mWorld.Aoi.Init(grid);
        AstarMapMgr.SearchOnRequestStep = true;
        PathGrid = new AstarMapMgr();
        GameLoop.AddChild(null, PathGrid);
        PathGrid.OnGridLoaded(grid);
    }

    public CharacterMgr Mgr => mWorld.Mgr;

    public AstarMapMgr PathGrid { get; }

    public List<Tower> Towers { get; } = [];

    public List<Enemy> Enemies { get; } = [];

    /// <summary>A tower of the row at (x, z) with its AI off, so the enemies live.</summary>
    public Tower AddTower(int row, float x, float z, bool crystal = false)
    {
        var tower = TowerFactory.CreateTower(new TowerData { ServerNodeID = 7001 + Towers.Count, TowerID = row, IsCrystal = crystal, Position = new Vector3(x, 0f, z) }, false)!;
        mWorld.RunUntilReady(tower);
        Towers.Add(tower);
        return tower;
    }

    public Enemy AddEnemy(int row, float x, float z)
    {
        var data = new EnemyData { ServerNodeID = 9001 + Enemies.Count, EnemyConfigID = row, AttrID = row == 2003 ? 3 : 1, Position = new Vector3(x, 0f, z), MonsterLevel = 1 };
        var enemy = EnemyFactory.CreateEnemy(data, true)!;
        mWorld.RunUntilReady(enemy);
        Enemies.Add(enemy);
        return enemy;
    }

    public void Step() => mWorld.Assets.Host.Step(Frame);

    public static EnemyAI AI(Enemy enemy) => enemy.enemyAICom!.mEnemyAI!;

    sealed class FileSource : ISceneSource
    {
        public DocumentRequest? OpenScene(string location) => location == Scene
            ? DocumentRequest.FromDocument(Document.Parse(File.ReadAllText(Path.Combine(Content, "Scenes", Scene + ".json")), Scene))
            : null;
    }

    public void Dispose()
    {
        GameLoop.RemoveChild(null, PathGrid);
        mWorld.Dispose();
    }
}
