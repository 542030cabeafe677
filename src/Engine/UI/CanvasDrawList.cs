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
/// transform re-parented or moved among its siblings, a canvas group's settings. Drawing and pointer raycasts both
/// read it, so what is drawn on top is what is hit first. Within a canvas elements draw depth first in sibling
/// order; nested canvases draw in place and a disabled one hides what is below it. Poses, rectangles, colours and
/// raycast targets are read where the list is used, so layout needs no rebuild.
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

    internal CanvasDrawList(CanvasRegistry registry)
    {
        _registry = registry;
    }

    internal ReadOnlySpan<UIDrawItem> Items => new(_items, 0, _itemCount);
    internal ReadOnlySpan<UIClip> Clips => new(_clips, 0, _clipCount);
    internal ReadOnlySpan<UICanvasSpan> Canvases => new(_canvases, 0, _canvasCount);

    /// <summary>Marks the list for a rebuild at its next use.</summary>
    internal void Invalidate() => _dirty = true;

    /// <summary>Rebuilds the list when something changed since the last build.</summary>
    internal void Refresh()
    {
        if (!_dirty) return;
        _dirty = false;
        ReleaseReferences();
        _itemCount = _clipCount = _canvasCount = 0;
        var canvases = _registry.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsRunning || !canvas.IsRootCanvas) continue;
            var span = new UICanvasSpan { Canvas = canvas, FirstItem = _itemCount, FirstClip = _clipCount };
            Walk(canvas.Transform, true, 1f, true, -1);
            span.ItemCount = _itemCount - span.FirstItem;
            span.ClipCount = _clipCount - span.FirstClip;
            Grow(ref _canvases, _canvasCount);
            _canvases[_canvasCount++] = span;
        }
    }

    void Walk(Transform node, bool isRoot, float alpha, bool blocks, int clip)
    {
        var so = node.SceneObject;
        if (so._destroyed || !so._activeInHierarchy) return;
        Graphic? graphic = null;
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
                    break;
                case RectMask { IsRunning: true }:
                    if (node is RectTransform maskRect) clip = AddClip(maskRect, clip);
                    break;
                case Graphic g when graphic is null:
                    graphic = g;
                    break;
            }
        }
        if (graphic is { IsRunning: true })
        {
            Grow(ref _items, _itemCount);
            _items[_itemCount++] = new UIDrawItem { Graphic = graphic, Alpha = alpha, BlocksRaycasts = blocks, Clip = clip };
        }
        var children = node._children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], false, alpha, blocks, clip);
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

    /// <summary>Drops the last build's references so dead elements are not kept alive.</summary>
    void ReleaseReferences()
    {
        Array.Clear(_items, 0, _itemCount);
        Array.Clear(_clips, 0, _clipCount);
        Array.Clear(_canvases, 0, _canvasCount);
    }
}
