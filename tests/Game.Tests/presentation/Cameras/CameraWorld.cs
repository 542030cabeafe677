using System.Numerics;
using Engine;

namespace Game.Tests.Presentation.Cameras;

/// <summary>
/// A headless host (1280 x 720 unless told) with a running "[Game]", a main camera driven by the rig and one
/// orthographic virtual camera of size 10 with a noise component and profile; the camera managers start fresh.
/// </summary>
internal sealed class CameraWorld : IDisposable
{
    readonly Core.CoreHost mHost;
    readonly LogCapture mLog = new();

    public CameraWorld(int width = 1280, int height = 720, bool mainCamera = true)
    {
        GameLoop.ResetForTests();
        ResetManagers();
        mHost = new Core.CoreHost(o => o with { ScreenWidth = width, ScreenHeight = height });
        Assert.True(GameLoop.Create());
        if (mainCamera)
        {
            Main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            Main.SceneObject.AddComponent<VirtualCameraDriver>();
        }
        Virtual = new SceneObject("Virtual").AddComponent<VirtualCamera>();
        Virtual.Lens.Orthographic = true;
        Virtual.Lens.OrthographicSize = 10f;
        Noise = Virtual.SceneObject.AddComponent<CameraNoise>();
        Noise.Profile = new NoiseProfile { PositionY = [new NoiseOctave { Frequency = 1f, Amplitude = 0.2f }] };
        Noise.AmplitudeGain = 0f;
        Noise.FrequencyGain = 0f;
    }

    public Camera? Main { get; }

    public VirtualCamera Virtual { get; }

    public CameraNoise Noise { get; }

    public LogCapture Log => mLog;

    public EngineHost Host => mHost.Host;

    public void Step(float seconds = 1f / 60f) => mHost.Step(seconds);

    /// <summary>Steps frames of the given length until about that many seconds have passed since the call.</summary>
    public void RunFor(float seconds, float frame = 1f / 60f)
    {
        int frames = (int)MathF.Round(seconds / frame);
        for (int i = 0; i < frames; i++) mHost.Step(frame);
    }

    static void ResetManagers()
    {
        CameraShakeMgr.ResetForTests();
        CameraZoomMgr.ResetForTests();
        CameraFollower.ForgetForTests();
        CameraShaker.ForgetForTests();
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        mHost.Dispose();
        mLog.Dispose();
        ResetManagers();
        GameLoop.ResetForTests();
    }
}
