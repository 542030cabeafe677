namespace Engine.UI;

/// <summary>The host's enabled canvases, event systems and layout groups, in the order they were enabled.</summary>
internal sealed class CanvasRegistry
{
    internal readonly List<Canvas> Canvases = new();
    internal readonly List<EventSystem> EventSystems = new();
    internal readonly List<LayoutGroup> LayoutGroups = new();

    /// <summary>Rises whenever a canvas is enabled or disabled.</summary>
    internal int Version;

    /// <summary>
    /// Rises whenever a canvas is enabled or disabled or a transform with canvas parts at or below it gets a new
    /// parent: while it stays the same, every canvas keeps its parent and root canvas.
    /// </summary>
    internal int TreeVersion;

}
