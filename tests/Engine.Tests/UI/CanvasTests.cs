/*
 * Checks how a `Canvas` sizes, scales and places its rectangle in its render modes. Tests create a
 * host, mostly at a chosen screen size, build a canvas through the `UI` helpers and compare size,
 * scale and position. Changes to the window or the camera are followed by a host step, since the
 * refit takes place in a frame.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Engine")]
public sealed class CanvasTests
{
    /// <summary>
    /// The scale is the height over 1080 and the width follows from it: 1280 by 720 gives 2/3, and
    /// 1280 / (2/3) = 1920 units. Only height decides, so a square screen is 1080 units wide.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1920f, 1080f, 1f)]
    [InlineData(1280, 720, 1920f, 1080f, 2f / 3f)]
    [InlineData(2400, 1080, 2400f, 1080f, 1f)]
    [InlineData(1000, 1000, 1080f, 1080f, 1000f / 1080f)]
    public void An_overlay_canvas_is_1080_units_high_and_scales_to_the_screen_by_height(int width, int height, float unitsWide, float unitsHigh, float scale)
    {
        using var host = TestHost.Create(o => o with { ScreenWidth = width, ScreenHeight = height });
        var canvas = UI.OverlayCanvas();

        var rect = canvas.RectTransform;
        Assert.Equal(unitsWide, rect.Size.X, 2);
        Assert.Equal(unitsHigh, rect.Size.Y, 2);
        Assert.Equal(scale, canvas.ScaleFactor, 5);
        // An overlay canvas is placed in pixels, with its position in the middle of the screen.
        RectTransformTests.AssertNear(new Vector3(width / 2f, height / 2f, 0f), rect.Position);
        Assert.Equal(scale, rect.LossyScale.X, 5);
    }

    [Fact]
    public void A_resized_window_refits_the_canvas_in_the_next_frame()
    {
        using var host = TestHost.Create();
        var canvas = UI.OverlayCanvas();
        // Tied to the upper right corner, so its position shows whether children follow the new
        // size as well.
        var corner = UI.Rect("Corner", canvas.RectTransform, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(100, 100));

        host.Host.SetScreenSize(1280, 720);
        host.Step();

        Assert.Equal(new Vector2(1920, 1080), canvas.RectTransform.Size);
        // The size in units is the same for both 16:9 screens; the corner in pixels is what shows
        // the change.
        RectTransformTests.AssertNear(new Vector3(1280, 720, 0), corner.Position);
    }

    [Fact]
    public void A_camera_canvas_fills_its_camera_at_the_plane_distance_and_a_world_canvas_is_left_alone()
    {
        using var host = TestHost.Create(o => o with { ScreenWidth = 1280, ScreenHeight = 720 });
        var canvas = UI.CameraCanvas(out var camera, planeDistance: 50f);
        var rect = canvas.RectTransform;

        RectTransformTests.AssertNear(new Vector3(0, 0, 50), rect.Position);
        Assert.Equal(Canvas.UIWorldScale, rect.LossyScale.Y, 6);
        Assert.Equal(new Vector2(1920, 1080), rect.Size);

        canvas.RenderMode = RenderMode.WorldSpace;
        // Moved after the switch to world space: a canvas still tied to the camera would follow it
        // to X = 3.
        camera.Transform.Position = new Vector3(3, 0, 0);
        host.Step();

        RectTransformTests.AssertNear(new Vector3(0, 0, 50), rect.Position);
        Assert.Equal(new Vector2(1920, 1080), rect.Size);
        // The camera no longer places the canvas but stays its event camera.
        Assert.Same(camera, canvas.EventCamera);
    }

    [Fact]
    public void A_perspective_camera_canvas_is_as_high_as_the_view_at_its_distance()
    {
        using var host = TestHost.Create();
        var canvas = UI.CameraCanvas(out var camera);
        camera.Orthographic = false;
        camera.FieldOfView = 90f;
        host.Step();

        // The view's height at a distance is 2 × distance × tan(half the angle). With 90 degrees
        // and the helper's plane distance of 100 that is 200 world units, shared among 1080 canvas
        // units.
        Assert.Equal(200f / 1080f, canvas.RectTransform.LossyScale.X, 4);
    }

    [Fact]
    public void Canvas_without_a_camera_draws_as_an_overlay_and_nested_canvases_are_not_roots()
    {
        using var host = TestHost.Create();
        var root = UI.OverlayCanvas();
        // Asks for camera mode without assigning a camera, which makes the canvas fall back to
        // drawing as an overlay.
        root.RenderMode = RenderMode.ScreenSpaceCamera;
        var nested = UI.Box("Nested", root.RectTransform, Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<Canvas>();

        Assert.True(root.DrawsAsOverlay);
        Assert.Null(root.EventCamera);
        Assert.True(root.IsRootCanvas);
        Assert.False(nested.IsRootCanvas);
        // A canvas below another one answers with the outer canvas as its root.
        Assert.Same(root, nested.RootCanvas);
    }
}
