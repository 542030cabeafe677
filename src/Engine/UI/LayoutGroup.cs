namespace Engine.UI;

/// <summary>
/// Base of the components that place their element's active children. The layout runs in the frame's
/// engine-update step (or at once through <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/>): first
/// <see cref="SetLayoutHorizontal"/> of every group, then <see cref="SetLayoutVertical"/>, parents before
/// children. A subclass may override either pass and adjust what the base placed after calling it.
/// Children are anchored at the group's upper-left corner while it places them. The frame's step lays a group
/// out again only when its settings, its size or its children (which, their order and sizes) changed since its
/// last layout, or after <see cref="SetDirty"/>.
/// </summary>
public abstract class LayoutGroup : Component
{
    /// <summary>The children placed by this pass: active, with rectangle transforms, in sibling order.</summary>
    protected readonly List<RectTransform> RectChildren = new();

    int _laidOutSignature;
    bool _dirty = true;

    [field: Serialized]
    public RectOffset Padding { get => field ??= new RectOffset(); set => field = value ?? new RectOffset(); } = new();

    /// <summary>Where the block of children sits when it is smaller than the group.</summary>
    [field: Serialized]
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform RectTransform => UIObjects.RectTransformOf(SceneObject);

    /// <summary>Places the children along x.</summary>
    public abstract void SetLayoutHorizontal();

    /// <summary>Places the children along y; runs after every group's horizontal pass.</summary>
    public abstract void SetLayoutVertical();

    /// <summary>Asks for a layout in the next engine-update step even if nothing it watches changed.</summary>
    public void SetDirty() => _dirty = true;

    /// <summary>True when the group must be laid out: marked, or changed since its last layout.</summary>
    internal bool NeedsLayout => _dirty || Signature() != _laidOutSignature;

    /// <summary>Remembers what the group looked like after its layout.</summary>
    internal void LaidOut()
    {
        _dirty = false;
        _laidOutSignature = Signature();
    }

    /// <summary>A summary of everything the layout depends on: settings, own size, and each placed child with its size.</summary>
    int Signature()
    {
        var hash = new HashCode();
        hash.Add(RectTransform.Size);
        var padding = Padding;
        hash.Add(padding.Left);
        hash.Add(padding.Right);
        hash.Add(padding.Top);
        hash.Add(padding.Bottom);
        hash.Add(ChildAlignment);
        AddSettings(ref hash);
        var children = Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || child._destroyed || !child.SceneObject.ActiveInHierarchy) continue;
            hash.Add(child.InstanceId);
            hash.Add(child.Size);
        }
        return hash.ToHashCode();
    }

    /// <summary>Adds the subclass's own settings to the summary that decides whether to lay out again.</summary>
    private protected abstract void AddSettings(ref HashCode hash);

    /// <summary>Gathers the children this layout places.</summary>
    internal void CollectChildren()
    {
        RectChildren.Clear();
        var children = Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child && !child._destroyed && child.SceneObject.ActiveInHierarchy) RectChildren.Add(child);
        }
    }

    /// <summary>
    /// Puts child at pos units in from the group's left edge (axis 0) or top edge (axis 1), size units long along
    /// that axis, anchoring it to that edge.
    /// </summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        var anchorMin = child.AnchorMin;
        var anchorMax = child.AnchorMax;
        var anchored = child.AnchoredPosition;
        var sizeDelta = child.SizeDelta;
        var pivot = child.Pivot;
        if (axis == 0)
        {
            anchorMin.X = 0f;
            anchorMax.X = 0f;
            sizeDelta.X = size;
            anchored.X = pos + size * pivot.X;
        }
        else
        {
            anchorMin.Y = 1f;
            anchorMax.Y = 1f;
            sizeDelta.Y = size;
            anchored.Y = -pos - size * (1f - pivot.Y);
        }
        child.SetFields(anchorMin, anchorMax, anchored, sizeDelta, pivot);
    }

    /// <summary>The start of the block of children along an axis, from the padding and the alignment's share of the free space.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var padding = Padding;
        float available = axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        float share = axis == 0 ? TextAnchors.Horizontal(ChildAlignment) : TextAnchors.Vertical(ChildAlignment);
        return (axis == 0 ? padding.Left : padding.Top) + (available - required) * share;
    }

    /// <summary>A child's size along an axis.</summary>
    protected static float SizeOf(RectTransform child, int axis) => axis == 0 ? child.Size.X : child.Size.Y;

    protected override void OnEnable()
    {
        _dirty = true;
        var host = SceneObject.Host;
        host.Canvases.Registry.LayoutGroups.Add(this);
    }

    protected override void OnDisable() => SceneObject.Host.Canvases.Registry.LayoutGroups.Remove(this);
}
