using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>
/// Draws the canvases: in each camera's pass, after its world, the camera-space canvases of that camera and the
/// world-space canvases on layers it sees (by sorting order, then far to near); after every camera, the overlay
/// canvases (by sorting order) in screen pixels. Within a canvas elements draw depth first in sibling order,
/// faded by their canvas groups and cut to the screen rectangle of any rectangle mask above them.
/// </summary>
internal sealed class CanvasRenderer
{
    readonly GpuResources _resources;
    readonly UITextDrawer _text = new();
    readonly List<Canvas> _canvases = new();
    readonly HashSet<int> _failed = new();
    Camera? _camera;
    float _pixelsPerScreenX = 1f;
    float _pixelsPerScreenY = 1f;
    Rect _scissor;
    bool _scissorOn;
    bool _gray;

    public CanvasRenderer(GpuResources resources)
    {
        _resources = resources;
    }

    /// <summary>The canvases drawn by camera; its matrices and viewport are set.</summary>
    public void DrawForCamera(EngineHost host, Camera camera, int renderWidth, int renderHeight)
    {
        if (!Collect(host, camera)) return;
        Begin(host, camera, renderWidth, renderHeight);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        foreach (var canvas in _canvases) DrawCanvas(canvas);
        End();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The overlay canvases, over the whole render target.</summary>
    public void DrawOverlays(EngineHost host, int renderWidth, int renderHeight)
    {
        if (!Collect(host, null)) return;
        Begin(host, null, renderWidth, renderHeight);
        Rlgl.Viewport(0, 0, renderWidth, renderHeight);
        var projection = Matrix4x4.CreateOrthographicOffCenter(0f, host.ScreenWidth, 0f, host.ScreenHeight, -10000f, 10000f);
        Rlgl.SetMatrixProjection(GlFrame.ToRaylib(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        foreach (var canvas in _canvases) DrawCanvas(canvas);
        End();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The root canvases drawn in this pass, in drawing order; false when there are none.</summary>
    bool Collect(EngineHost host, Camera? camera)
    {
        _canvases.Clear();
        var all = host.Canvases.Registry.Canvases;
        foreach (var canvas in all)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas || !DrawnBy(canvas, camera)) continue;
            int at = _canvases.Count;
            while (at > 0 && Before(canvas, _canvases[at - 1], camera)) at--;
            _canvases.Insert(at, canvas);
        }
        return _canvases.Count > 0;
    }

    static bool DrawnBy(Canvas canvas, Camera? camera)
    {
        if (camera is null) return canvas.DrawsAsOverlay;
        if (canvas.DrawsAsOverlay) return false;
        if (canvas.RenderMode == RenderMode.ScreenSpaceCamera) return canvas.WorldCamera == camera;
        return (camera.CullingMask.Value & (1 << canvas.SceneObject.Layer)) != 0;
    }

    /// <summary>True when a draws before (under) b.</summary>
    static bool Before(Canvas a, Canvas b, Camera? camera)
    {
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder < b.SortingOrder;
        if (camera is not null)
        {
            var t = camera.Transform;
            float da = Vector3.Dot(a.Transform.Position - t.Position, t.Forward);
            float db = Vector3.Dot(b.Transform.Position - t.Position, t.Forward);
            if (da != db) return da > db;
        }
        return a.EnableOrder < b.EnableOrder;
    }

    void Begin(EngineHost host, Camera? camera, int renderWidth, int renderHeight)
    {
        _camera = camera;
        _pixelsPerScreenX = host.ScreenWidth > 0 ? renderWidth / (float)host.ScreenWidth : 1f;
        _pixelsPerScreenY = host.ScreenHeight > 0 ? renderHeight / (float)host.ScreenHeight : 1f;
        _scissorOn = false;
        _gray = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    void End()
    {
        Rlgl.DrawRenderBatchActive();
        if (_gray) RL.EndShaderMode();
        _gray = false;
        if (_scissorOn) Rlgl.DisableScissorTest();
        _scissorOn = false;
        _camera = null;
    }

    void DrawCanvas(Canvas canvas) => Walk(canvas.Transform, true, 1f, false, default);

    void Walk(Transform node, bool isRoot, float alpha, bool clipped, Rect clip)
    {
        var so = node.SceneObject;
        if (!so.IsAlive || !so.ActiveInHierarchy) return;
        Graphic? graphic = null;
        var components = so._components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas nested when !isRoot:
                    if (!nested.IsActiveAndEnabled) return;
                    break;
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    break;
                case RectMask { IsActiveAndEnabled: true }:
                    if (node is RectTransform maskRect)
                    {
                        var screen = ScreenRect(maskRect);
                        clip = clipped ? Intersect(clip, screen) : screen;
                        clipped = true;
                    }
                    break;
                case Graphic g when graphic is null:
                    graphic = g;
                    break;
            }
        }
        if (graphic is { IsActiveAndEnabled: true } && alpha > 0f && (!clipped || (clip.Width > 0f && clip.Height > 0f))) Draw(graphic, alpha, clipped, clip);
        var children = node._children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], false, alpha, clipped, clip);
    }

    void Draw(Graphic graphic, float alpha, bool clipped, Rect clip)
    {
        try
        {
            ApplyClip(clipped, clip);
            ApplyGray(graphic.IsGray);
            var toWorld = graphic.Transform.LocalToWorldMatrix;
            if (graphic is TextGraphic text)
            {
                _text.Draw(text, alpha, toWorld, PixelsPerUnit(toWorld), _resources.Fonts);
                return;
            }
            var mesh = graphic.GetMesh();
            UIMeshDrawer.Draw(mesh, toWorld, _resources.Textures.Get(graphic.MainTexture), alpha);
        }
        catch (Exception e)
        {
            // A graphic whose mesh cannot be built is skipped; its failure is told once.
            if (_failed.Add(graphic.InstanceId)) Log.Exception(e);
        }
    }

    /// <summary>Screen pixels per local unit of a graphic, measured along its y axis.</summary>
    float PixelsPerUnit(in Matrix4x4 toWorld)
    {
        var origin = Vector3.Transform(Vector3.Zero, toWorld);
        var up = Vector3.Transform(Vector3.UnitY, toWorld);
        if (_camera is null) return Vector2.Distance(new Vector2(origin.X, origin.Y), new Vector2(up.X, up.Y));
        var a = _camera.WorldToScreenPoint(origin);
        var b = _camera.WorldToScreenPoint(up);
        return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    /// <summary>The screen rectangle (pixels from the lower-left corner) around rect's corners.</summary>
    Rect ScreenRect(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (int i = 0; i < 4; i++)
        {
            var p = _camera is null ? new Vector2(corners[i].X, corners[i].Y) : Flat(_camera.WorldToScreenPoint(corners[i]));
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.XMin, b.XMin);
        float y0 = Math.Max(a.YMin, b.YMin);
        float x1 = Math.Min(a.XMax, b.XMax);
        float y1 = Math.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }

    void ApplyClip(bool clipped, Rect clip)
    {
        if (!clipped)
        {
            if (!_scissorOn) return;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            _scissorOn = false;
            return;
        }
        if (_scissorOn && clip == _scissor) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        int x = (int)MathF.Floor(clip.XMin * _pixelsPerScreenX);
        int y = (int)MathF.Floor(clip.YMin * _pixelsPerScreenY);
        int x1 = (int)MathF.Ceiling(clip.XMax * _pixelsPerScreenX);
        int y1 = (int)MathF.Ceiling(clip.YMax * _pixelsPerScreenY);
        Rlgl.Scissor(x, y, Math.Max(0, x1 - x), Math.Max(0, y1 - y));
        _scissor = clip;
        _scissorOn = true;
    }

    void ApplyGray(bool gray)
    {
        if (gray == _gray) return;
        Rlgl.DrawRenderBatchActive();
        if (gray) RL.BeginShaderMode(_resources.UIShader.Gray);
        else RL.EndShaderMode();
        _gray = gray;
    }
}
