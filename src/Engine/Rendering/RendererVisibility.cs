namespace Engine;

/// <summary>
/// Marks every enabled renderer visible or not in the draw step, on every backend: its bounds against the view
/// of each enabled camera whose culling mask shows its layer. Animators that cull read the marks a frame later.
/// </summary>
internal sealed class RendererVisibility : IEngineSystem
{
    readonly EngineHost _host;
    readonly List<Camera> _cameras = new();
    Frustum[] _frustums = new Frustum[4];
    int[] _masks = new int[4];

    internal RendererVisibility(EngineHost host)
    {
        _host = host;
    }

    public void RunPhase(FramePhase phase) => Mark(_host.Renderers);

    internal void Mark(RendererRegistry registry)
    {
        Camera.GetAllCameras(_cameras);
        int cameras = 0;
        foreach (var camera in _cameras)
        {
            if (camera.Orthographic ? !(camera.OrthographicSize > 0f) : !(camera.FieldOfView is > 0f and < 180f)) continue;
            if (cameras == _frustums.Length)
            {
                Array.Resize(ref _frustums, cameras * 2);
                Array.Resize(ref _masks, cameras * 2);
            }
            _frustums[cameras] = Frustum.Of(camera);
            _masks[cameras] = camera.CullingMask.Value;
            cameras++;
        }
        _cameras.Clear();
        for (int i = 0; i < registry.Count; i++)
        {
            var renderer = registry[i];
            renderer.IsVisible = cameras > 0 && renderer.HasContent && Seen(renderer, cameras);
        }
    }

    bool Seen(Renderer renderer, int cameras)
    {
        int bit = 1 << renderer.SceneObject.Layer;
        bool boundsKnown = false;
        Mathematics.Bounds bounds = default;
        for (int c = 0; c < cameras; c++)
        {
            if ((_masks[c] & bit) == 0) continue;
            if (!boundsKnown)
            {
                bounds = renderer.Bounds;
                boundsKnown = true;
            }
            if (_frustums[c].Intersects(bounds)) return true;
        }
        return false;
    }
}
