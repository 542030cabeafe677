/*
 * Checks in which order graphics are drawn, what a pointer raycast hits, how nested masks cut, and
 * that repeated rebuilds allocate nothing. Drawn walks the draw list as a render pass would:
 * refresh, collect the roots for a camera, resolve each root's clips, then ask for each item
 * whether it is drawn. Hits asks the event system instead and gives names topmost first. The tests
 * set both texts side by side, so the two readers of the list are held to the same order.
 */
using System.Globalization;
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Drawing and pointer raycasts read one draw list: what draws on top is what is hit first.</summary>
[Collection("Engine")]
public sealed class DrawOrderTests
{
    /// <summary>The graphics a pass draws, in order, as "Name" (with "@alpha" when faded).</summary>
    static string Drawn(Camera? camera = null)
    {
        // Reads the list of the current host, so a TestHost must be alive when this is called.
        var list = EngineHost.Current!.Canvases.DrawList;
        list.Refresh();
        var roots = new List<int>();
        // Fills roots with indexes into list.Canvases. A null camera asks for the overlay
        // canvases, and canvases bound to a camera are then left out.
        list.CollectDrawn(camera, roots);
        var names = new List<string>();
        foreach (int root in roots)
        {
            // IsDrawn takes no camera, so the clips have to be resolved for this root and camera
            // before its items are asked about.
            list.ResolveScreenClips(root, camera);
            var span = list.Canvases[root];
            for (int i = span.FirstItem; i < span.FirstItem + span.ItemCount; i++)
            {
                // Being in the list is not enough: an item that its masks cut away entirely is
                // listed but not drawn.
                if (!list.IsDrawn(i, out _, out _)) continue;
                var item = list.Items[i];
                string alpha = item.Alpha < 1f ? "@" + item.Alpha.ToString(CultureInfo.InvariantCulture) : "";
                names.Add(item.Graphic.SceneObject.Name + alpha);
            }
        }
        return string.Join(",", names);
    }

    /// <summary>
    /// Casts at x units from the screen centre, at mid-height, and joins the names in the order the
    /// event system returns them.
    /// </summary>
    static string Hits(EventSystem system, float x)
    {
        var results = new List<RaycastResult>();
        system.RaycastAll(UI.Screen(x, 0), results);
        return string.Join(",", results.Select(r => r.Object!.Name));
    }

    static Image Box(string name, Transform parent, float x, float size) =>
        UI.Add<Image>(UI.Box(name, parent, new Vector2(x, 0), new Vector2(size, size)));

    /// <summary>
    /// Back [-100, 100] with Inner [-50, 50]; a masked Viewport [50, 150] holding a wide Item [-100, 300];
    /// Front [100, 300]; the viewport and front carry canvas groups. Each change is made after the list was built and read without a frame between.
    /// </summary>
    [Theory]
    [InlineData("none", "Back,Inner,Item,Front", "Item,Back", "Front,Item", "Front")]
    [InlineData("back moved last", "Item,Front,Back,Inner", "Back,Item", "Front,Item", "Front")]
    [InlineData("mask disabled", "Back,Inner,Item,Front", "Item,Back", "Front,Item", "Front,Item")]
    [InlineData("viewport faded", "Back,Inner,Item@0.5,Front", "Item,Back", "Front,Item", "Front")]
    [InlineData("front faded out", "Back,Inner,Item", "Item,Back", "Front,Item", "Front")]
    [InlineData("front lets rays through", "Back,Inner,Item,Front", "Item,Back", "Item", "")]
    [InlineData("front's child blocks again", "Back,Inner,Item,Front,Badge", "Item,Back", "Item", "Badge")]
    [InlineData("front deactivated", "Back,Inner,Item", "Item,Back", "Item", "")]
    [InlineData("item moved under front", "Back,Inner,Front,Item", "Item,Back", "Item,Front", "Item,Front")]
    [InlineData("nested canvas disabled", "Back,Inner,Front", "Back", "Front", "Front")]
    [InlineData("nested canvas sorted high", "Back,Inner,Item,Front", "Item,Back", "Front,Item", "Front")]
    [InlineData("item destroyed", "Back,Inner,Front", "Back", "Front", "Front")]
    public void Overlapping_siblings_draw_and_hit_in_one_order(string change, string drawn, string hitsAt75, string hitsAt125, string hitsAt250)
    {
        using var host = TestHost.Create();
        var system = UI.EventSystem();
        var canvas = UI.OverlayCanvas();
        var back = Box("Back", canvas.RectTransform, 0, 200);
        Box("Inner", back.RectTransform, 0, 100);
        var viewport = UI.Box("Viewport", canvas.RectTransform, new Vector2(100, 0), new Vector2(100, 100));
        var mask = viewport.SceneObject.AddComponent<RectMask>();
        var item = UI.Add<Image>(UI.Rect("Item", viewport, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 100)));
        var front = Box("Front", canvas.RectTransform, 200, 200);
        var viewportGroup = viewport.SceneObject.AddComponent<CanvasGroup>();
        var frontGroup = front.SceneObject.AddComponent<CanvasGroup>();
        // These two reads make sure the list is built, for drawing and for hits, before the change
        // is made.
        Assert.Equal("Back,Inner,Item,Front", Drawn());
        Assert.Equal("Front,Item", Hits(system, 125));

