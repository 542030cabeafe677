using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>
/// Draws the canvases from their draw list: in each camera's pass, after its world, the canvases that pass draws
/// (<see cref="CanvasOrder"/>); after every camera, the overlay canvases in screen pixels. Within a canvas the
/// list's order, faded by canvas-group alpha and cut to the screen rectangle of the masks above each graphic.
/// Graphics wholly off screen are skipped; the rest are regrouped by drawing state across canvases wherever
/// that changes no overlap (<see cref="UIBatchOrder"/>), so one texture's graphics go as one run.
/// </summary>
internal sealed partial class CanvasRenderer
{
    readonly GpuResources _resources;
    readonly UITextDrawer _text = new();
    readonly UIBatchOrder _order = new();
    readonly List<int> _roots = new();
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

    /// <summary>
    /// The canvases drawn by camera; its matrices and viewport are set. depthTested hides them behind the world the
    /// camera drew; without it they draw over everything before them.
    /// </summary>
    public void DrawForCamera(EngineHost host, Camera camera, int renderWidth, int renderHeight, bool depthTested = true)
    {
        var list = Collect(host, camera);
        if (list is null) return;
        Begin(host, camera, renderWidth, renderHeight);
        if (depthTested) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        DrawRoots(list);
        End();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The overlay canvases, over the whole render target.</summary>
    public void DrawOverlays(EngineHost host, int renderWidth, int renderHeight)
    {
        var list = Collect(host, null);
        if (list is null) return;
        Begin(host, null, renderWidth, renderHeight);
        Rlgl.Viewport(0, 0, renderWidth, renderHeight);
        var projection = Matrix4x4.CreateOrthographicOffCenter(0f, host.ScreenWidth, 0f, host.ScreenHeight, -10000f, 10000f);
        Rlgl.SetMatrixProjection(GlFrame.ToRaylib(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        DrawRoots(list);
        End();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The draw list with the roots this pass draws collected in order; null when there are none.</summary>
    CanvasDrawList? Collect(EngineHost host, Camera? camera)
    {
        var list = host.Canvases.DrawList;
        list.Refresh();
        list.CollectDrawn(camera, _roots);
        return _roots.Count > 0 ? list : null;
    }

    void Begin(EngineHost host, Camera? camera, int renderWidth, int renderHeight)
    {
        _camera = camera;
        _screenWidth = host.ScreenWidth;
        _screenHeight = host.ScreenHeight;
        if (camera is not null)
        {
            _worldToClip = camera.WorldToCameraMatrix * camera.ProjectionMatrix;
            _pixelRect = camera.PixelRect;
        }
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
