namespace Engine.UI;

/// <summary>
/// The UI's layout step, in the engine update and again after LateUpdate: fits root canvases to the screen and
/// their cameras, then rebuilds every enabled layout group that is dirty (horizontal passes, then vertical passes,
/// parents before children), so what is drawn and what the next frame's pointer events hit-test agree. After
/// LateUpdate it also brings the draw list up to date, so drawing and the next input step find it built.
/// </summary>
internal sealed class CanvasSystem : IEngineSystem
{
    /// <summary>The host's enabled canvases, event systems and layout groups.</summary>
    internal CanvasRegistry Registry { get; } = new();

    /// <summary>The graphics of the root canvases in drawing order, for drawing and raycasts.</summary>
    internal CanvasDrawList DrawList { get; }

    internal CanvasSystem()
    {
        DrawList = new CanvasDrawList(Registry);
    }

    public void RunPhase(FramePhase phase)
    {
        if (Registry.Canvases.Count > 0 || Registry.LayoutGroups.Count > 0)
        {
            DriveRoots();
            LayoutRebuilder.RebuildAll(Registry.LayoutGroups);
        }
        if (phase == FramePhase.PostLateUpdate) DrawList.Refresh();
    }

    internal void DriveRoots()
    {
        var canvases = Registry.Canvases;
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