        switch (change)
        {
            case "back moved last":
                back.RectTransform.SetAsLastSibling();
                break;
            case "mask disabled":
                mask.Enabled = false;
                break;
            case "viewport faded":
                viewportGroup.Alpha = 0.5f;
                break;
            case "front faded out":
                // Alpha 0 stops the drawing only; Front is still hit at 125 and 250.
                frontGroup.Alpha = 0f;
                break;
            case "front lets rays through":
                // The reverse of fading out: Front is still drawn but no longer hit, so 250 finds
                // nothing.
                frontGroup.BlocksRaycasts = false;
                break;
            case "front's child blocks again":
                frontGroup.BlocksRaycasts = false;
                var badge = Box("Badge", front.RectTransform, 50, 20);
                // Badge is centred at 200 + 50 = 250 and spans 240 to 260. Its own group ignores
                // Front's, so it is the only hit at 250.
                badge.SceneObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
                break;
            case "front deactivated":
                front.SceneObject.SetActive(false);
                break;
            case "item moved under front":
                // Passing false keeps the local offset, so Item is now centred on Front and spans
                // 0 to 400, free of Viewport's mask. It is therefore hit at all three points, and
                // above Front as its child.
                item.Transform.SetParent(front.Transform, false);
                break;
            case "nested canvas disabled":
                // A disabled nested canvas takes everything below it out of both drawing and hits.
                viewport.SceneObject.AddComponent<Canvas>().Enabled = false;
                break;
            case "nested canvas sorted high":
                // The nested canvas's sorting order does not lift it out of its place in the root:
                // Front still draws over Item.
                viewport.SceneObject.AddComponent<Canvas>().SortingOrder = 10;
                break;
            case "item destroyed":
                // No frame runs before the reads below, so the destroyed item must be gone from
                // the list at once.
                Object.Destroy(item.SceneObject);
                break;
        }

