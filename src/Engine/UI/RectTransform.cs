using System.Numerics;
using Engine.Documents;

namespace Engine.UI;

/// <summary>
/// The transform of a UI element: a rectangle placed in its parent's rectangle by anchors (fractions of the
/// parent's rectangle), a pivot (a fraction of its own rectangle), the pivot's offset from the anchors
/// (<see cref="AnchoredPosition"/>) and the size beyond what the anchors span (<see cref="SizeDelta"/>).
/// The local x and y follow from these whenever they or the parent's rectangle change; writing the local or
/// world position moves the anchored position instead. Rectangles are in the element's local units, relative to its pivot.
/// </summary>
public sealed class RectTransform : Transform, IFieldsApplied
{
    /// <summary>Rises whenever a rectangle anywhere may have changed size; sizes cached at an older value are recomputed.</summary>
    static int s_sizeEpoch;

    Vector2 _cachedSize;
    int _cachedEpoch = -1;
    int _cachedHierarchy = -1;
    bool _placing;
    bool _batching;

    public RectTransform()
    {
    }

    /// <summary>Stores value in slot; false when it was already there.</summary>
    static bool Change(ref Vector2 slot, Vector2 value)
    {
        if (slot == value) return false;
        slot = value;
        return true;
    }

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    [field: Serialized]
    public Vector2 AnchorMin
    {
        get => field;
        set
        {
            if (Change(ref field, value) && !_batching) Resized();
        }
    } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    [field: Serialized]
    public Vector2 AnchorMax
    {
        get => field;
        set
        {
            if (Change(ref field, value) && !_batching) Resized();
        }
    } = new(0.5f, 0.5f);

    /// <summary>The pivot's position relative to the anchors' reference point.</summary>
    [field: Serialized]
    public Vector2 AnchoredPosition
    {
        get => field;
        set
        {
            if (Change(ref field, value) && !_batching) Place();
        }
    }

    /// <summary>The size added to the span between the anchors (the whole size when both anchors meet).</summary>
    [field: Serialized]
    public Vector2 SizeDelta
    {
        get => field;
        set
        {
            if (Change(ref field, value) && !_batching) Resized();
        }
    } = new(100f, 100f);

    /// <summary>The point the rectangle is placed, rotated and scaled about, as a fraction of the rectangle.</summary>
    [field: Serialized]
    public Vector2 Pivot
    {
        get => field;
        set
        {
            if (Change(ref field, value) && !_batching) Resized();
        }
    } = new(0.5f, 0.5f);

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var move = value - OffsetMin;
            SetPlacement(AnchoredPosition + move * (Vector2.One - Pivot), SizeDelta - move);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var move = value - OffsetMax;
            SetPlacement(AnchoredPosition + move * Pivot, SizeDelta + move);
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            var pivot = Pivot;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size
    {
        get
        {
            int epoch = Volatile.Read(ref s_sizeEpoch);
            int hierarchy = HierarchyVersion;
            if (_cachedEpoch == epoch && _cachedHierarchy == hierarchy) return _cachedSize;
            var parentSize = _parent is RectTransform parent ? parent.Size : Vector2.Zero;
            _cachedSize = parentSize * (AnchorMax - AnchorMin) + SizeDelta;
            _cachedEpoch = epoch;
            _cachedHierarchy = hierarchy;
            return _cachedSize;
        }
    }

    /// <summary>Sets the anchored position and the size delta with one placement.</summary>
    public void SetPlacement(Vector2 anchoredPosition, Vector2 sizeDelta) => SetFields(AnchorMin, AnchorMax, anchoredPosition, sizeDelta, Pivot);

    /// <summary>Sets every field at once, with one placement of this rectangle and the ones below it.</summary>
    public void SetFields(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 pivot)
    {
        bool resized = AnchorMin != anchorMin || AnchorMax != anchorMax || SizeDelta != sizeDelta || Pivot != pivot;
        if (!resized && AnchoredPosition == anchoredPosition) return;
        _batching = true;
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        SizeDelta = sizeDelta;
        Pivot = pivot;
        AnchoredPosition = anchoredPosition;
        _batching = false;
        if (resized) Resized();
        else Place();
    }

    /// <summary>Sets the size along one axis (0 x, 1 y), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = _parent is RectTransform parent ? parent.Size : Vector2.Zero;
        var delta = SizeDelta;
        if (axis == 0) delta.X = size - parentSize.X * (AnchorMax.X - AnchorMin.X);
        else delta.Y = size - parentSize.Y * (AnchorMax.Y - AnchorMin.Y);
        SizeDelta = delta;
    }

    // ---- corners ----

    /// <summary>Writes the four corners in local units: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>Writes the four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public void GetLocalCorners(Vector3[] corners) => GetLocalCorners(corners.AsSpan());

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    // ---- placement ----

    /// <summary>The point of the parent's space (relative to the parent's pivot) that the anchored position is measured from.</summary>
    Vector2 AnchorReference()
    {
        if (_parent is not RectTransform parent) return Vector2.Zero;
        var r = parent.Rect;
        var min = r.Position + r.Size * AnchorMin;
        var max = r.Position + r.Size * AnchorMax;
        return min + (max - min) * Pivot;
    }

    void Resized()
    {
        Interlocked.Increment(ref s_sizeEpoch);
        PlaceTree();
    }

    /// <summary>Puts this transform's local x and y where its fields say.</summary>
    void Place()
    {
        var xy = AnchorReference() + AnchoredPosition;
        var local = LocalPosition;
        if (local.X == xy.X && local.Y == xy.Y) return;
        _placing = true;
        try
        {
            LocalPosition = new Vector3(xy.X, xy.Y, local.Z);
        }
        finally
        {
            _placing = false;
        }
    }

    /// <summary>Places this rectangle and every rectangle below it whose parent is a rectangle.</summary>
    void PlaceTree()
    {
        Place();
        var children = _children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child) child.PlaceTree();
        }
    }

    /// <summary>The anchored position that puts the pivot at the current local x and y.</summary>
    void TakeAnchoredPositionFromLocal()
    {
        var local = LocalPosition;
        _batching = true;
        AnchoredPosition = new Vector2(local.X, local.Y) - AnchorReference();
        _batching = false;
    }

    private protected override void OnLocalPositionSet()
    {
        if (_placing) return;
        TakeAnchoredPositionFromLocal();
    }

    private protected override void OnParentSet(bool keptWorld)
    {
        if (keptWorld) TakeAnchoredPositionFromLocal();
        Interlocked.Increment(ref s_sizeEpoch);
        PlaceTree();
    }

    private protected override void OnTookOver()
    {
        TakeAnchoredPositionFromLocal();
        Interlocked.Increment(ref s_sizeEpoch);
        PlaceTree();
    }

    void IFieldsApplied.OnFieldsApplied()
    {
        Interlocked.Increment(ref s_sizeEpoch);
        PlaceTree();
    }
}
