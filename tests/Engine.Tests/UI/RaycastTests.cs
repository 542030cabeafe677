/*
 * Checks which images a screen point hits, and in which order EventSystem.RaycastAll lists them.
 * Tests build canvases and images, then ask the event system directly without stepping a frame, so
 * changes to the scene have to count at once. Hits reduces the answer to object names joined by
 * commas, topmost first, with an empty string for no hit. The last test reads the full
 * RaycastResult instead, for its camera, distance and world position.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Engine")]
public sealed class RaycastTests
{
    static string Hits(EventSystem system, Vector2 screen)
    {
        var results = new List<RaycastResult>();
        system.RaycastAll(screen, results);
        return string.Join(",", results.Select(r => r.Object!.Name));
    }

    static Image Box(string name, Transform parent, float x, float y, float size) =>
        UI.Add<Image>(UI.Box(name, parent, new Vector2(x, y), new Vector2(size, size)));

    [Fact]
    public void Hits_come_topmost_first_in_reverse_drawing_order()
    {
        using var host = TestHost.Create();
        var system = UI.EventSystem();
        var canvas = UI.OverlayCanvas();
        var back = Box("Back", canvas.RectTransform, 0, 0, 200);
        Box("Child", back.RectTransform, 0, 0, 100);
        Box("Front", canvas.RectTransform, 50, 0, 200);

        // Back spans -100 to 100, Child -50 to 50 and Front -50 to 150, so x = 10 lies in all
        // three and x = -90 only in Back. A child is drawn after its parent and a later sibling
        // after an earlier one, and hits list them in reverse.
        Assert.Equal("Front,Child,Back", Hits(system, UI.Screen(10, 0)));
        Assert.Equal("Back", Hits(system, UI.Screen(-90, 0)));
        Assert.Equal("", Hits(system, UI.Screen(500, 500)));

        // Back takes its child along, so both are now drawn after Front and come before it in the
        // hits.
        back.RectTransform.SetAsLastSibling();
        Assert.Equal("Child,Back,Front", Hits(system, UI.Screen(10, 0)));
    }

    [Fact]
    public void Canvas_groups_targets_activity_and_masks_decide_what_is_hit()
    {
        using var host = TestHost.Create();
        var system = UI.EventSystem();
        var canvas = UI.OverlayCanvas();
        var panel = Box("Panel", canvas.RectTransform, 0, 0, 200);
        var inner = Box("Inner", panel.RectTransform, 0, 0, 100);
        var leaf = Box("Leaf", inner.RectTransform, 0, 0, 50);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();

        // The steps below build on each other, so their order matters. Turning off blocking on the
        // panel's group removes the panel and everything below it from the hits.
        group.BlocksRaycasts = false;
        Assert.Equal("", Hits(system, UI.Screen(0, 0)));

        var own = leaf.SceneObject.AddComponent<CanvasGroup>();
        // The leaf's own group cuts it off from the panel's setting, so it alone can be hit again.
        own.IgnoreParentGroups = true;
        Assert.Equal("Leaf", Hits(system, UI.Screen(0, 0)));

        group.BlocksRaycasts = true;
        // An image that is no raycast target is skipped without shielding its child: Leaf is still
        // hit, and so is Panel behind it.
        inner.RaycastTarget = false;
        Assert.Equal("Leaf,Panel", Hits(system, UI.Screen(0, 0)));

        // Disabling the leaf's image takes it out of the hits, while Inner returns as a target.
        leaf.Enabled = false;
        inner.RaycastTarget = true;
        Assert.Equal("Inner,Panel", Hits(system, UI.Screen(0, 0)));

        inner.SceneObject.SetActive(false);
        Assert.Equal("Panel", Hits(system, UI.Screen(0, 0)));
    }

    [Fact]
    public void A_rectangle_mask_stops_rays_outside_it_from_reaching_below()
    {
        using var host = TestHost.Create();
        var system = UI.EventSystem();
        var canvas = UI.OverlayCanvas();
        var viewport = UI.Box("Viewport", canvas.RectTransform, Vector2.Zero, new Vector2(100, 100));
        viewport.SceneObject.AddComponent<RectMask>();
        Box("Item", viewport, 0, 0, 400);

        // The item reaches 200 from the centre but the mask only 50. x = 150 is thus on the item
        // and still hits nothing.
        Assert.Equal("Item", Hits(system, UI.Screen(40, 0)));
        Assert.Equal("", Hits(system, UI.Screen(150, 0)));
    }

    [Fact]
    public void Overlays_are_above_camera_canvases_and_higher_sorting_orders_above_lower()
    {
        using var host = TestHost.Create();
        var system = UI.EventSystem();
        var cameraCanvas = UI.CameraCanvas(out _);
        // The high order would put this canvas on top if orders were compared across render modes;
        // the overlays still come first.
        cameraCanvas.SortingOrder = 100;
        var low = UI.OverlayCanvas("Low");
        var high = UI.OverlayCanvas("High");
        high.SortingOrder = 5;
        Box("OnCamera", cameraCanvas.RectTransform, 0, 0, 100);
        Box("OnHigh", high.RectTransform, 0, 0, 100);
        Box("OnLow", low.RectTransform, 0, 0, 100);

        Assert.Equal("OnHigh,OnLow,OnCamera", Hits(system, UI.Screen(0, 0)));
    }

    [Fact]
    public void A_world_canvas_is_hit_through_the_main_camera_with_its_distance()
    {
        using var host = TestHost.Create();
        var system = UI.EventSystem();
        var cameraObject = new SceneObject("Main") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        var canvas = UI.OverlayCanvas("Bar");
        canvas.RenderMode = RenderMode.WorldSpace;
        var rect = canvas.RectTransform;
        rect.SizeDelta = new Vector2(200, 50);
        // At this scale the canvas of 200 by 50 units measures 2 by 0.5 in the world, and the fill
        // 0.4 by 0.4.
        rect.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        rect.Position = new Vector3(0, 0, 10);
        Box("Fill", rect, 0, 0, 40);

        var results = new List<RaycastResult>();
        // This is the middle of a 1920 by 1080 screen, so the ray runs along the camera's axis
        // through the centre of the fill.
        system.RaycastAll(new Vector2(960, 540), results);

        var hit = Assert.Single(results);
        Assert.Equal("Fill", hit.Object!.Name);
        Assert.Same(camera, hit.EventCamera);
        // Distance counts from the near clip plane, not from the camera's position, and is
        // compared to three decimals.
        Assert.Equal(10f - camera.NearClipPlane, hit.Distance, 3);
        RectTransformTests.AssertNear(new Vector3(0, 0, 10), hit.WorldPosition);

        // Seen from behind, the bar is not hit.
        rect.Rotation = Engine.Mathematics.Rotations.Euler(new Vector3(0, 180, 0));
        // The list still holds the hit from the first call, so the empty result also requires
        // RaycastAll to clear it.
        system.RaycastAll(new Vector2(960, 540), results);
        Assert.Empty(results);
    }
}