        Assert.Equal(drawn, Drawn());
        // 75 lies in Back and in the visible part of Item, 125 in Item and Front, and 250 in
        // Front, plus Item when no mask cuts it.
        Assert.Equal(hitsAt75, Hits(system, 75));
        Assert.Equal(hitsAt125, Hits(system, 125));
        Assert.Equal(hitsAt250, Hits(system, 250));
    }

    /// <summary>
    /// In the third row A is farther away but has the higher sorting order, so it draws last. In
    /// the fourth everything ties, and A, made first, draws first.
    /// </summary>
    [Theory]
    [InlineData(0, 100f, 0, 50f, "A,B")]
    [InlineData(0, 50f, 0, 100f, "B,A")]
    [InlineData(1, 100f, 0, 50f, "B,A")]
    [InlineData(0, 50f, 0, 50f, "A,B")]
    public void Camera_canvases_draw_by_sorting_order_then_far_to_near_then_enable_order_and_are_hit_in_reverse(int orderA, float distanceA, int orderB, float distanceB, string drawn)
    {
        using var host = TestHost.Create();
        var system = UI.EventSystem();
        var a = UI.CameraCanvas(out var camera, distanceA);
        a.SortingOrder = orderA;
        var b = UI.CameraCanvas(out _, distanceB);
        // Replaces the camera made with this canvas by A's, so that both canvases belong to one
        // pass and their distances can be compared.
        b.WorldCamera = camera;
        b.SortingOrder = orderB;
        Box("A", a.RectTransform, 0, 100);
        Box("B", b.RectTransform, 0, 100);
        host.Step();

        Assert.Equal(drawn, Drawn(camera));
        // Neither canvas may turn up in the overlay pass.
        Assert.Equal("", Drawn());
        Assert.Equal(string.Join(",", drawn.Split(',').Reverse()), Hits(system, 0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Nested_masks_cut_each_other_in_screen_pixels_for_overlay_and_camera_canvases(bool onCamera)
    {
        using var host = TestHost.Create();
        var system = UI.EventSystem();
        Camera? camera = null;
        var canvas = onCamera ? UI.CameraCanvas(out camera) : UI.OverlayCanvas();
        var outer = UI.Box("Outer", canvas.RectTransform, new Vector2(100, 0), new Vector2(100, 100));
        outer.SceneObject.AddComponent<RectMask>();
        var inner = UI.Box("Inner", outer, new Vector2(40, 0), new Vector2(100, 40));
        inner.SceneObject.AddComponent<RectMask>();
        // Larger than the overlap of both masks on every side, so the resulting clip comes from
        // the masks alone.
        var leaf = Box("Leaf", inner, 0, 300);
        // Centred at 100 + 200 = 300, it spans 1210 to 1310 in screen x and misses Outer, which
        // ends at 1110. The combined clip is empty.
        var apart = UI.Box("Apart", outer, new Vector2(200, 0), new Vector2(100, 100));
        apart.SceneObject.AddComponent<RectMask>();
        Box("Hidden", apart, 0, 300);
        host.Step();

        var list = host.Host.Canvases.DrawList;
        var roots = new List<int>();
        list.CollectDrawn(camera, roots);
        int root = Assert.Single(roots);
        list.ResolveScreenClips(root, camera);
        int leafIndex = IndexOf(list, "Leaf");
        Assert.True(list.IsDrawn(leafIndex, out bool clipped, out var clip));
        Assert.True(clipped);
        // Outer spans x 1010..1110; inner 1050..1150 and y 520..560: their overlap.
        Assert.Equal(1050f, clip.XMin, 2);
        Assert.Equal(1110f, clip.XMax, 2);
        Assert.Equal(520f, clip.YMin, 2);
        Assert.Equal(560f, clip.YMax, 2);
        Assert.False(list.IsDrawn(IndexOf(list, "Hidden"), out _, out _));

        // 100 is screen x 1060, inside both masks. 170 is 1130, inside Inner but past Outer's
        // edge. 300 is 1260, inside Apart but outside Outer.
        Assert.Equal("Leaf", Hits(system, 100));
        Assert.Equal("", Hits(system, 170));
        Assert.Equal("", Hits(system, 300));
    }

    /// <summary>
    /// Throws when the name is missing, so a wrong name fails here and not as a bad index passed to
    /// IsDrawn.
    /// </summary>
    static int IndexOf(CanvasDrawList list, string name)
    {
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].Graphic.SceneObject.Name == name) return i;
        }
        throw new InvalidOperationException(name + " is not in the draw list.");
    }

    [Fact]
    public void A_panel_shown_hidden_and_faded_every_frame_rebuilds_the_list_without_allocating_once_warm()
    {
        using var host = TestHost.Create();
        var system = UI.EventSystem();
        var canvas = UI.OverlayCanvas();
        var panel = Box("Panel", canvas.RectTransform, 0, 400);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var viewport = UI.Box("Viewport", panel.RectTransform, Vector2.Zero, new Vector2(200, 200));
        viewport.SceneObject.AddComponent<RectMask>();
        // Cells are 10 wide and 5 apart, so neighbours overlap; the row runs from -255 to 250, and
        // the viewport cuts it at -100 and 100.
        for (int i = 0; i < 100; i++) Box("Cell" + i, viewport, i * 5 - 250, 10);
        var results = new List<RaycastResult>();

        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                // Hides the panel on every third frame, while the alpha steps through 0, 0.25,
                // 0.5, 0.75 and 1 and the pointer sweeps from -50 to 49.
                panel.SceneObject.SetActive(i % 3 != 0);
                group.Alpha = (i % 5) / 4f;
                panel.RectTransform.SetAsFirstSibling();
                host.Step();
                system.RaycastAll(UI.Screen(i % 100 - 50, 0), results);
            }
        }

        // The warm-up run lets buffers and the reused results list grow. The measured run repeats
        // the same 100 steps, so it needs no more room.
        Frames(100);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The last frame had i = 99, which hid the panel. At x = 2 only Cell50 (-5 to 5) and
        // Cell51 (0 to 10) overlap the pointer, and the later sibling comes first.
        panel.SceneObject.SetActive(true);
        Assert.Equal("Cell51,Cell50,Panel", Hits(system, 2));
    }
}
