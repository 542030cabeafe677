using System.Numerics;
using Engine;

public static partial class World
{
    public const string EnterBattleError = "EnterBattle Error!";

    /// <summary>
    /// Starts a battle, or resumes one when revertData is given: refused while "[Game]" exists or when the stage has
    /// no scene name; otherwise the loader, "[Game]" with a new battle tree, then the change to the battle scene.
    /// </summary>
    public static void EnterBattle(BattleData battleData, BattleRevertData? revertData)
    {
        if (GameExists())
        {
            Log.Error(EnterBattleError);
            return;
        }
        // Without a scene the change would be refused after "[Game]" was made, and every later entry with it.
        var sceneName = battleData is null ? null : CfgReader.CfgStageMotif is null ? null : CfgReader.GetStageMotif_SceneName(battleData.stageID);
        if (string.IsNullOrWhiteSpace(sceneName))
        {
            Log.Error("EnterBattle stage has no scene, stageID: " + (battleData?.stageID.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"));
            return;
        }
        var app = App.Instance;
        app.SwitchPerformanceRate(app.GetPerformanceRate());
        LuaMgr.Instance?.OnFireGameEvent("EnterBattle");
        CreateBattleGame();
        var sceneCtl = new BattleSceneCtl(battleData, revertData, revertData is not null);
        SceneCtlMgr.Instance?.ChangeScene(sceneCtl, false, sceneName, Array.Empty<object>());
    }

    /// <summary>Free roam in the scene already active: loader, "[Game]" and a battle tree, then the roam controller without a load.</summary>
    public static void EnterOnePlayerRunScene(Vector3 initPos, int playerConfigID)
    {
        if (GameExists())
        {
            Log.Error(EnterBattleError);
            return;
        }
        CreateBattleGame();
        SceneCtlMgr.Instance?.ChangeScene(new RoamSceneCtl(), true, string.Empty, new object[] { initPos, playerConfigID });
    }

    /// <summary>Creates the battle data loader; nothing calls it.</summary>
    public static void InitBattleData() => BattleDataLoader.Create();

    static bool GameExists() => Game.Instance is { } game && Engine.Object.Alive(game);

    static void CreateBattleGame()
    {
        BattleDataLoader.Create();
        Game.Create();
        Game.GetGameTree()?.ChangeBattle(new BattleTree());
        Game.IsOnlineMode = false;
    }
}
