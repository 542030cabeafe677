namespace Engine.Backends.Raylib;

/// <summary>The frame's camera passes in drawing order, and which one is the main camera.</summary>
internal sealed class CameraViews
{
    CameraView[] _views = new CameraView[4];

    public ref readonly CameraView this[int index] => ref _views[index];

    /// <summary>Index of the main camera's pass, or -1.</summary>
    public int MainIndex { get; private set; } = -1;

    public int Collect(EngineHost host, int width, int height)
    {
        _ = host;
        _ = width;
        _ = height;
        MainIndex = -1;
        return 0;
    }
}
