using System.Numerics;
using Engine;

public sealed partial class BattleSceneCtl
{
    public const string BattlePanelName = "UIBattlePanel";
    public const string PlayerPointName = "Player";
    public const int SelfPlayerUID = 1;
    public const string RoadFailedError = "EnterBattle failed, back to the main menu: ";

    bool mPlayerPending;
    Vector3 mPlayerPoint;

    /// <summary>
    /// Reads the scene's spawn data, opens the battle panel and starts the stage referee. The hero is created at the
    /// "Player" point once the path grid is in, at once when it already is. When the change loaded the scene, a scene
    /// or spawn data that did not load ends the road: the failure is logged and the main menu comes back, as the
    /// result panel's Back does.
    /// </summary>
    public override void SceneBegin()
    {
        var data = STBattle.GetCurBattleData();
        int stageID = data.stageID;
        // A controller on the scene already active (free roam, tests) keeps going without spawn data.
        bool loadsItsScene = SceneCtlMgr.Instance is { LoadsItsScene: true };
        if (loadsItsScene && SceneCtlMgr.Instance!.LoadError is { Length: > 0 } loadError)
        {
            Fail("scene " + SceneName + ": " + loadError);
            return;
        }
        if (!SceneMachineData.TryLoad(SceneName, out var sceneData) && loadsItsScene)
        {
            Fail("spawn data of scene " + SceneName);
            return;
        }
        mSceneMachineData = sceneData;
        // The effect pools fill in the battle's scene, before anything plays.
        EffectMgr.Instance?.WarmPools();
        mPlayerPoint = SceneMachineData.FindPlayerPoint(mSceneMachineData);
        mPlayerPending = true;
        TryCreatePlayer();
        UIManager.Instance?.ShowUI(EUILayer.Base, BattlePanelName, true);
        if (BattleLogic.Instance is { } logic)
        {
            logic.isRevertBattle = battleRevertData is not null;
            logic.StageBegin(stageID, SceneName);
            if (battleRevertData is { } saved) logic.LoadRevertData(saved);
        }
        SceneCleanup.ReleaseUnused();
    }

    static void Fail(string what)
    {
        Log.Error(RoadFailedError + what);
        World.EnterMain();
    }

    public override void Update(float deltaTime)
    {
        if (mPlayerPending) TryCreatePlayer();
    }

    void TryCreatePlayer()
    {
        if (AstarMapMgr.Instance is { IsInited: false }) return;
        mPlayerPending = false;
        PlayerFactory.CreatePlayer(new PlayerData
        {
            PlayerConfigID = (STBattle.GetCurBattleData()).playerConfigID,
            UID = SelfPlayerUID,
            IsSelfPlayer = true,
            Position = mPlayerPoint,
        });
    }

    /// <summary>
    /// In order: drops the loaded action-machine configs, the sounds' and the bullet configs' handles, frees what is
    /// unused and tells the scripts.
    /// </summary>
    public override void SceneEnd()
    {
        mPlayerPending = false;
        if (BattleDataLoader.Instance is { } loader && Engine.Object.Alive(loader)) Engine.Object.Destroy(loader.SceneObject);
        AudioManager.Instance?.ClearHandles();
        Bullets.BulletHelper.ClearHandles();
        SceneCleanup.ReleaseUnused();
        LuaMgr.Instance?.OnFireGameEvent("ExitBattle");
    }
}
