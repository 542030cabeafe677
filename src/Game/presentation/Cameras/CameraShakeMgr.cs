using System.Collections;
using System.Numerics;
using Engine;
using Orvel.AM;

/// <summary>
/// Shakes the battle camera through the active virtual camera's noise gains: a real-time delay, a hold (for a
/// time or until a machine has a pending state), then a linear fade to nothing. One shake at a time.
/// </summary>
public sealed class CameraShakeMgr : CameraEffectMgr<CameraShakeMgr>
{
    /// <summary>Seconds of one logic frame at time scale 1.</summary>
    public const float FrameSeconds = 0.033333335f;

    public const string CameraControllerPath = "CameraRoot/CameraController";

    Transform? mCamera;
    CameraNoise? mNoiseChannel;

    public bool IsShaking => mIsRunning;

    /// <summary>Seconds of one logic frame of play at the engine's time scale (a frame of slowed play lasts longer).</summary>
    public static float FrameLength()
    {
        float scale = Time.TimeScale;
        return scale == 0f ? FrameSeconds : FrameSeconds / scale;
    }

    public void ShakeFrameCnt(int frameCnt, float strength, float frequency, int delayFrameCnt, int fadeFrameCnt, IActionMachine? actionMachine)
    {
        if (strength <= 0f) return;
        float f = FrameLength();
        ShakeDuration(frameCnt * f, strength, frequency, delayFrameCnt * f, fadeFrameCnt * f, actionMachine);
    }

    public void ShakeDuration(float duration, float strength, float frequency, float delayTime, float fadeTime, IActionMachine? actionMachine)
    {
        if (Camera.Main is null) return;
        if (mRoutine is not null) StopRoutine(mRoutine);
        mRoutine = null;
        if (strength > 0f) mRoutine = StartRoutine(ShakeByNoise(duration, strength, frequency, delayTime, fadeTime, actionMachine));
    }

    public IEnumerator ShakeByNoise(float duration, float strength, float frequency, float delayTime, float fadeTime, IActionMachine? actionMachine)
    {
        if (delayTime > 0f)
        {
            yield return Wait(delayTime);
        }
        if (!Alive(mNoiseChannel)) mNoiseChannel = VirtualCamera.Active?.GetComponent<CameraNoise>();
        var noise = mNoiseChannel;
        if (noise is null)
        {
            Log.Error("CameraShakeMgr: the active virtual camera has no noise component; no shake");
            yield break;
        }
        if (noise.Profile is null)
        {
            Log.Error("CameraShakeMgr: the noise component of " + noise.SceneObject.Name + " has no noise profile; no shake");
            yield break;
        }
        mIsRunning = true;
        noise.AmplitudeGain = strength;
        noise.FrequencyGain = frequency;
        if (actionMachine is not null)
        {
            while (string.IsNullOrEmpty(actionMachine.nextStateName)) yield return null;
        }
        else
        {
            yield return Wait(duration);
        }
        float c = fadeTime;
        while (c > 0f)
        {
            float share = c / fadeTime;
            noise.AmplitudeGain = strength * share;
            noise.FrequencyGain = frequency * share;
            c -= Time.UnscaledDeltaTime;
            yield return null;
        }
        noise.AmplitudeGain = 0f;
        noise.FrequencyGain = 0f;
        mIsRunning = false;
        mRoutine = null;
    }

    /// <summary>A shake of the camera controller's local position by random points in a sphere of the strength's radius.</summary>
    public IEnumerator Shake(float duration, float strength, float delayTime)
    {
        if (delayTime > 0f) yield return Wait(delayTime);
        if (!Alive(mCamera)) mCamera = SceneObject.Find(CameraControllerPath)?.Transform;
        if (mCamera is not { } controller) yield break;
        mIsRunning = true;
        var origin = controller.LocalPosition;
        while (duration > 0f)
        {
            controller.LocalPosition = origin + Engine.Mathematics.Random.Shared.InsideUnitSphere * strength;
            duration -= Time.UnscaledDeltaTime;
            yield return null;
        }
        controller.LocalPosition = origin;
        mIsRunning = false;
    }
}
