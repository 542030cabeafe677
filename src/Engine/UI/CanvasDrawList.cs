namespace Engine.UI;

/// <summary>One graphic in drawing order: its combined canvas-group alpha and raycast blocking, and its innermost clip.</summary>
internal struct UIDrawItem
{
    internal Graphic Graphic;
    internal float Alpha;
    internal bool BlocksRaycasts;

    /// <summary>Index of the innermost rectangle mask over the graphic (its own included), or -1.</summary>
    internal int Clip;
}

/// <summary>A rectangle mask; its clip is cut again by the mask above it.</summary>
internal struct UIClip
{
    internal RectTransform Rect;

    /// <summary>Index of the mask above, or -1.</summary>
    internal int Parent;
}

/// <summary>A root canvas and the ranges of its items and clips.</summary>
internal struct UICanvasSpan
{
    internal Canvas Canvas;
    internal int FirstItem;
    internal int ItemCount;
    internal int FirstClip;
    internal int ClipCount;
}

/// <summary>
/// The graphics of every enabled root canvas in drawing order, walked once and kept until something that shapes
/// it changes: a UI component enabled or disabled (objects activated, deactivated or destroyed included), a
/// transform with canvas parts re-parented or moved among its siblings, a canvas group's settings. A change inside
/// one root canvas rebuilds that canvas's part only; a canvas enabled, disabled or moved rebuilds everything.
/// Drawing and pointer raycasts both read it, so what is drawn on top is what is hit first. Within a canvas
/// elements draw depth first in sibling order; nested canvases draw in place and a disabled one hides what is
/// below it. Poses, rectangles, colours and raycast targets are read where the list is used, so layout needs no rebuild.
/// </summary>
internal sealed partial class CanvasDrawList
{
    readonly CanvasRegistry _registry;
    UIDrawItem[] _items = new UIDrawItem[64];
    UIClip[] _clips = new UIClip[8];
    UICanvasSpan[] _canvases = new UICanvasSpan[4];
    int _itemCount;
    int _clipCount;
    int _canvasCount;
    bool _dirty = true;

    // The root canvases whose part is out of date, and the previous build while a partial rebuild copies from it.
    readonly List<Canvas> _dirtyRoots = new();
    UIDrawItem[] _spareItems = new UIDrawItem[64];
    UIClip[] _spareClips = new UIClip[8];
    UICanvasSpan[] _spareCanvases = new UICanvasSpan[4];

    internal CanvasDrawList(CanvasRegistry registry)
    {
        _registry = registry;
    }

    internal ReadOnlySpan<UIDrawItem> Items => new(_items, 0, _itemCount);
    internal ReadOnlySpan<UIClip> Clips => new(_clips, 0, _clipCount);
    internal ReadOnlySpan<UICanvasSpan> Canvases => new(_canvases, 0, _canvasCount);

    /// <summary>Marks the whole list for a rebuild at its next use.</summary>
    internal void Invalidate() => _dirty = true;

