namespace Engine.UI;

/// <summary>Runs layout groups: every enabled group each engine-update step, or one tree at once on request.</summary>
public static class LayoutRebuilder
{
    static readonly List<LayoutGroup> s_ordered = new();
    static int[] s_depths = new int[64];

    /// <summary>Lays out the groups at and below rect now: horizontal passes, then vertical passes, parents first.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform? rect)
    {
        if (!Object.Alive(rect)) return;
        var groups = new List<LayoutGroup>();
        Collect(rect, groups);
        Run(groups);
    }

    static void Collect(Transform node, List<LayoutGroup> into)
    {
        var so = node.SceneObject;
        if (so._destroyed || !so._activeInHierarchy) return;
        var components = so._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup { _running: true } group) into.Add(group);
        }
        var children = node._children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], into);
    }

    /// <summary>The engine-update step: every enabled group, ordered so parents run before their children.</summary>
    internal static void RebuildAll(List<LayoutGroup> groups)
    {
        int count = groups.Count;
        if (count == 0) return;
        s_ordered.Clear();
        if (s_depths.Length < count) s_depths = new int[Math.Max(count, s_depths.Length * 2)];
        for (int i = 0; i < count; i++)
        {
            var group = groups[i];
            int depth = 0;
            for (var t = group.Transform._parent; t is not null; t = t._parent) depth++;
            // Insertion by depth keeps the enabling order among equals.
            int at = s_ordered.Count;
            while (at > 0 && s_depths[at - 1] > depth)
            {
                s_depths[at] = s_depths[at - 1];
                at--;
            }
            s_depths[at] = depth;
            s_ordered.Insert(at, group);
        }
        Run(s_ordered);
        s_ordered.Clear();
    }

    static void Run(List<LayoutGroup> groups)
    {
        for (int i = 0; i < groups.Count; i++) RunPass(groups[i], horizontal: true);
        for (int i = 0; i < groups.Count; i++) RunPass(groups[i], horizontal: false);
    }

    static void RunPass(LayoutGroup group, bool horizontal)
    {
        if (!group._running) return;
        try
        {
            if (horizontal) group.SetLayoutHorizontal();
            else group.SetLayoutVertical();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
