using System.Numerics;

namespace Engine.UI;

/// <summary>What one drawing pass or one raycast reads from the list: its root canvases in order, and clips in screen pixels.</summary>
internal sealed partial class CanvasDrawList
{
    Rect[] _screenClips = new Rect[8];
    DrawKey[] _drawKeys = new DrawKey[4];

    /// <summary>
    /// Fills roots (cleared first) with the canvases the pass of camera draws (null: the overlay pass), in drawing
    /// order (<see cref="CanvasOrder.DrawsBefore"/>, ties in list order). Each canvas's distance is read once.
    /// </summary>
    internal void CollectDrawn(Camera? camera, List<int> roots)
    {
        roots.Clear();
        if (_drawKeys.Length < _canvasCount) Array.Resize(ref _drawKeys, _canvases.Length);
        int count = 0;
        for (int i = 0; i < _canvasCount; i++)
        {
            var canvas = _canvases[i].Canvas;
            if (!CanvasOrder.DrawnBy(canvas, camera)) continue;
            float distance = camera is null ? 0f : CanvasOrder.DistanceAlongView(camera, canvas);
            _drawKeys[count++] = new DrawKey(canvas.SortingOrder, distance, canvas.EnableOrder, i);
        }
        Array.Sort(_drawKeys, 0, count);
        for (int i = 0; i < count; i++) roots.Add(_drawKeys[i].Index);
    }

    /// <summary>A root canvas's place in a pass: by sorting order, then far to near, then enable order, then list order.</summary>
    readonly struct DrawKey(int sortingOrder, float distance, int enableOrder, int index) : IComparable<DrawKey>
    {
        readonly int _sortingOrder = sortingOrder;
        readonly float _distance = distance;
        readonly int _enableOrder = enableOrder;
        public readonly int Index = index;

        public int CompareTo(DrawKey other)
        {
            if (_sortingOrder != other._sortingOrder) return _sortingOrder < other._sortingOrder ? -1 : 1;
            int far = other._distance.CompareTo(_distance);
            if (far != 0) return far;
            if (_enableOrder != other._enableOrder) return _enableOrder < other._enableOrder ? -1 : 1;
            return Index.CompareTo(other.Index);
        }
    }

    /// <summary>
    /// Works out the screen rectangle (pixels from the lower-left corner) of each clip of a root canvas as camera
    /// sees it (null: an overlay, whose world units are pixels), each cut by the clips above it.
    /// </summary>
    internal void ResolveScreenClips(int root, Camera? camera)
    {
        if (_screenClips.Length < _clipCount) Array.Resize(ref _screenClips, _clips.Length);
        ref readonly var span = ref _canvases[root];
        for (int i = span.FirstClip; i < span.FirstClip + span.ClipCount; i++)
        {
            var screen = ScreenRect(_clips[i].Rect, camera);
            int parent = _clips[i].Parent;
            _screenClips[i] = parent < 0 ? screen : Intersect(_screenClips[parent], screen);
        }
    }

    /// <summary>
    /// Whether an item shows in the pass whose clips were resolved last (some alpha, a clip that is not empty),
    /// and the screen rectangle it is cut to.
    /// </summary>
    internal bool IsDrawn(int item, out bool clipped, out Rect clip)
    {
        ref readonly var it = ref _items[item];
        clipped = it.Clip >= 0;
        clip = clipped ? _screenClips[it.Clip] : default;
        return it.Alpha > 0f && (!clipped || (clip.Width > 0f && clip.Height > 0f));
    }

    static Rect ScreenRect(RectTransform rect, Camera? camera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (int i = 0; i < 4; i++)
        {
            var p = camera is null ? corners[i] : camera.WorldToScreenPoint(corners[i]);
            var flat = new Vector2(p.X, p.Y);
            min = Vector2.Min(min, flat);
            max = Vector2.Max(max, flat);
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.XMin, b.XMin);
        float y0 = Math.Max(a.YMin, b.YMin);
        float x1 = Math.Min(a.XMax, b.XMax);
        float y1 = Math.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }
}
