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
    readonly List<ICameraImageFilter> _filters = new();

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
        _resources.Targets.SetCameraTarget(0, 0, 0, width, height);

        var registry = host.Renderers;
        int count = _cameras.Collect(width, height);
        if (count == 0) ClearScreen();
        for (int i = 0; i < count; i++)
        {
            ref readonly var view = ref _cameras[i];
            bool filtered = CollectFilters(view.Camera);
            bool addsOnto = filtered && _filters.Count == 1 && Answer(_filters[0], static f => f.AddsOntoImage);
            if (i == 0 && ((filtered && !addsOnto) || !ClearsScreen(view, width, height))) ClearScreen();
            if (filtered && !addsOnto)
            {
                DrawFiltered(host, registry, view, width, height);
                continue;
            }
            bool depth = NeedsDepth(host, view, i == _cameras.MainIndex);
            var pass = view;
            if (!depth) pass.Clear = ClearMode.Nothing;
            Begin(pass);
            if (depth) _world.Draw(registry, view);
            _canvases.DrawForCamera(host, view.Camera, width, height, depthTested: depth);
            End();
            if (addsOnto) AddOnto(view, width, height);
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
        _overlay.DrawScreen(host.DebugDrawing, height);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// False for a camera that clears only depth and sees no renderer (a HUD camera): its canvases over a cleared depth
    /// buffer draw as they would with no depth test, so its clear is left out and its canvases skip the test. The main
    /// camera's pass keeps its depth for the development shapes drawn through it.
    /// </summary>
    internal static bool NeedsDepth(EngineHost host, in CameraView view, bool main) =>
        view.Clear != ClearMode.Depth || main || WorldRenderer.Sees(host.Renderers, view.CullingMask);

    static void ClearScreen()
    {
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>True when the camera's own clear leaves the whole screen as the frame's clear would: every pixel, colour and depth, opaque.</summary>
    static bool ClearsScreen(in CameraView view, int width, int height) =>
        view.Clear == ClearMode.ColorAndDepth && ColorConversion.ToRaylib(view.Background).A == 255
        && view.X == 0 && view.Y == 0 && view.Width == width && view.Height == height;

    /// <summary>
    /// The enabled image filters on the camera's object that change the picture this frame, in component order;
    /// true when there are any.
    /// </summary>
    bool CollectFilters(Camera camera)
    {
        _filters.Clear();
        camera.SceneObject.GetComponents(_filters);
        for (int i = _filters.Count - 1; i >= 0; i--)
        {
            if (_filters[i] is Component { IsActiveAndEnabled: false } || !Answer(_filters[i], static f => f.ChangesImage)) _filters.RemoveAt(i);
        }
        return _filters.Count > 0;
    }

    /// <summary>A filter's answer to a question about this frame, false when asking throws.</summary>
    static bool Answer(ICameraImageFilter filter, Func<ICameraImageFilter, bool> question)
    {
        try
        {
            return question(filter);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }

    /// <summary>The camera's only filter adds onto what the camera drew to its viewport, from a halved copy of it.</summary>
    void AddOnto(in CameraView view, int width, int height)
    {
        var targets = _resources.Targets;
        var half = RenderTexture.GetTemporary(Math.Max(1, view.Width / 2 - 1), Math.Max(1, view.Height / 2 - 1));
        targets.CopyHalvedFromWindow(view.X, view.Y, view.Width, view.Height, half);
        targets.SetCameraTarget(0, view.X, view.Y, view.Width, view.Height);
        try
        {
            _filters[0].AddOntoImage(half, view.Width, view.Height);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        RenderTexture.ReleaseTemporary(half);
        _filters.Clear();
        targets.SetCameraTarget(0, 0, 0, width, height);
    }

    /// <summary>
    /// Draws the camera into a temporary of its viewport and hands it through the filters: each but the last
    /// writes a new temporary the next reads; the last writes the camera's viewport.
    /// </summary>
    void DrawFiltered(EngineHost host, RendererRegistry registry, in CameraView view, int width, int height)
    {
        var targets = _resources.Targets;
        var source = RenderTexture.GetTemporary(view.Width, view.Height, 24);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(targets.Framebuffer(source));
        var inner = view;
        inner.X = 0;
        inner.Y = 0;
        // A pooled image holds an older picture: it is always cleared.
        inner.Clear = ClearMode.ColorAndDepth;
        Begin(inner);
        _world.Draw(registry, inner);
        _canvases.DrawForCamera(host, view.Camera, width, height);
        End();
        Rlgl.DisableFramebuffer();
        targets.SetCameraTarget(0, view.X, view.Y, view.Width, view.Height);
        for (int i = 0; i < _filters.Count; i++)
        {
            var filter = _filters[i];
            var destination = i < _filters.Count - 1 ? RenderTexture.GetTemporary(view.Width, view.Height) : null;
            try
            {
                filter.FilterImage(source, destination);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            RenderTexture.ReleaseTemporary(source);
            source = destination!;
        }
        _filters.Clear();
        targets.SetCameraTarget(0, 0, 0, width, height);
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
