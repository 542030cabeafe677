using Engine;
using RPC;

/// <summary>
/// Gives the plain persistent managers their per-frame work and the application's notices: the channel manager
/// drains what socket threads queued, the script host runs its update; pause and quit reach the scripts. Lives on
/// the persistent object "ManagerFrameDriver"; when it dies with the host it releases both managers.
/// </summary>
public sealed class ManagerFrameDriver : Component
{
    public const string ObjectName = "ManagerFrameDriver";

    static ManagerFrameDriver? sInstance;

    /// <summary>Makes the persistent driver; false when one exists.</summary>
    public static bool Create()
    {
        if (Alive(sInstance)) return false;
        var sceneObject = new SceneObject(ObjectName);
        sceneObject.KeepAcrossScenes();
        sInstance = sceneObject.AddComponent<ManagerFrameDriver>();
        return true;
    }

    protected override void Update()
    {
        LuaMgr.Instance?.Update();
        RpcChannelMgr.Instance?.Update();
    }

    protected override void OnApplicationPause(bool paused) => LuaMgr.Instance?.OnApplicationPause(paused);

    protected override void OnApplicationQuit() => LuaMgr.Instance?.OnApplicationQuit();

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(sInstance, this)) return;
        sInstance = null;
        RpcChannelMgr.Instance?.OnDestroy();
        LuaMgr.Instance?.OnDestroy();
    }
}
