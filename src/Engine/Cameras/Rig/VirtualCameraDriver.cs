using System.Numerics;

namespace Engine;

/// <summary>
/// On the real camera: in the post-late update it takes the active virtual camera's pose and lens, then the
/// noise of that camera's <see cref="CameraNoise"/> and the kicks heard by its <see cref="ImpulseListener"/>.
/// Without an active virtual camera the camera keeps its own pose and lens.
/// </summary>
public sealed class VirtualCameraDriver : Component, IStepped
{
    Camera? _camera;

    int IStepped.StepSlot { get; set; } = -1;

    /// <summary>The virtual camera the last step rendered through, or null.</summary>
    public VirtualCamera? LiveCamera { get; private set; }

    protected override void OnEnable() => SceneObject.Host.CameraRigs.Drivers.Add(this);

    protected override void OnDisable() => SceneObject.Host.CameraRigs.Drivers.Remove(this);

    void IStepped.Step(float deltaTime)
    {
        _camera ??= GetComponent<Camera>();
        var virtualCamera = VirtualCamera.Active;
        LiveCamera = virtualCamera;
        if (_camera is null || virtualCamera is null) return;

        var source = virtualCamera.Transform;
        var position = source.Position;
        var rotation = source.Rotation;
        var noisePosition = Vector3.Zero;
        var noiseRotation = Quaternion.Identity;
        if (virtualCamera.GetComponent<CameraNoise>() is { Enabled: true } noise) noise.Step(deltaTime, out noisePosition, out noiseRotation);

        var shaken = rotation * noiseRotation;
        var kick = Vector3.Zero;
        if (virtualCamera.GetComponent<ImpulseListener>() is { Enabled: true } listener)
        {
            kick = SceneObject.Host.CameraRigs.Impulses.Offset(position, listener.ChannelMask, listener.Use2DDistance) * listener.Gain;
            if (listener.UseCameraSpace) kick = Vector3.Transform(kick, listener.ApplyAfterNoise ? shaken : rotation);
        }

        var target = _camera.Transform;
        target.Position = position + Vector3.Transform(noisePosition, rotation) + kick;
        target.Rotation = shaken;
        virtualCamera.Lens.ApplyTo(_camera);
    }
}

/// <summary>The post-late update's camera rigs: running kicks advance, then each driver writes its camera.</summary>
internal sealed class CameraRigSystem : IEngineSystem
{
    readonly EngineHost _host;

    internal CameraRigSystem(EngineHost host)
    {
        _host = host;
        Drivers = new SteppedComponents(host);
    }

    internal SteppedComponents Drivers { get; }

    internal ImpulseChannels Impulses => _host.Impulses;

    public void RunPhase(FramePhase phase)
    {
        Impulses.Advance(_host.FrameTime.DeltaTime);
        Drivers.RunPhase(phase);
    }
}
