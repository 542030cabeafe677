namespace Engine.UI;

/// <summary>
/// A canvas group's alpha changed: the combined alpha of the elements below it is worked out again in place, from
/// the range the last walk recorded for the group, with no walk; a group the list cannot place rebuilds its root.
/// </summary>
internal sealed partial class CanvasDrawList
{
    // The root canvas being walked and the index of its first item.
    Canvas? _walkRoot;
    int _walkFirstItem;

    internal void GroupAlphaChanged(CanvasGroup group)
    {
        var root = group.ListRoot;
        if (_dirty || root is null || root.DrawListDirty || root.ListWalk != group.ListWalk
            || (uint)root.ListIndex >= (uint)_canvasCount || _canvases[root.ListIndex].Canvas != root)
        {
            InvalidateAt(group.Transform);
            return;
        }
        int first = _canvases[root.ListIndex].FirstItem + group.ListFirst;
        var top = root.Transform;
        for (int i = first; i < first + group.ListCount; i++) _items[i].Alpha = AlphaAt(_items[i].Graphic.Transform, top);
    }

    /// <summary>The walk's alpha at node: the running groups from node up to the root, stopping at one that ignores its parents.</summary>
    static float AlphaAt(Transform node, Transform root)
    {
        float alpha = 1f;
        for (var t = node; t is not null; t = t._parent)
        {
            var components = t.SceneObject._components;
            for (int i = components.Count - 1; i >= 0; i--)
            {
                if (components[i] is not CanvasGroup { IsRunning: true } group) continue;
                alpha *= group.Alpha;
                if (group.IgnoreParentGroups) return alpha;
            }
            if (t == root) break;
        }
        return alpha;
    }

    /// <summary>Notes where the walk put a group's elements: the items from first to the current end.</summary>
    void Record(CanvasGroup group, int first)
    {
        if (_walkRoot is null) return;
        group.ListRoot = _walkRoot;
        group.ListWalk = _walkRoot.ListWalk;
        group.ListFirst = first - _walkFirstItem;
        group.ListCount = _itemCount - first;
    }
}
