namespace Engine.Backends.Raylib;

/// <summary>How the window opens.</summary>
public sealed record WindowSettings
{
    public string Title { get; init; } = "Velmora";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Resizable { get; init; } = true;

    /// <summary>Sync buffer swaps to the display from the start (the game switches it through the vertical-sync count).</summary>
    public bool VSync { get; init; }
}