    /// <summary>
    /// Something that shapes drawing changed at node (a UI part enabled or disabled, a group's settings, a sibling
    /// move): the part of the root canvas above it is rebuilt at the next use. Nothing is rebuilt for a node under no
    /// enabled canvas; a node holding a root canvas rebuilds everything.
    /// </summary>
    internal void InvalidateAt(Transform node)
    {
        if (_dirty) return;
        Canvas? root = null;
        for (var t = node; t is not null; t = t._parent)
        {
            var components = t.SceneObject._components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas { IsRunning: true } canvas) root = canvas;
            }
        }
        if (root is null) return;
        if (root.Transform == node)
        {
            _dirty = true;
            return;
        }
        if (root.DrawListDirty) return;
        root.DrawListDirty = true;
        _dirtyRoots.Add(root);
    }

    /// <summary>Rebuilds the list, or the parts of it that changed, since the last build.</summary>
    internal void Refresh()
    {
        if (_dirty)
        {
            RebuildAll();
        }
        else if (_dirtyRoots.Count > 0)
        {
            RebuildChangedRoots();
        }
    }

    void RebuildAll()
    {
        _dirty = false;
        _targetsDirty = true;
        ClearDirtyRoots();
        ReleaseReferences();
        _itemCount = _clipCount = _canvasCount = 0;
        var canvases = _registry.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsRunning || !canvas.IsRootCanvas) continue;
            AddRoot(canvas);
        }
    }

    /// <summary>Walks the changed roots again and copies every other root's part from the previous build, in the same order.</summary>
    void RebuildChangedRoots()
    {
        _targetsDirty = true;
        (_items, _spareItems) = (_spareItems, _items);
        (_clips, _spareClips) = (_spareClips, _clips);
        (_canvases, _spareCanvases) = (_spareCanvases, _canvases);
        int oldCanvases = _canvasCount, oldItems = _itemCount, oldClips = _clipCount;
        _itemCount = _clipCount = _canvasCount = 0;
        for (int r = 0; r < oldCanvases; r++)
        {
            ref readonly var old = ref _spareCanvases[r];
            if (old.Canvas.DrawListDirty)
            {
                AddRoot(old.Canvas);
                continue;
            }
            CopyRoot(old);
        }
        Array.Clear(_spareItems, 0, oldItems);
        Array.Clear(_spareClips, 0, oldClips);
        Array.Clear(_spareCanvases, 0, oldCanvases);
        ClearDirtyRoots();
    }

    void AddRoot(Canvas canvas)
    {
        var span = new UICanvasSpan { Canvas = canvas, FirstItem = _itemCount, FirstClip = _clipCount };
        canvas.ListWalk++;
        canvas.ListIndex = _canvasCount;
        _walkRoot = canvas;
        _walkFirstItem = _itemCount;
        Walk(canvas.Transform, true, 1f, true, -1);
        _walkRoot = null;
        span.ItemCount = _itemCount - span.FirstItem;
        span.ClipCount = _clipCount - span.FirstClip;
        Grow(ref _canvases, _canvasCount);
        _canvases[_canvasCount++] = span;
    }

    /// <summary>One root's items and clips from the previous build, their clip indices moved to where its clips now start.</summary>
    void CopyRoot(in UICanvasSpan old)
    {
        int clipShift = _clipCount - old.FirstClip;
        var span = new UICanvasSpan { Canvas = old.Canvas, FirstItem = _itemCount, ItemCount = old.ItemCount, FirstClip = _clipCount, ClipCount = old.ClipCount };
        EnsureRoom(ref _items, _itemCount + old.ItemCount);
        EnsureRoom(ref _clips, _clipCount + old.ClipCount);
        for (int i = 0; i < old.ItemCount; i++)
        {
            var item = _spareItems[old.FirstItem + i];
            if (item.Clip >= 0) item.Clip += clipShift;
            _items[_itemCount++] = item;
        }
        for (int i = 0; i < old.ClipCount; i++)
        {
            var clip = _spareClips[old.FirstClip + i];
            if (clip.Parent >= 0) clip.Parent += clipShift;
            _clips[_clipCount++] = clip;
        }
        old.Canvas.ListIndex = _canvasCount;
        Grow(ref _canvases, _canvasCount);
        _canvases[_canvasCount++] = span;
    }

    void ClearDirtyRoots()
    {
        for (int i = 0; i < _dirtyRoots.Count; i++) _dirtyRoots[i].DrawListDirty = false;
        _dirtyRoots.Clear();
    }
    void Walk(Transform node, bool isRoot, float alpha, bool blocks, int clip)
    {
        var so = node.SceneObject;
        if (so._destroyed || !so._activeInHierarchy) return;
        Graphic? graphic = null;
        CanvasGroup? recorded = null;
        var components = so._components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas nested when !isRoot:
                    if (!nested.IsRunning) return;
                    break;
                case CanvasGroup { IsRunning: true } group:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
                    recorded ??= group;
                    break;
                case RectMask { IsRunning: true }:
                    if (node is RectTransform maskRect) clip = AddClip(maskRect, clip);
                    break;
                case Graphic g when graphic is null:
                    graphic = g;
                    break;
            }
        }
        int first = _itemCount;
        if (graphic is { IsRunning: true })
        {
            Grow(ref _items, _itemCount);
            _items[_itemCount++] = new UIDrawItem { Graphic = graphic, Alpha = alpha, BlocksRaycasts = blocks, Clip = clip };
        }
        var children = node._children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], false, alpha, blocks, clip);
        if (recorded is not null) Record(recorded, first);
    }

    int AddClip(RectTransform rect, int parent)
    {
        Grow(ref _clips, _clipCount);
        _clips[_clipCount] = new UIClip { Rect = rect, Parent = parent };
        return _clipCount++;
    }

    static void Grow<T>(ref T[] array, int count)
    {
        if (count == array.Length) Array.Resize(ref array, array.Length * 2);
    }

    static void EnsureRoom<T>(ref T[] array, int count)
    {
        if (count > array.Length) Array.Resize(ref array, Math.Max(count, array.Length * 2));
    }

    /// <summary>Drops the last build's references so dead elements are not kept alive.</summary>
    void ReleaseReferences()
    {
        Array.Clear(_items, 0, _itemCount);
        Array.Clear(_clips, 0, _clipCount);
        Array.Clear(_canvases, 0, _canvasCount);
    }
}
