/*
 * Checks how anchors, pivot, anchored position and size delta turn into a rectangle, and how
 * writing one of these values changes the others. Most tests hang a child made by UI.Rect under
 * Parent, a root of 400 by 200 at the world origin, so that expected numbers follow from its edges
 * at ±200 and ±100 when its pivot is central. No frame is stepped, so results must be right as
 * soon as a value is written. AssertNear serves cases where rounding rules out exact comparison.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Engine")]
public sealed class RectTransformTests
{
    static RectTransform Parent(Vector2 pivot)
    {
        var obj = new SceneObject("Parent");
        var rect = obj.AddComponent<RectTransform>();
        // SetFields takes the pivot last, whereas UI.Rect takes it before the anchored position
        // and size delta.
        rect.SetFields(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 200f), pivot);
        return rect;
    }

    /// <summary>
    /// The local position is the anchor point, seen from the parent's pivot, plus the anchored
    /// position: the lower-left corner at (-200, -100) plus (5, 5) gives (-195, -95). The size is
    /// the span between the anchors plus the size delta, so full stretch with (-20, -10) gives 380
    /// by 190. The rectangle is measured from the child's own pivot; a pivot at the top left of 400
    /// by 40 gives (0, -40).
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // name, parent pivot, anchor min, anchor max, pivot, anchored, size delta, expected local x/y, expected rect
        { "centred", new(0.5f), new(0.5f), new(0.5f), new(0.5f), new(10, 20), new(100, 50), new(10, 20), new Rect(-50, -25, 100, 50) },
        { "lower-left corner", new(0.5f), new(0f), new(0f), new(0f), new(5, 5), new(10, 10), new(-195, -95), new Rect(0, 0, 10, 10) },
        { "upper-right corner", new(0.5f), new(1f), new(1f), new(1f), new(-10, -10), new(50, 50), new(190, 90), new Rect(-50, -50, 50, 50) },
        { "stretched with margins", new(0.5f), new(0f), new(1f), new(0.5f), Vector2.Zero, new(-20, -10), Vector2.Zero, new Rect(-190, -95, 380, 190) },
        { "stretched across, top pivot", new(0.5f), new(0f, 0.5f), new(1f, 0.5f), new(0f, 1f), Vector2.Zero, new(0, 40), new(-200, 0), new Rect(0, -40, 400, 40) },
        { "parent pivot at its corner", new(0f), new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(20, 20), new(200, 100), new Rect(-10, -10, 20, 20) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_offsets_place_the_rectangle(string name, Vector2 parentPivot, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchored, Vector2 sizeDelta, Vector2 local, Rect rect)
    {
        using var host = TestHost.Create();
        var child = UI.Rect(name, Parent(parentPivot), anchorMin, anchorMax, pivot, anchored, sizeDelta);
        Assert.Equal(local, new Vector2(child.LocalPosition.X, child.LocalPosition.Y));
        Assert.Equal(rect, child.Rect);
    }

    [Fact]
    public void Offsets_are_the_corners_distances_from_their_anchors()
    {
        using var host = TestHost.Create();
        var child = UI.Rect("Child", Parent(new Vector2(0.5f)), Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // The lower-left corner moves to (-200 + 10, -100 + 20) = (-190, -80) and the upper-right
        // to (200 - 30, 100 - 40) = (170, 60). That makes the size 360 by 140 with its centre at
        // (-10, -10). Writing the second offset must leave the first corner alone.
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);

        Assert.Equal(new Vector2(360, 140), child.Size);
        Assert.Equal(new Vector2(-10, -10), child.AnchoredPosition);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        Assert.Equal(new Vector3(-190, -80, 0), corners[0]);
        Assert.Equal(new Vector3(170, 60, 0), corners[2]);
    }

    [Fact]
    public void Resizing_a_parent_moves_and_resizes_nested_stretched_children_at_once()
    {
        using var host = TestHost.Create();
        var root = Parent(new Vector2(0.5f));
        var middle = UI.Rect("Middle", root, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-40, -40));
        var inner = UI.Rect("Inner", middle, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-20, -20));
        var corner = UI.Rect("Corner", inner, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(10, 10));

        // Each level loses its margin: 800 by 600 becomes 760 by 560 in the middle and 740 by 540
        // inside. Half of that, (370, 270), is the corner where the last child is pinned.
        root.SizeDelta = new Vector2(800, 600);

        Assert.Equal(new Vector2(740, 540), inner.Size);
        Assert.Equal(new Vector3(370, 270, 0), corner.Position);
    }

    [Fact]
    public void Writing_the_position_moves_the_anchored_position()
    {
        using var host = TestHost.Create();
        var child = UI.Rect("Child", Parent(new Vector2(0.5f)), Vector2.One, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));
        Assert.Equal(new Vector3(200, 100, 0), child.Position);

        child.Position = new Vector3(150, 60, 5);

        // The anchor is the parent's upper-right corner at (200, 100), so the anchored position is
        // (150 - 200, 60 - 100). Depth has no anchored part and goes to the local z.
        Assert.Equal(new Vector2(-50, -40), child.AnchoredPosition);
        Assert.Equal(5f, child.LocalPosition.Z);
    }

    [Fact]
    public void A_new_parent_keeps_the_world_position_or_the_anchored_position()
    {
        using var host = TestHost.Create();
        var small = Parent(new Vector2(0.5f));
        var big = Parent(new Vector2(0.5f));
        big.SizeDelta = new Vector2(1000, 1000);
        var kept = UI.Rect("KeepWorld", small, Vector2.One, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));
        var moved = UI.Rect("KeepAnchored", small, Vector2.One, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));

        // The big parent's anchor corner is at (500, 500). Keeping the world position (200, 100)
        // therefore needs an anchored position of (-300, -400), while keeping the anchored
        // position carries the child to that corner.
        kept.SetParent(big, true);
        moved.SetParent(big, false);

        Assert.Equal(new Vector3(200, 100, 0), kept.Position);
        Assert.Equal(new Vector2(-300, -400), kept.AnchoredPosition);
        Assert.Equal(Vector2.Zero, moved.AnchoredPosition);
        Assert.Equal(new Vector3(500, 500, 0), moved.Position);
    }

    [Fact]
    public void A_copy_keeps_the_anchored_placement_under_a_parent_or_the_world_position_when_asked()
    {
        using var host = TestHost.Create();
        var small = Parent(new Vector2(0.5f));
        var big = Parent(new Vector2(0.5f));
        big.SizeDelta = new Vector2(1000, 1000);
        var original = UI.Rect("Badge", small, Vector2.One, Vector2.One, Vector2.One, new Vector2(-5, -5), new Vector2(20, 20));

        var placed = (RectTransform)Object.Instantiate(original.SceneObject, big, keepWorld: false)!.Transform;
        var kept = (RectTransform)Object.Instantiate(original.SceneObject, big, keepWorld: true)!.Transform;
        var loose = (RectTransform)Object.Instantiate(original.SceneObject)!.Transform;

        // The original's pivot is at (200 - 5, 100 - 5) = (195, 95). Under the big parent the same
        // anchored position gives 500 - 5 = 495, and keeping the world position gives 195 - 500 =
        // -305 and 95 - 500 = -405.
        Assert.Equal(new Vector3(495, 495, 0), placed.Position);
        Assert.Equal(new Vector3(195, 95, 0), kept.Position);
        Assert.Equal(new Vector2(-305, -405), kept.AnchoredPosition);
        // Without a parent there is no anchor corner to follow, yet the copy must stay where the
        // original is and keep its size.
        Assert.Equal(new Vector3(195, 95, 0), loose.Position);
        Assert.Equal(new Vector2(20, 20), loose.Size);
    }

    [Fact]
    public void A_rectangle_replacing_a_plain_transform_keeps_its_pose_and_children()
    {
        using var host = TestHost.Create();
        var obj = new SceneObject("Panel");
        obj.Transform.LocalPosition = new Vector3(30, 40, 0);
        var child = new SceneObject("Child");
        child.Transform.SetParent(obj.Transform, false);

        // An object has one transform, so adding this component replaces the plain one. The child
        // was attached before that and must end up under the new one.
        var rect = obj.AddComponent<RectTransform>();

        Assert.Same(rect, obj.Transform);
        Assert.Equal(new Vector2(30, 40), rect.AnchoredPosition);
        Assert.Same(rect, child.Transform.Parent);
    }

    [Fact]
    public void World_corners_under_the_UI_camera_are_a_hundredth_of_canvas_units()
    {
        using var host = TestHost.Create();
        var canvas = UI.CameraCanvas(out _);
        var cell = UI.Rect("Cell", canvas.RectTransform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(192, 108));

        var corners = new Vector3[4];
        cell.GetWorldCorners(corners);

        // The canvas of 1920 by 1080 units spans 19.2 by 10.8 in the world, so its lower-left
        // corner is at (-9.6, -5.4). The cell adds 1.92 by 1.08 to that. The corners run from
        // lower left through upper left and upper right to lower right.
        AssertNear(new Vector3(-9.6f, -5.4f, 100f), corners[0]);
        AssertNear(new Vector3(-9.6f, -4.32f, 100f), corners[1]);
        AssertNear(new Vector3(-7.68f, -4.32f, 100f), corners[2]);
        AssertNear(new Vector3(-7.68f, -5.4f, 100f), corners[3]);
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        // The tolerance bounds the straight distance, not each component. A NaN in the actual
        // value fails too, since the comparison is then false.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + " but was " + actual);
    }
}
