/*
 * Tests how Camera converts between world, viewport and screen points, builds rays, chooses the
 * main camera and loads from a document. Make creates a camera on the test's host with round
 * numbers for its lens, so expected points can be worked out by hand. Screen points are in pixels
 * from the bottom left, and their third value is depth along the view direction. The camera list
 * and Camera.Main are static but follow the live host, so the tests depend on one host being
 * disposed before the next is used.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Tests.Mathematics;

namespace Engine.Tests.Cameras;

[Collection("Engine")]
public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// Has to match the screen size the host starts with, 1920 by 1080, since the expected widths
    /// are built from it.
    /// </summary>
    const float Aspect = 1920f / 1080f;
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so every test starts
    /// with its own host and no cameras.
    /// </summary>
    readonly TestHost _host = TestHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The orthographic size is half the visible height. A field of view of 90 degrees gives
    /// tan(45) = 1, so half the height equals the depth. No tag is set, so a camera made here is
    /// not the main one until a test tags it.
    /// </summary>
    static Camera Make(bool orthographic, Vector3 position = default, Vector3 euler = default)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 5f;
        camera.FieldOfView = 90f;
        camera.Transform.Position = position;
        camera.Transform.EulerAngles = euler;
        return camera;
    }

    public static TheoryData<bool, float, float, Vector3> Corners => new()
    {
        // Orthographic: half height 5 at every depth.
        { true, 0f, 0f, new Vector3(-5f * Aspect, -5f, 10f) },
        { true, 1f, 1f, new Vector3(5f * Aspect, 5f, 10f) },
        { true, 0f, 1f, new Vector3(-5f * Aspect, 5f, 10f) },
        { true, 1f, 0f, new Vector3(5f * Aspect, -5f, 10f) },
        { true, 0.5f, 0.5f, new Vector3(0f, 0f, 10f) },
        // Perspective with a 90 degree field of view: half height equals the depth.
        { false, 0f, 0f, new Vector3(-10f * Aspect, -10f, 10f) },
        { false, 1f, 1f, new Vector3(10f * Aspect, 10f, 10f) },
        { false, 0f, 1f, new Vector3(-10f * Aspect, 10f, 10f) },
        { false, 1f, 0f, new Vector3(10f * Aspect, -10f, 10f) },
        { false, 0.5f, 0.5f, new Vector3(0f, 0f, 10f) },
    };

    /// <summary>
    /// Checks both directions for each corner. For the orthographic corner (1, 1), x is 5 * 1.7778
    /// = 8.889 and y is 5, while the depth of 10 passes through unchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(Corners))]
    public void Viewport_corners_map_to_the_edges_of_the_view(bool orthographic, float x, float y, Vector3 world)
    {
        var camera = Make(orthographic);

        MathAssert.Near(world, camera.ViewportToWorldPoint(new Vector3(x, y, 10f)));
        MathAssert.Near(new Vector3(x, y, 10f), camera.WorldToViewportPoint(world));
        // The tolerance is wider for pixels because a float near 1920 has fewer decimals left.
        MathAssert.Near(new Vector3(x * 1920f, y * 1080f, 10f), camera.WorldToScreenPoint(world), 1e-3f);
        MathAssert.Near(world, camera.ScreenToWorldPoint(x * 1920f, y * 1080f, 10f), 1e-3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Screen_points_and_world_points_round_trip_for_a_moved_turned_camera(bool orthographic)
    {
        var camera = Make(orthographic, new Vector3(3, 12, -4), new Vector3(50, 30, 0));
        var points = new[] { new Vector3(1, 0, 2), new Vector3(-3, 1, 5), new Vector3(4, -2, 8) };

        foreach (var p in points)
        {
            var screen = camera.WorldToScreenPoint(p);
            MathAssert.Near(p, camera.ScreenToWorldPoint(screen), 1e-3f);
            // Depth is the distance along the camera's forward axis, not the straight line to the
            // point. ScreenToWorldPoint needs the same measure to get back to p.
            Assert.Equal(Vector3.Dot(p - camera.Transform.Position, camera.Transform.Forward), screen.Z, 3);
        }
    }

    [Fact]
    public void A_camera_looking_down_maps_the_top_of_the_screen_to_its_up_axis()
    {
        var camera = Make(true, new Vector3(0, 10, 0), new Vector3(90, 0, 0));
        MathAssert.Near(new Vector3(0, -1, 0), camera.Transform.Forward);

        // The camera is 10 units up and looks down, so depth 10 lands on the ground at the origin.
        var centre = camera.ScreenToWorldPoint(960, 540, 10);
        var top = camera.ScreenToWorldPoint(960, 1080, 10);
        // Depth 0 stays in the camera's own plane, so this point keeps the height of 10 and moves
        // only sideways.
        var right = camera.ScreenToWorldPoint(1920, 540, 0);

        MathAssert.Near(Vector3.Zero, centre);
        MathAssert.Near(5f * camera.Transform.Up, top - centre);
        MathAssert.Near(new Vector3(0, 10, 0) + 5f * Aspect * camera.Transform.Right, right, 1e-3f);
    }

    [Fact]
    public void Orthographic_depth_moves_the_camera_plane_forward()
    {
        var camera = Make(true, new Vector3(1, 2, 3));

        // Depth 0 gives the camera position itself, depth 7 moves z from 3 to 10, and the top edge
        // adds the half height of 5 to y.
        MathAssert.Near(new Vector3(1, 2, 3), camera.ScreenToWorldPoint(960, 540, 0));
        MathAssert.Near(new Vector3(1, 2, 10), camera.ScreenToWorldPoint(960, 540, 7));
        MathAssert.Near(new Vector3(1, 7, 3), camera.ScreenToWorldPoint(960, 1080, 0));
    }

    [Fact]
    public void A_viewport_rect_maps_into_its_part_of_the_screen()
    {
        var camera = Make(false);
        // The camera gets the right half of the screen. Its points stay in whole-screen pixels, so
        // the middle of its view is 960 + 480 = 1440, and its aspect shrinks to 960 / 1080.
        camera.ViewportRect = new Rect(0.5f, 0f, 0.5f, 1f);

        Assert.Equal(new Rect(960, 0, 960, 1080), camera.PixelRect);
        Assert.Equal(960f / 1080f, camera.Aspect, 5);
        MathAssert.Near(new Vector3(1440, 540, 10), camera.WorldToScreenPoint(new Vector3(0, 0, 10)), 1e-3f);
        MathAssert.Near(new Vector3(10f * 960f / 1080f, 10, 10), camera.ScreenToWorldPoint(1920, 1080, 10), 1e-3f);
    }

    [Fact]
    public void The_pixel_size_follows_the_screen()
    {
        var camera = Make(true);
        // The size changes after the camera was made, so the camera must not keep old values. The
        // new aspect is 2, which makes the half width 10 for a half height of 5.
        _host.Host.SetScreenSize(1000, 500);

        Assert.Equal(1000, camera.PixelWidth);
        Assert.Equal(500, camera.PixelHeight);
        MathAssert.Near(new Vector3(10, 5, 0), camera.ScreenToWorldPoint(1000, 500, 0));
    }

    [Fact]
    public void Rays_start_on_the_near_plane()
    {
        var perspective = Make(false);
        perspective.NearClipPlane = 0.5f;
        var orthographic = Make(true);
        orthographic.NearClipPlane = 0.5f;

        var centre = perspective.ScreenPointToRay(new Vector2(960, 540));
        // At the near distance of 0.5 the perspective view is 0.5 high from its middle, so the
        // corner ray starts at (0.889, 0.5, 0.5) and points away from the camera position.
        var corner = perspective.ScreenPointToRay(new Vector2(1920, 1080));
        // Orthographic rays are parallel: the screen point shifts the origin, while the direction
        // stays forward.
        var flat = orthographic.ScreenPointToRay(new Vector2(1920, 1080));

        MathAssert.Near(new Vector3(0, 0, 0.5f), centre.Origin);
        MathAssert.Near(Vectors.Forward, centre.Direction);
        MathAssert.Near(new Vector3(0.5f * Aspect, 0.5f, 0.5f), corner.Origin);
        MathAssert.Near(Vector3.Normalize(new Vector3(Aspect, 1, 1)), corner.Direction);
        MathAssert.Near(new Vector3(5f * Aspect, 5f, 0.5f), flat.Origin, 1e-3f);
        MathAssert.Near(Vectors.Forward, flat.Direction);
        // Distance is measured from the ray's origin on the near plane, so 2 units along gives z =
        // 0.5 + 2.
        MathAssert.Near(new Vector3(0, 0, 2.5f), centre.GetPoint(2f));
    }

    [Fact]
    public void The_main_camera_is_the_enabled_tagged_one_with_the_lowest_depth()
    {
        Assert.Null(Camera.Main);
        var a = Make(true);
        a.Tag = Camera.MainCameraTag;
        a.Depth = 1;
        var b = Make(true);
        b.Tag = Camera.MainCameraTag;
        b.Depth = -1;
        // This camera has the lowest depth but no tag, so it comes first in AllCameras and still
        // must not become the main camera.
        var c = Make(true);
        c.Depth = -5;

        Assert.Same(b, Camera.Main);
        Assert.Equal([c, b, a], Camera.AllCameras);
        Assert.Equal(3, Camera.AllCamerasCount);

        b.Enabled = false;
        Assert.Same(a, Camera.Main);
        // An inactive scene object takes its camera out of the list just as disabling the
        // component does.
        a.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
        Assert.Equal([c], Camera.AllCameras);
        Object.Destroy(c.SceneObject);
        // No step runs after Destroy, so the camera has to leave the list at once.
        Assert.Empty(Camera.AllCameras);
        b.Enabled = true;
        Assert.Same(b, Camera.Main);
    }

    [Fact]
    public void Cameras_belong_to_their_host()
    {
        Make(true).Tag = Camera.MainCameraTag;
        // Disposed early to end the first host's life inside the test. The class's Dispose runs
        // again afterwards, so disposing a host twice has to be harmless.
        _host.Dispose();
        using var next = TestHost.Create();

        Assert.Null(Camera.Main);
        Assert.Equal(0, Camera.AllCamerasCount);
    }

    [Fact]
    public void Reading_the_main_camera_allocates_nothing()
    {
        Make(true).Tag = Camera.MainCameraTag;
        // The first read is kept out of the measurement because it may carry one-time costs.
        _ = Camera.Main;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) _ = Camera.Main;
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>
    /// Cameras b and d share depth 1 and keep the order in which they were made. An array too small
    /// for all of them gets those with the lowest depths, so room for 2 gives "c b".
    /// </summary>
    [Theory]
    [InlineData(4, "c b d a")]
    [InlineData(2, "c b")]
    public void Cameras_fill_a_callers_array_by_depth_without_allocating(int room, string expected)
    {
        foreach (var (name, depth) in new[] { ("a", 3f), ("b", 1f), ("c", -2f), ("d", 1f) })
        {
            var camera = Make(true);
            camera.SceneObject.Name = name;
            camera.Depth = depth;
        }
        var results = new Camera[room];
        // Warm-up call, so that the measured call below shows only the steady cost.
        Camera.GetAllCameras(results);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int count = Camera.GetAllCameras(results);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());

        // Built after the memory check because the query and the joined string allocate.
        Assert.Equal(expected, string.Join(" ", results.Take(count).Select(c => c.Name)));
    }

    [Fact]
    public void A_camera_is_authored_in_a_document()
    {
        var root = Object.Instantiate(Document.Parse("""
            {"objects": [{"name": "UICamera", "tag": "MainCamera", "components": [{"type": "Camera", "fields": {
              "Orthographic": true, "OrthographicSize": 5.4, "Depth": 10, "CullingMask": 32, "ClearFlags": "Depth",
              "BackgroundColor": "#102030", "ViewportRect": {"X": 0, "Y": 0, "Width": 0.5, "Height": 1}}}]}]}
            """, "UICamera"))!;

        // The fields cover several JSON forms: a boolean, a number, an enum by name, a number
        // turned into a mask, and a nested object turned into a Rect.
        var camera = root.GetComponent<Camera>()!;
        Assert.True(camera.Orthographic);
        Assert.Equal(5.4f, camera.OrthographicSize);
        Assert.Equal(CameraClearFlags.Depth, camera.ClearFlags);
        Assert.Equal(32, camera.CullingMask.Value);
        Assert.Equal(new Rect(0, 0, 0.5f, 1), camera.ViewportRect);
        // The tag in the document is enough to make this the main camera, as no other camera
        // exists in the host.
        Assert.Same(camera, Camera.Main);
    }
}
