namespace Engine.UI;

/// <summary>
/// The engine-update step of the UI: fits root canvases to the screen and their cameras, then rebuilds every
/// enabled layout group (horizontal passes, then vertical passes, parents before children), so rectangles,
/// corners and raycasts are current for the rest of the frame and the next frame's pointer events.
/// </summary>
internal sealed class CanvasSystem : IEngineSystem
{
    /// <summary>Runs after the other engine updates, so tweens and animations have moved things first.</summary>
    internal const int Order = 1000;

    readonly CanvasRegistry _registry;

    CanvasSystem(CanvasRegistry registry)
    {
        _registry = registry;
    }

    internal static CanvasSystem For(EngineHost host)
    {
        var system = host.GetSystem<CanvasSystem>();
        if (system is not null) return system;
        system = new CanvasSystem(CanvasRegistry.For(host));
        host.AddSystem(system, FramePhase.EngineUpdate, Order);
        return system;
    }

    public void RunPhase(FramePhase phase)
    {
        DriveRoots();
        LayoutRebuilder.RebuildAll(_registry.LayoutGroups);
    }

    internal void DriveRoots()
    {
        var canvases = _registry.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            try
            {
                canvases[i].DriveRoot();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
