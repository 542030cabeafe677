using Engine;

/// <summary>
/// On the camera rig: fits the virtual camera's orthographic size to the screen's aspect (authored for 9:16
/// portrait, where it stays; wider screens get less) and sets up the virtual camera's impulse listener.
/// </summary>
public sealed class GameCamera : Component
{
    /// <summary>9 / 16: the portrait aspect the authored size is meant for.</summary>
    const float PortraitAspect = 0.5625f;

    VirtualCamera? virtualCamera;
    public float orthographicsSize = 14.2f;

    public VirtualCamera? VirtualCamera => virtualCamera;

    protected override void Awake()
    {
        virtualCamera = GetComponentInChildren<VirtualCamera>(true);
        if (virtualCamera is null) return;
        orthographicsSize = virtualCamera.Lens.OrthographicSize;
        var listener = virtualCamera.GetComponent<ImpulseListener>() ?? virtualCamera.SceneObject.AddComponent<ImpulseListener>();
        listener.Gain = 1f;
        listener.ApplyAfterNoise = true;
        listener.ChannelMask = 1;
        listener.Use2DDistance = true;
        listener.UseCameraSpace = true;
    }

    protected override void Start()
    {
        if (virtualCamera is null || Screen.Width <= 0) return;
        virtualCamera.Lens.OrthographicSize = FitSize(orthographicsSize, Screen.Width, Screen.Height);
    }

    /// <summary>The size for a screen: size x 0.5625 x height / width.</summary>
    public static float FitSize(float size, float width, float height) => size * PortraitAspect * (height / width);
}
