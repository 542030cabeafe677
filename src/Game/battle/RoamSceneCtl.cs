using System.Numerics;

/// <summary>Free roam in the active scene: the hero at the start position and the roam panel.</summary>
public sealed class RoamSceneCtl : ISceneCtl
{
    public const string RoamSceneName = "RoamScene";
    public const string RoamPanelName = "UIRoamScenePanel";

    public Vector3 mStartPosition;
    public int mPlayerConfigID = 1;

    public RoamSceneCtl()
    {
        IsAutoCloseLoading = true;
        SceneName = RoamSceneName;
    }

    /// <summary>Reads the start position and the player config id (raised to 1) from the open arguments.</summary>
    public override void LoadBegin()
    {
        if (OpenArgs.Length > 0 && OpenArgs[0] is Vector3 position) mStartPosition = position;
        if (OpenArgs.Length > 1 && OpenArgs[1] is int configID) mPlayerConfigID = Math.Max(1, configID);
    }

    public override void SceneBegin()
    {
        PlayerFactory.CreatePlayer(new PlayerData
        {
            PlayerConfigID = mPlayerConfigID,
            UID = 1,
            IsSelfPlayer = true,
            Position = mStartPosition,
        });
        UIManager.Instance?.ShowUI(EUILayer.Base, RoamPanelName, true);
    }
}
