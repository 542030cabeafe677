using Engine;

/// <summary>
/// What the camera's shake and zoom managers share: one running routine at a time, stopped with the scene, and a
/// reusable real-time wait.
/// </summary>
public abstract class CameraEffectMgr<T> : MonoSingleton<T> where T : CameraEffectMgr<T>, new()
{
    readonly WaitForSecondsRealtime mRealtimeWait = new(0f);
    ChangeNewSceneDelegate? mOnChangeScene;

    protected Routine? mRoutine;

    /// <summary>The effect is on the camera.</summary>
    protected bool mIsRunning;

    protected override void InitSingleton()
    {
        mOnChangeScene = ChangeNewSceneCallback;
        if (SceneCtlMgr.Instance is { } scenes) scenes.ChangeNewSceneCallback += mOnChangeScene;
    }

    protected override void OnDestroy()
    {
        if (SceneCtlMgr.Instance is { } scenes && mOnChangeScene is not null) scenes.ChangeNewSceneCallback -= mOnChangeScene;
        base.OnDestroy();
    }

    /// <summary>A running effect stops with the scene.</summary>
    public void ChangeNewSceneCallback(ISceneCtl sceneCtl)
    {
        if (mRoutine is null) return;
        StopRoutine(mRoutine);
        mRoutine = null;
        mIsRunning = false;
    }

    protected WaitForSecondsRealtime Wait(float seconds)
    {
        mRealtimeWait.Seconds = seconds;
        mRealtimeWait.Reset();
        return mRealtimeWait;
    }
}
