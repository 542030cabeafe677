using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// Settings for an element and everything below it: alpha multiplies the drawn colours, interactable off
/// disables the controls, blocks-raycasts off lets pointer rays pass through. Groups combine with the groups
/// above unless <see cref="IgnoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : Component
{
    [field: Serialized]
    public float Alpha
    {
        get => field;
        set
        {
            value = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
            if (field == value) return;
            field = value;
            if (IsRunning) SceneObject.Host.Canvases.DrawList.GroupAlphaChanged(this);
        }
    } = 1f;

    // Where the draw list holds this group's elements: the root canvas, that root's walk, the first item counted
    // from the root's first item, and how many.
    internal Canvas? ListRoot;
    internal int ListWalk;
    internal int ListFirst;
    internal int ListCount;

    [field: Serialized]
    public bool Interactable { get; set; } = true;

    [field: Serialized]
    public bool BlocksRaycasts
    {
        get => field;
        set => Set(ref field, value);
    } = true;

    [field: Serialized]
    public bool IgnoreParentGroups
    {
        get => field;
        set => Set(ref field, value);
    }

    /// <summary>Stores a setting the canvases' draw list holds and, on a running group, has the list rebuilt.</summary>
    void Set<T>(ref T slot, T value)
    {
        if (EqualityComparer<T>.Default.Equals(slot, value)) return;
        slot = value;
        if (IsRunning) SceneObject.Host.Canvases.DrawList.InvalidateAt(Transform);
    }

    /// <summary>False when an enabled group on obj or above (up to one that ignores its parents) turns interaction off.</summary>
    internal static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t._parent)
        {
            var components = t.SceneObject._components;
            bool stop = false;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { IsRunning: true } group) continue;
                if (!group.Interactable) return false;
                if (group.IgnoreParentGroups) stop = true;
            }
            if (stop) return true;
        }
        return true;
    }
}
