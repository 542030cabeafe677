using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The order of root canvases, shared by drawing and hit-testing. A camera pass draws the camera-space canvases of
/// its camera and the world-space canvases on layers it sees, by sorting order, then far to near, then the order
/// they were enabled; the overlays draw after every camera by sorting order, then enable order. Hits come in the
/// reverse: overlays first, then by the depth of the camera a canvas is seen through.
/// </summary>
internal static class CanvasOrder
{
    /// <summary>Whether the pass of camera (null: the overlay pass) draws canvas.</summary>
    internal static bool DrawnBy(Canvas canvas, Camera? camera)
    {
        if (camera is null) return canvas.DrawsAsOverlay;
        if (canvas.DrawsAsOverlay) return false;
        if (canvas.RenderMode == RenderMode.ScreenSpaceCamera) return canvas.WorldCamera == camera;
        return (camera.CullingMask.Value & (1 << canvas.SceneObject.Layer)) != 0;
    }

    /// <summary>True when a draws before (under) b in the pass of camera (null: the overlay pass).</summary>
    internal static bool DrawsBefore(Canvas a, Canvas b, Camera? camera)
    {
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder < b.SortingOrder;
        if (camera is not null)
        {
            float da = DistanceAlongView(camera, a);
            float db = DistanceAlongView(camera, b);
            if (da != db) return da > db;
        }
        return a.EnableOrder < b.EnableOrder;
    }

    /// <summary>True when a is hit before b.</summary>
    internal static bool HitBefore(Canvas a, Canvas b)
    {
        bool overlayA = a.DrawsAsOverlay;
        if (overlayA != b.DrawsAsOverlay) return overlayA;
        if (overlayA) return DrawsBefore(b, a, null);
        var cameraA = a.EventCamera;
        var cameraB = b.EventCamera;
        float depthA = cameraA?.Depth ?? float.MinValue;
        float depthB = cameraB?.Depth ?? float.MinValue;
        if (depthA != depthB) return depthA > depthB;
        return DrawsBefore(b, a, cameraA is not null && cameraA == cameraB ? cameraA : null);
    }

    internal static float DistanceAlongView(Camera camera, Canvas canvas)
    {
        var t = camera.Transform;
        return Vector3.Dot(canvas.Transform.Position - t.Position, t.Forward);
    }
}
