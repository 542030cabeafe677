/*
 * Exercises engine services on a real window: clipboard, display size, device name, resolution
 * changes, and debug drawing as seen in a screenshot. Each test creates a host on the shared
 * window, touches engine state inside host.Run on the window thread, and runs frames from the test
 * thread.
 */
using System.Numerics;
using Engine;
using Engine.Debug;
using Engine.Mathematics;

namespace Velmora.Tests.Window;

[Collection("Engine")]
public sealed class WindowServicesTests
{
    readonly WindowFixture _window;

    public WindowServicesTests(WindowFixture window)
    {
        _window = window;
    }

    [Fact]
    public void Clipboard_display_and_graphics_device_come_from_the_window()
    {
        using var host = _window.CreateHost();
        host.Step();
        host.Run(() =>
        {
            Application.SystemCopyBuffer = "Velmora 1.0";
            Assert.Equal("Velmora 1.0", Application.SystemCopyBuffer);
            var display = Screen.CurrentResolution;
            Assert.True(display.Width >= 1280 && display.Height >= 720, "display " + display);
            Assert.NotEqual(string.Empty, Application.Device.GraphicsDeviceName);
        });
    }

    [Fact]
    public void Set_resolution_sizes_the_window_and_the_screen_at_once()
    {
        using var host = _window.CreateHost();
        host.Step();
        try
        {
            host.Run(() => Screen.SetResolution(960, 540, true));
            // Read before another frame has run: the new size must show at once, and the three
            // frames that follow must not bring the old one back.
            Assert.Equal((960, 540), host.Run(() => (Screen.Width, Screen.Height)));
            host.StepFrames(3);
            Assert.Equal((960, 540), host.Run(() => (Screen.Width, Screen.Height)));
        }
        finally
        {
            // The window outlives this test, so its usual size is put back even when an assertion
            // fails.
            host.Run(() => Screen.SetResolution(1280, 720, false));
            host.StepFrames(3);
        }
    }

    sealed class DrawsGizmos : Component
    {
        protected override void Update()
        {
            Gizmos.Color = Color.Yellow;
            Gizmos.DrawCube(new Vector3(2, 0, 2), new Vector3(0.5f, 0.5f, 0.5f));
        }
    }

    [Fact]
    public void Development_lines_and_boxes_show_through_the_main_camera_over_the_world()
    {
        using var host = _window.CreateHost();
        var points = host.Run(() =>
        {
            var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0, 0, -5);
            camera.ClearFlags = CameraClearFlags.SolidColor;
            var wall = new SceneObject("Wall");
            // The wall at the origin hides both checked points from the camera at z = -5. The
            // sight line to (2, 0, 2) crosses z = 0 at x = 2 * 5 / 7, about 1.43, inside the half
            // width of 1.5 that a unit cube gets here.
            wall.Transform.LocalScale = new Vector3(3, 3, 0.1f);
            var renderer = wall.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMesh.Cube;
            renderer.SharedMaterial = new Material("Wall") { Color = Color.Blue };
            // Behind the wall, yet drawn over it.
            DebugDraw.Line(new Vector3(-4, 1, 2), new Vector3(4, 1, 2), Color.Red, 10f);
            new SceneObject("Gizmos").AddComponent<DrawsGizmos>();
            return (camera.WorldToScreenPoint(new Vector3(0, 1, 2)), camera.WorldToScreenPoint(new Vector3(2, 0, 2)));
        });
        var shot = host.Screenshot();

        var line = ScreenAssert.At(shot, points.Item1);
        // The thin line may be drawn one pixel lower than its projected point, so the pixel at Y +
        // 1 counts too, judged by its red alone.
        bool red = line.R > 200 && line.G < 30 || shot.GetPixel((int)points.Item1.X, (int)points.Item1.Y + 1).R > 200;
        Assert.True(red, "line over the wall, saw " + line);
        ScreenAssert.Near(Color.Yellow, ScreenAssert.At(shot, points.Item2), 1, "solid gizmo box");
    }
}
