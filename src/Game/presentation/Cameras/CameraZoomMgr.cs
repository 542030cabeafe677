/*
 * Moves the lens in small additive steps from a coroutine. Requests in frames are turned into
 * seconds and passed to ZoomDuration, which ends a running zoom before it starts ZoomByLens. The
 * coroutine records the lens value once the delay is over, and that record is what both a normal
 * end and an interrupted zoom put back. Lens reads and writes go through FindCamera, so without a
 * camera they do nothing or give 0.
 */
using System.Collections;
using Engine;
using Orvel.AM;

/// <summary>
/// Zooms the active virtual camera's lens (orthographic size, else field of view) by a value: in over a time on
/// the engine's scaled frame time, a hold, and back out to exactly the value before.
/// </summary>
public sealed class CameraZoomMgr : CameraEffectMgr<CameraZoomMgr>
{
    VirtualCamera? mVirtualCamera;
    float mOriginZoomVal;
    float mMaxBeginTime;
    float mMaxEndTime;

    public bool IsZooming => mIsRunning;

    public void ZoomFrameCnt(float zoomVal, int beginFrameCnt, int stayFrameCnt, int endFrameCnt, int delayFrameCnt, IActionMachine? actionMachine)
    {
        // Zero returns here and leaves a running zoom alone, whereas zero given straight to
        // ZoomDuration ends the running zoom and starts none.
        if (zoomVal == 0f) return;
        float f = CameraShakeMgr.FrameLength();
        ZoomDuration(zoomVal, beginFrameCnt * f, stayFrameCnt * f, endFrameCnt * f, delayFrameCnt * f, actionMachine);
    }

    public void ZoomDuration(float zoomVal, float beginTime, float stayTime, float endTime, float delayTime, IActionMachine? actionMachine)
    {
        if (Camera.Main is null) return;
        // The old value goes back before the new coroutine starts; otherwise that one would record
        // a half-zoomed lens as its origin.
        if (mRoutine is not null)
        {
            StopRoutine(mRoutine);
            mRoutine = null;
            SetCameraZoom(mOriginZoomVal);
            mIsRunning = false;
        }
        if (zoomVal != 0f) mRoutine = StartRoutine(ZoomByLens(zoomVal, beginTime, stayTime, endTime, delayTime, actionMachine));
    }

    public IEnumerator ZoomByLens(float zoomVal, float beginTime, float stayTime, float endTime, float delayTime, IActionMachine? actionMachine)
    {
        mMaxBeginTime = beginTime;
        mMaxEndTime = endTime;
        if (delayTime > 0f) yield return Wait(delayTime);
        if (FindCamera() is null) yield break;
        // Set only after the delay, so IsZooming is still false while a zoom waits to begin.
        mIsRunning = true;
        mOriginZoomVal = GetCameraZoom();
        if (beginTime <= 0f)
        {
            ChangeCameraZoom(zoomVal);
        }
        else
        {
            float left = beginTime;
            while (left > 0f)
            {
                // Capping the step at the time left makes the shares add up to one: 0.1 s at 0.04
                // s a frame gives 40%, 40% and 20% of zoomVal.
                float a = MathF.Min(Time.DeltaTime, left);
                left = MathF.Max(0f, left - a);
                ChangeCameraZoom(a / mMaxBeginTime * zoomVal);
                yield return null;
            }
        }
        // With an action machine stayTime is ignored: the hold lasts until a next state is named.
        if (actionMachine is not null)
        {
            while (string.IsNullOrEmpty(actionMachine.nextStateName)) yield return null;
        }
        else if (stayTime > 0f)
        {
            yield return Wait(stayTime);
        }
        if (endTime <= 0f)
        {
            SetCameraZoom(mOriginZoomVal);
        }
        else
        {
            float left = endTime;
            while (left > 0f)
            {
                float a = MathF.Min(Time.DeltaTime, left);
                left = MathF.Max(0f, left - a);
                ChangeCameraZoom(-(a / mMaxEndTime * zoomVal));
                // The last step overwrites the sum of steps, so rounding leaves no drift.
                if (left <= 0f) SetCameraZoom(mOriginZoomVal);
                yield return null;
            }
        }
        mIsRunning = false;
        mRoutine = null;
    }

    public void SetCameraZoom(float zoomVal)
    {
        if (FindCamera() is { } camera) camera.Lens.ZoomValue = zoomVal;
    }

    public float GetCameraZoom() => FindCamera()?.Lens.ZoomValue ?? 0f;

    public void ChangeCameraZoom(float changeVal)
    {
        if (FindCamera() is { } camera) camera.Lens.ZoomValue += changeVal;
    }

    public bool CameraIsOrthographic() => FindCamera()?.Lens.Orthographic ?? false;

    VirtualCamera? FindCamera()
    {
        if (!Alive(mVirtualCamera)) mVirtualCamera = VirtualCamera.Active;
        return mVirtualCamera;
    }
}
