using Engine;

/// <summary>The entry points that move the game between its scenes.</summary>
public static partial class World
{
    public const string LoginSceneName = "Login";
    public const string MainSceneName = "Main";

    /// <summary>Closes every panel and changes to the login scene.</summary>
    public static void EnterLogin()
    {
        UIManager.Instance?.DestroyAllUI();
        SceneCtlMgr.Instance?.ChangeScene(new LoginSceneCtl(), false, LoginSceneName, Array.Empty<object>());
    }

    /// <summary>Pauses a running "[Game]" and closes every panel, changes to the main scene, then switches to the full performance rate.</summary>
    public static void EnterMain()
    {
        if (Game.Instance is { } game && Engine.Object.Alive(game))
        {
            game.PauseGame(true);
            UIManager.Instance?.DestroyAllUI();
        }
        SceneCtlMgr.Instance?.ChangeScene(new MainSceneCtl(), false, MainSceneName, Array.Empty<object>());
        App.Instance.SwitchPerformanceRate(1);
    }
}
