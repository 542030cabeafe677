using System.Numerics;
using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>
/// One frame's picture: every enabled camera by depth (its clear, then what its culling mask shows, then its
/// canvases), the development shapes through the main camera, the overlay canvases, then the screen overlay.
/// </summary>
internal sealed unsafe class FrameRenderer
{
    readonly GpuResources _resources;
    readonly WorldRenderer _world;
    readonly OverlayRenderer _overlay;
    readonly CanvasRenderer _canvases;
    readonly CameraViews _cameras = new();

    public FrameRenderer(GpuResources resources)
    {
        _resources = resources;
        _world = new WorldRenderer(resources);
        _overlay = new OverlayRenderer(resources);
        _canvases = new CanvasRenderer(resources);
    }

    /// <summary>Draws between raylib's begin and end of drawing; the screen size is the render size in pixels.</summary>
    public void Draw(EngineHost host, int width, int height)
    {
        var screenProjection = Rlgl.GetMatrixProjection();
        var screenModelView = Rlgl.GetMatrixModelview();
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();

        var registry = HostLocal<RendererRegistry>.For(host);
        int count = _cameras.Collect(width, height);
        for (int i = 0; i < count; i++)
        {
            ref readonly var view = ref _cameras[i];
            Begin(view);
            _world.Draw(registry, view);
            _canvases.DrawForCamera(host, view.Camera, width, height);
            End();
        }

        if (_cameras.MainIndex >= 0)
        {
            Begin(_cameras[_cameras.MainIndex], clear: false);
            _overlay.DrawDebugShapes(host.DebugDrawing);
            End();
        }

        _canvases.DrawOverlays(host, width, height);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.SetMatrixProjection(screenProjection);
        Rlgl.SetMatrixModelView(screenModelView);
        _overlay.DrawScreen(host.Overlay, height);
        Rlgl.DrawRenderBatchActive();
    }

    static void Begin(in CameraView view, bool clear = true)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(view.X, view.Y, view.Width, view.Height);
        if (clear && view.Clear != ClearMode.Nothing)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(view.X, view.Y, view.Width, view.Height);
            var c = ColorConversion.ToRaylib(view.Background);
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            if (view.Clear == ClearMode.Depth) Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.DisableScissorTest();
        }
        Rlgl.SetMatrixProjection(GlFrame.ToRaylib(view.Projection));
        Rlgl.SetMatrixModelView(GlFrame.ToRaylib(view.View));
        Rlgl.EnableDepthTest();
    }

    static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }
}
