namespace Engine.Backends.Raylib;

/// <summary>The frame's camera passes in drawing order (enabled cameras by depth), and which one is the main camera.</summary>
internal sealed class CameraViews
{
    readonly List<Camera> _cameras = new();
    CameraView[] _views = new CameraView[4];
    int _count;

    public ref readonly CameraView this[int index] => ref _views[index];

    /// <summary>Index of the pass of the main camera (or of the first camera when none is main), or -1 without cameras.</summary>
    public int MainIndex { get; private set; } = -1;

    /// <summary>Works out every enabled camera's pass for a render target of width x height pixels; gives their number.</summary>
    public int Collect(int width, int height)
    {
        Camera.GetAllCameras(_cameras);
        var main = Camera.Main;
        MainIndex = -1;
        _count = 0;
        foreach (var camera in _cameras)
        {
            if (!TryDescribe(camera, width, height, out var view)) continue;
            if (camera == main) MainIndex = _count;
            if (_count == _views.Length) Array.Resize(ref _views, _count * 2);
            _views[_count++] = view;
        }
        _cameras.Clear();
        if (MainIndex < 0 && _count > 0) MainIndex = 0;
        return _count;
    }

    /// <summary>The pass of one camera; false when its viewport covers no pixel or its lens sees nothing.</summary>
    static bool TryDescribe(Camera camera, int width, int height, out CameraView view)
    {
        view = default;
        if (camera.Orthographic ? !(camera.OrthographicSize > 0f) : !(camera.FieldOfView is > 0f and < 180f)) return false;
        var rect = camera.ViewportRect;
        int x0 = (int)MathF.Round(Math.Clamp(rect.XMin, 0f, 1f) * width);
        int y0 = (int)MathF.Round(Math.Clamp(rect.YMin, 0f, 1f) * height);
        int x1 = (int)MathF.Round(Math.Clamp(rect.XMax, 0f, 1f) * width);
        int y1 = (int)MathF.Round(Math.Clamp(rect.YMax, 0f, 1f) * height);
        if (x1 <= x0 || y1 <= y0) return false;

        var transform = camera.Transform;
        view.Camera = camera;
        view.X = x0;
        view.Y = y0;
        view.Width = x1 - x0;
        view.Height = y1 - y0;
        view.Position = transform.Position;
        view.Forward = transform.Forward;
        view.View = GlFrame.View(camera);
        view.Projection = GlFrame.Projection(camera);
        view.CullingMask = camera.CullingMask.Value;
        view.Background = camera.BackgroundColor;
        view.Clear = camera.ClearFlags switch
        {
            CameraClearFlags.Depth => ClearMode.Depth,
            CameraClearFlags.Nothing => ClearMode.Nothing,
            _ => ClearMode.ColorAndDepth,
        };
        return true;
    }
}
