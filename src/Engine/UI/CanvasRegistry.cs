namespace Engine.UI;

/// <summary>The host's enabled canvases, event systems and layout groups, in the order they were enabled.</summary>
internal sealed class CanvasRegistry
{
    internal readonly List<Canvas> Canvases = new();
    internal readonly List<EventSystem> EventSystems = new();
    internal readonly List<LayoutGroup> LayoutGroups = new();

    /// <summary>Rises whenever a canvas is enabled or disabled.</summary>
    internal int Version;

}
