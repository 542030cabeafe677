using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Finds the graphics under a screen point, topmost first, from the canvases' draw list: root canvases in hit
/// order (<see cref="CanvasOrder.HitBefore"/>), within a canvas in reverse drawing order. Only raycast targets whose
/// canvas groups block raycasts count, and only inside every rectangle mask above them.
/// </summary>
internal sealed class UIRaycaster
{
    readonly List<int> _roots = new();

    // Per clip of the canvas being walked: 0 not tested yet, 1 the ray is inside it, -1 outside.
    sbyte[] _clipHits = new sbyte[8];

    // The ray of the canvas being walked.
    Vector3 _origin;
    Vector3 _direction;
    bool _overlay;
    float _far;
    Canvas? _canvas;
    Camera? _camera;

    internal void RaycastAll(Vector2 screen, List<RaycastResult> results, CanvasDrawList list)
    {
        results.Clear();
        list.Refresh();
        list.CollectHitOrder(_roots);
        var canvases = list.Canvases;
        var items = list.Items;
        var clips = list.Clips;
        if (_clipHits.Length < clips.Length) _clipHits = new sbyte[clips.Length * 2];
        for (int r = 0; r < _roots.Count; r++)
        {
            ref readonly var span = ref canvases[_roots[r]];
            if (!BeginCanvas(span.Canvas, screen)) continue;
            Array.Clear(_clipHits, span.FirstClip, span.ClipCount);
            for (int i = span.FirstItem + span.ItemCount - 1; i >= span.FirstItem; i--)
            {
                ref readonly var item = ref items[i];
                var graphic = item.Graphic;
                if (!item.BlocksRaycasts || !graphic.RaycastTarget) continue;
                if (item.Clip >= 0 && !InsideClip(clips, item.Clip)) continue;
                if (graphic.Transform is not RectTransform rect || !Hits(rect, out float distance, out var world)) continue;
                results.Add(new RaycastResult
                {
                    Object = graphic.SceneObject,
                    Graphic = graphic,
                    Canvas = _canvas,
                    EventCamera = _camera,
                    Distance = distance,
                    ScreenPosition = screen,
                    WorldPosition = world,
                    Depth = i - span.FirstItem,
                });
            }
        }
        _roots.Clear();
        _canvas = null;
        _camera = null;
    }

    bool BeginCanvas(Canvas canvas, Vector2 screen)
    {
        _canvas = canvas;
        _overlay = canvas.DrawsAsOverlay;
        if (_overlay)
        {
            _camera = null;
            _origin = new Vector3(screen, 0f);
            _direction = Vector3.UnitZ;
            _far = float.PositiveInfinity;
            return true;
        }
        var camera = canvas.EventCamera;
        if (camera is null || !camera.PixelRect.Contains(screen)) return false;
        _camera = camera;
        var ray = camera.ScreenPointToRay(screen);
        _origin = ray.Origin;
        _direction = ray.Direction;
        _far = camera.FarClipPlane;
        return true;
    }

    /// <summary>Whether the ray passes inside a clip and every clip above it; each clip is tested once per canvas.</summary>
    bool InsideClip(ReadOnlySpan<UIClip> clips, int index)
    {
        int known = _clipHits[index];
        if (known != 0) return known > 0;
        ref readonly var clip = ref clips[index];
        bool inside = (clip.Parent < 0 || InsideClip(clips, clip.Parent)) && Hits(clip.Rect, out _, out _);
        _clipHits[index] = inside ? (sbyte)1 : (sbyte)-1;
        return inside;
    }

    /// <summary>Whether the ray meets rect's plane inside rect, in front of the camera and facing it.</summary>
    bool Hits(RectTransform rect, out float distance, out Vector3 world)
    {
        distance = 0f;
        world = default;
        var toLocal = rect.WorldToLocalMatrix;
        var origin = Vector3.Transform(_origin, toLocal);
        var direction = Vector3.TransformNormal(_direction, toLocal);
        if (MathF.Abs(direction.Z) < 1e-12f) return false;
        float t = -origin.Z / direction.Z;
        if (!_overlay && (t < 0f || t > _far || direction.Z < 0f)) return false;
        var local = origin + direction * t;
        if (!rect.Rect.Contains(new Vector2(local.X, local.Y))) return false;
        distance = _overlay ? 0f : t;
        world = _origin + _direction * t;
        return true;
    }
}
