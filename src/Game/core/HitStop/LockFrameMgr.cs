using System.Collections;
using Engine;

/// <summary>
/// Hit-stop: after an optional real-time delay, sets the engine's time scale to 0 for a real-time moment and
/// puts it back. A new request or a scene change ends a running one, restoring the time scale when it had frozen.
/// </summary>
public sealed class LockFrameMgr : MonoSingleton<LockFrameMgr>
{
    bool mIsLocking;
    Routine? mRoutine;
    /// <summary>Reset before every wait, so waits allocate nothing.</summary>
    readonly WaitForSecondsRealtime mRealtimeWait = new(0f);
    float mOriginTimeScale = 1f;
    SceneCtlMgr? mSceneCtlMgr;

    /// <summary>True while a freeze holds the time scale at 0.</summary>
    public bool IsLocking => mIsLocking;

    protected override void InitSingleton()
    {
        mSceneCtlMgr = SceneCtlMgr.Instance;
        if (mSceneCtlMgr is null)
        {
            Log.Error("LockFrameMgr: no SceneCtlMgr to follow scene changes");
            return;
        }
        mSceneCtlMgr.ChangeNewSceneCallback += ChangeNewSceneCallback;
    }

    /// <summary>Freezes for frameCnt logic frames after delayFrameCnt logic frames.</summary>
    public void LockFrameCnt(float frameCnt, int delayFrameCnt) =>
        LockFrameDuration(frameCnt * Game.LogicDeltaTime, delayFrameCnt * Game.LogicDeltaTime);

    /// <summary>Ends a running request, then freezes for duration seconds of real time after delayTime seconds.</summary>
    public void LockFrameDuration(float duration, float delayTime)
    {
        StopRunning();
        mRoutine = StartRoutine(LockFrame(duration, delayTime));
    }

    /// <summary>The timed routine of one request, not yet started.</summary>
    public IEnumerator LockFrame(float duration, float delayTime)
    {
        if (delayTime > 0f)
        {
            mRealtimeWait.Reset();
            mRealtimeWait.Seconds = delayTime;
            yield return mRealtimeWait;
        }
        if (duration > 0f)
        {
            mIsLocking = true;
            mOriginTimeScale = Time.TimeScale;
            Time.TimeScale = 0f;
            mRealtimeWait.Reset();
            mRealtimeWait.Seconds = duration;
            yield return mRealtimeWait;
            Time.TimeScale = mOriginTimeScale;
        }
        mIsLocking = false;
    }

    /// <summary>A scene change ends a running request.</summary>
    public void ChangeNewSceneCallback(ISceneCtl sceneCtl) => StopRunning();

    protected override void OnDestroy()
    {
        StopRunning();
        if (mSceneCtlMgr is not null) mSceneCtlMgr.ChangeNewSceneCallback -= ChangeNewSceneCallback;
        mSceneCtlMgr = null;
        base.OnDestroy();
    }

    /// <summary>Stops the running routine, first restoring the time scale when it had frozen.</summary>
    void StopRunning()
    {
        if (mIsLocking) Time.TimeScale = mOriginTimeScale;
        mIsLocking = false;
        if (mRoutine is { IsRunning: true }) StopRoutine(mRoutine);
        mRoutine = null;
    }
}
