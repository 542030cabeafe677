namespace Engine;

public partial class Transform
{
    /// <summary>
    /// After this transform got a new parent or took another's place: the canvases re-find their trees and the draw
    /// list rebuilds only when a canvas part (a canvas, graphic, group or mask) sits at or below it.
    /// </summary>
    void CanvasPartsMoved()
    {
        if (!HoldsCanvasParts(this)) return;
        var canvases = SceneObject.Host.Canvases;
        canvases.Registry.TreeVersion++;
        canvases.DrawList.Invalidate();
    }

    static bool HoldsCanvasParts(Transform node)
    {
        var components = node.SceneObject._components;
        for (int i = 0; i < components.Count; i++)
        {
            if ((components[i].Hooks & ComponentHooks.CanvasDrawing) != 0) return true;
        }
        var children = node._children;
        for (int i = 0; i < children.Count; i++)
        {
            if (HoldsCanvasParts(children[i])) return true;
        }
        return false;
    }
}
