namespace Engine.UI;

/// <summary>Runs layout groups: every enabled group each engine-update step, or one tree at once on request.</summary>
public static class LayoutRebuilder
{
    /// <summary>Rounds of layout in one step before the rest waits for the next frame.</summary>
    const int MaxRounds = 4;

    // Scratch of one layout run, one set per thread: hosts on other threads lay out at the same time.
    [ThreadStatic] static List<LayoutGroup>? t_ordered;
    [ThreadStatic] static List<LayoutGroup>? t_due;
    [ThreadStatic] static int[]? t_depths;

    static List<LayoutGroup> s_ordered => t_ordered ??= new();
    static List<LayoutGroup> s_due => t_due ??= new();
    static ref int[] s_depths
    {
        get
        {
            t_depths ??= new int[64];
            return ref t_depths!;
        }
    }

    /// <summary>Lays out the groups at and below rect now: horizontal passes, then vertical passes, parents first.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform? rect)
    {
        if (!Object.Alive(rect)) return;
        var groups = ListPool<LayoutGroup>.Rent();
        Collect(rect, groups);
        Run(groups);
        ListPool<LayoutGroup>.Return(groups);
    }

    static void Collect(Transform node, List<LayoutGroup> into)
    {
        var so = node.SceneObject;
        if (so._destroyed || !so._activeInHierarchy) return;
        var components = so._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup { IsRunning: true } group) into.Add(group);
        }
        var children = node._children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], into);
    }

    /// <summary>
    /// The engine-update step: the enabled groups that changed since their last layout, parents before children;
    /// a group that its parent's layout changed is laid out in the same step (a few rounds at most).
    /// </summary>
    internal static void RebuildAll(List<LayoutGroup> groups)
    {
        int count = groups.Count;
        if (count == 0) return;
        Order(groups);
        for (int round = 0; round < MaxRounds; round++)
        {
            s_due.Clear();
            foreach (var group in s_ordered)
            {
                if (group.IsRunning && group.NeedsLayout) s_due.Add(group);
            }
            if (s_due.Count == 0) break;
            Run(s_due);
        }
        s_due.Clear();
        s_ordered.Clear();
    }

    /// <summary>Puts the groups in s_ordered by depth in the hierarchy, keeping the enabling order among equals.</summary>
    static void Order(List<LayoutGroup> groups)
    {
        int count = groups.Count;
        s_ordered.Clear();
        if (s_depths.Length < count) s_depths = new int[Math.Max(count, s_depths.Length * 2)];
        for (int i = 0; i < count; i++)
        {
            var group = groups[i];
            int depth = 0;
            for (var t = group.Transform._parent; t is not null; t = t._parent) depth++;
            int at = s_ordered.Count;
            while (at > 0 && s_depths[at - 1] > depth)
            {
                s_depths[at] = s_depths[at - 1];
                at--;
            }
            s_depths[at] = depth;
            s_ordered.Insert(at, group);
        }
    }

    static void Run(List<LayoutGroup> groups)
    {
        for (int i = 0; i < groups.Count; i++) RunPass(groups[i], horizontal: true);
        for (int i = 0; i < groups.Count; i++)
        {
            RunPass(groups[i], horizontal: false);
            groups[i].LaidOut();
        }
    }

    static void RunPass(LayoutGroup group, bool horizontal)
    {
        if (!group.IsRunning) return;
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
