using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Finds the graphics under a screen point, topmost first: overlay canvases above the others, then by camera
/// depth, sorting order and nearness; within a canvas in reverse drawing order. Only enabled raycast targets
/// on active objects count, and none below a canvas group that does not block raycasts, below a disabled canvas,
/// or outside a rectangle mask above them.
/// </summary>
internal sealed class UIRaycaster
{
    readonly List<Canvas> _roots = new();
    readonly List<RaycastResult> _canvasHits = new();

    // The ray of the canvas being walked.
    Vector3 _origin;
    Vector3 _direction;
    bool _overlay;
    float _far;
    Vector2 _screen;
    Canvas? _canvas;
    Camera? _camera;
    int _depth;

    internal void RaycastAll(Vector2 screen, List<RaycastResult> results, CanvasRegistry registry)
    {
        results.Clear();
        CollectRoots(registry);
        _screen = screen;
        for (int i = 0; i < _roots.Count; i++)
        {
            var canvas = _roots[i];
            if (!BeginCanvas(canvas, screen)) continue;
            _canvasHits.Clear();
            _depth = 0;
            Walk(canvas.Transform, true, true);
            for (int h = _canvasHits.Count - 1; h >= 0; h--) results.Add(_canvasHits[h]);
        }
        _canvasHits.Clear();
        _roots.Clear();
        _canvas = null;
        _camera = null;
    }

    /// <summary>The enabled root canvases, topmost first.</summary>
    void CollectRoots(CanvasRegistry registry)
    {
        _roots.Clear();
        var canvases = registry.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsRunning || !canvas.IsRootCanvas) continue;
            int at = _roots.Count;
            while (at > 0 && Above(canvas, _roots[at - 1])) at--;
            _roots.Insert(at, canvas);
        }
    }

    /// <summary>True when a is hit before b.</summary>
    static bool Above(Canvas a, Canvas b)
    {
        bool overlayA = a.DrawsAsOverlay;
        bool overlayB = b.DrawsAsOverlay;
        if (overlayA != overlayB) return overlayA;
        if (!overlayA)
        {
            var cameraA = a.EventCamera;
            var cameraB = b.EventCamera;
            float depthA = cameraA?.Depth ?? float.MinValue;
            float depthB = cameraB?.Depth ?? float.MinValue;
            if (depthA != depthB) return depthA > depthB;
            if (a.SortingOrder != b.SortingOrder) return a.SortingOrder > b.SortingOrder;
            if (cameraA is not null && cameraA == cameraB)
            {
                float distanceA = DistanceAlongView(cameraA, a);
                float distanceB = DistanceAlongView(cameraA, b);
                if (distanceA != distanceB) return distanceA < distanceB;
            }
        }
        else if (a.SortingOrder != b.SortingOrder)
        {
            return a.SortingOrder > b.SortingOrder;
        }
        return a.EnableOrder > b.EnableOrder;
    }

    internal static float DistanceAlongView(Camera camera, Canvas canvas)
    {
        var t = camera.Transform;
        return Vector3.Dot(canvas.Transform.Position - t.Position, t.Forward);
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

    void Walk(Transform node, bool isRoot, bool blocks)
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
                    blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
                    break;
                case RectMask { IsRunning: true }:
                    if (node is RectTransform maskRect && !Hits(maskRect, out _, out _)) return;
                    break;
                case Graphic g when graphic is null:
                    graphic = g;
                    break;
            }
        }
        if (graphic is { IsRunning: true })
        {
            int depth = _depth++;
            if (blocks && graphic.RaycastTarget && node is RectTransform rect && Hits(rect, out float distance, out var world))
            {
                _canvasHits.Add(new RaycastResult
                {
                    Object = so,
                    Graphic = graphic,
                    Canvas = _canvas,
                    EventCamera = _camera,
                    Distance = distance,
                    ScreenPosition = _screen,
                    WorldPosition = world,
                    Depth = depth,
                });
            }
        }
        var children = node._children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], false, blocks);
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
