namespace Engine;

/// <summary>
/// A pose and lens that a <see cref="VirtualCameraDriver"/> gives the real camera while this is the active one:
/// the enabled virtual camera of highest <see cref="Priority"/>, the latest enabled among equals.
/// </summary>
public sealed class VirtualCamera : Component
{
    public int Priority = 10;
    public LensSettings Lens = LensSettings.Default;

    VirtualCameraList? _list;
    long _enabledAt;

    /// <summary>The active virtual camera of the running host, or null.</summary>
    public static VirtualCamera? Active => EngineHost.Current?.VirtualCameras.Active();

    protected override void OnEnable()
    {
        _list = SceneObject.Host.VirtualCameras;
        _enabledAt = ++_list.Enables;
        _list.Enabled.Add(this);
    }

    protected override void OnDisable()
    {
        _list?.Enabled.Remove(this);
        _list = null;
    }

    internal sealed class VirtualCameraList
    {
        internal readonly List<VirtualCamera> Enabled = new();
        internal long Enables;

        internal VirtualCamera? Active()
        {
            VirtualCamera? best = null;
            foreach (var camera in Enabled)
            {
                if (best is null || camera.Priority > best.Priority || (camera.Priority == best.Priority && camera._enabledAt > best._enabledAt)) best = camera;
            }
            return best;
        }
    }
}
