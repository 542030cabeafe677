/*
 * Builds a two-camera scene in a headless host and asks FrameRenderer.NeedsDepth about each
 * camera's view. A world camera draws first and has to keep its depth in each case, while the HUD
 * camera's answer varies with its clear flags, its tag and what stands on the UI layer. The scene
 * is stepped once, then CameraViews collects the views that the assertions index.
 */
using System.Numerics;
using Engine;
using Engine.Backends.Raylib;

namespace Velmora.Tests.Backend;

/// <summary>
/// Which camera passes keep their depth: a camera that clears only depth and sees no renderer (the HUD's) needs
/// neither the clear nor the depth test, headless.
/// </summary>
public sealed class CameraDepthTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so each gets its own data folder, which Dispose
    /// can delete whole.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "velmora-tests", Guid.NewGuid().ToString("N"));
    readonly EngineHost _host;

    public CameraDepthTests()
    {
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock(), ScreenWidth = 1280, ScreenHeight = 720 });
    }

    public void Dispose()
    {
        _host.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    /// <summary>
    /// What stands on the HUD camera's layer: no cube at all, one in its view, one far above it, or
    /// one in view whose renderer is off.
    /// </summary>
    public enum Avatar
    {
        None,
        InView,
        OutOfView,
        Disabled,
    }

    /// <summary>
    /// The first three rows need no depth; each later row changes one condition of the first, and
    /// that alone brings the need back.
    /// </summary>
    [Theory]
    [InlineData(Avatar.None, CameraClearFlags.Depth, false, false)]
    [InlineData(Avatar.OutOfView, CameraClearFlags.Depth, false, false)]
    [InlineData(Avatar.Disabled, CameraClearFlags.Depth, false, false)]
    [InlineData(Avatar.InView, CameraClearFlags.Depth, false, true)]
    [InlineData(Avatar.None, CameraClearFlags.Nothing, false, true)]
    [InlineData(Avatar.None, CameraClearFlags.SolidColor, false, true)]
    [InlineData(Avatar.None, CameraClearFlags.Depth, true, true)]
    public void A_depth_clearing_camera_keeps_its_depth_only_when_it_draws_a_renderer_or_is_the_main_camera(Avatar avatar, CameraClearFlags clear, bool hudIsMain, bool needsDepth)
    {
        int ui = LayerMask.NameToLayer("UI");
        // The world camera sees every layer but the HUD's and a cube in front of it.
        var world = Make("World", new Vector3(0f, 0f, -10f), ~(1 << ui), CameraClearFlags.SolidColor, depth: 0f);
        // The tag moves between the cameras, so exactly one of them is the main camera.
        world.SceneObject.Tag = hudIsMain ? "Untagged" : "MainCamera";
        Cube("Field", 0, new Vector3(0f, 0f, 0f));
        var hud = Make("HUD", new Vector3(0f, 100f, -10f), 1 << ui, clear, depth: 1f);
        if (hudIsMain) hud.SceneObject.Tag = "MainCamera";
        if (avatar != Avatar.None)
        {
            // The HUD camera sits at y 100 with a half height of 5 and sees y 95 to 105, so 100 is
            // in view and 500 is not.
            var model = Cube("Avatar", ui, new Vector3(0f, avatar == Avatar.OutOfView ? 500f : 100f, 0f));
            model.Enabled = avatar != Avatar.Disabled;
        }
        _host.Step(1f / 30f);

        using var scope = _host.Enter();
        var views = new CameraViews();
        // The checks below rely on the order by Depth: index 0 is the world camera (0), index 1
        // the HUD (1).
        Assert.Equal(2, views.Collect(1280, 720));
        Assert.True(FrameRenderer.NeedsDepth(_host, views[0], views.MainIndex == 0), "the world camera keeps its depth");
        Assert.Equal(needsDepth, FrameRenderer.NeedsDepth(_host, views[1], views.MainIndex == 1));
    }

    static Camera Make(string name, Vector3 position, int mask, CameraClearFlags clear, float depth)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.CullingMask = mask;
        camera.ClearFlags = clear;
        camera.Depth = depth;
        return camera;
    }

    static MeshRenderer Cube(string name, int layer, Vector3 position)
    {
        var node = new SceneObject(name) { Layer = layer };
        node.Transform.Position = position;
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cube;
        return renderer;
    }
}
