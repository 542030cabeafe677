using Engine;

namespace Game.Tests.Battle.Entry;

using Menus;

/// <summary>
/// The shipped content on a headless host with the tables loaded and the scene, panel and audio managers made: a
/// battle entered here runs the real road, real factories and views that arrive on later frames.
/// </summary>
internal sealed class BattleEntryHost : IDisposable
{
    public const int Stage = 101;
    public const string StageScene = "Stage_Meadow";

    /// <param name="content">Changes the test's copy of the content before anything loads.</param>
    public BattleEntryHost(Action<MenuHost>? content = null)
    {
        ResetStatics();
        Menu = new MenuHost().WithShippedMenus();
        Menu.CopyRepoContent("SceneData");
        Menu.CopyRepoContent("MachineConfigs");
        Menu.CopyRepoContent("Bullets");
        Menu.CopyRepoContent("Cameras");
        Menu.CopyRepoContent("PostProcess");
        Menu.CopyRepoContent("SkillIndicator");
        content?.Invoke(Menu);
        Menu.Start();
        CfgReader.LoadConfigsSync();
        Language.Instance.SetLanguageType(LanguageType.English);
        Assert.True(SceneCtlMgr.Create());
        Assert.True(UIManager.Create());
        Assert.True(AudioManager.Create());
    }

    public MenuHost Menu { get; }

    public LogCapture Logs => Menu.Logs;

    /// <summary>A new battle's record: the stage, hero 1001 and towers 4001 to 4003 unless told.</summary>
    public static BattleData Record(int stageID = Stage, int[]? towers = null, int petID = 0) => new()
    {
        playerConfigID = 1001,
        stageID = stageID,
        allTowerIDs = [.. towers ?? [4001, 4002, 4003]],
        playerPetId = petID,
    };

    public BattleLogic Logic => BattleLogic.Instance ?? throw new Xunit.Sdk.XunitException("no referee");

    /// <summary>Enters the battle and runs until the stage logic has begun.</summary>
    public void EnterAndBegin(BattleData data, BattleRevertData? revert = null)
    {
        World.EnterBattle(data, revert);
        RunUntil(() => BattleLogic.Instance is { IsBegin: true });
    }

    /// <summary>A new battle of the sample stage, run until the hero's view is ready; <paramref name="before"/> runs
    /// once the host is up, before the battle is entered.</summary>
    public static BattleEntryHost Running(Action? before = null)
    {
        var host = new BattleEntryHost();
        before?.Invoke();
        host.EnterAndBegin(Record());
        host.RunUntil(() => CharacterMgr.MainPlayer is { IsViewObjReady: true });
        return host;
    }

    /// <summary>The text of the label at path under the open panel.</summary>
    public static string PanelText(string panel, string path) =>
        UIManager.Instance!.FindUIByName(panel)!.Transform.Find(path)!.SceneObject.GetComponent<Engine.UI.TextGraphic>()!.Text;

    public void RunUntil(Func<bool> condition, int maxFrames = 900) => Menu.RunUntil(condition, maxFrames);

    public void Step() => Menu.Step();

    /// <summary>The recorded game events without the loading reports.</summary>
    public List<string> Events() => Menu.Events().Where(e => !e.StartsWith("LoadingUpdate", StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        Menu.Dispose();
        ResetStatics();
    }

    static void ResetStatics()
    {
        CharacterMgr.ResetForTests();
        AOIGrid.ResetNearestEnemy();
        AstarMapMgr.SearchOnRequestStep = false;
        EnemyFactory.OnChangeScene();
        FollowerFactory.OnChangeScene();
        BattleLogic.SetForTests(null);
        SimplePerformance.slowUpdateAM = false;
    }
}
