/// <summary>The main (home) scene: ends any battle, frees what the last scene left and tells the scripts.</summary>
public sealed class MainSceneCtl : ISceneCtl
{
    public override void SceneBegin()
    {
        SceneCleanup.DestroyGame();
        SceneCleanup.ReleaseUnused();
        LuaMgr.Instance?.OnFireGameEvent("EnterMain");
    }

    public override void SceneEnd()
    {
        if (UIManager.Instance is { } ui)
        {
            ui.DestroyAllUI();
            ui.ClearCache();
        }
        SceneCleanup.ReleaseUnused();
        LuaMgr.Instance?.OnFireGameEvent("ExitMain");
    }
}
