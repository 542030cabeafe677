/// <summary>The login scene: clears any battle left behind and tells the scripts when it begins and ends.</summary>
public sealed class LoginSceneCtl : ISceneCtl
{
    public override void SceneBegin()
    {
        SceneCleanup.DestroyGame();
        SceneCleanup.CollectMemory();
        LuaMgr.Instance?.OnFireGameEvent("EnterLogin");
    }

    public override void SceneEnd()
    {
        LuaMgr.Instance?.OnFireGameEvent("ExitLogin");
        UIManager.Instance?.DestroyAllUI();
    }
}
