/*
 * Verifies the transform hierarchy: world poses worked out from local ones, cached and refreshed
 * when an ancestor moves, and the rules for parents, siblings and paths. Make builds nodes inside
 * a TestHost, tests change local or world values, and Near compares vectors with a small tolerance
 * for float rounding. The later tests cover the pose stamp, which tells a reader whether a pose
 * may have changed, and the replacement of a plain transform by a subclass.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Core;

[Collection("Engine")]
public sealed class TransformTests
{
    /// <summary>
    /// The tolerance bounds the distance between the points, not the difference on one axis.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    static Transform Make(string name, Transform? parent = null)
    {
        var t = new SceneObject(name).Transform;
        // Passing false keeps the local pose, so a new child sits at its parent's origin whatever
        // the parent's pose.
        t.SetParent(parent, false);
        return t;
    }

    [Fact]
    public void WorldPoseCombinesParentTranslationRotationAndScale()
    {
        using var test = TestHost.Create();
        var parent = Make("p");
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Rotations.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = Make("c", parent);
        // Scale comes first, then rotation, then translation: (0, 0, 1) becomes (0, 0, 2), turns
        // to (2, 0, 0) and ends at (12, 0, 0).
        child.LocalPosition = new Vector3(0, 0, 1);

        // Turning forward 90 degrees about up faces right in the left-handed frame.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(0, 0, -1), child.Right);
        Near(new Vector3(0, 1, 0), child.Up);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(new Vector3(12, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(3, -1, 2), parent.InverseTransformPoint(parent.TransformPoint(new Vector3(3, -1, 2))));
    }

    [Fact]
    public void MovingAnAncestorMovesEveryCachedDescendant()
    {
        using var test = TestHost.Create();
        var a = Make("a");
        var b = Make("b", a);
        var c = Make("c", b);
        c.LocalPosition = new Vector3(0, 1, 0);
        // Reading the position fills the cache. Without this read, the later assert could pass
        // even if moving an ancestor left old values behind.
        _ = c.Position;

        b.LocalPosition = new Vector3(0, 0, 5);
        a.LocalPosition = new Vector3(3, 0, 0);

        Near(new Vector3(3, 1, 5), c.Position);
        // Setting the world position solves for the local one: the parent chain adds up to (3, 0,
        // 5), so world zero needs (-3, 0, -5).
        c.Position = Vector3.Zero;
        Near(new Vector3(-3, 0, -5), c.LocalPosition);
    }

    [Fact]
    public void SetParentKeepsTheWorldPoseOrTheLocalPose()
    {
        using var test = TestHost.Create();
        var parent = Make("p");
        parent.Position = new Vector3(1, 2, 3);
        parent.Rotation = Rotations.Euler(0, 45, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var kept = Make("kept");
        kept.Position = new Vector3(5, 0, 0);
        kept.Rotation = Rotations.Euler(0, 90, 0);
        var local = Make("local");
        local.Position = new Vector3(5, 0, 0);

        kept.SetParent(parent, true);
        local.SetParent(parent, false);

        Near(new Vector3(5, 0, 0), kept.Position);
        Assert.True(Rotations.Approximately(Rotations.Euler(0, 90, 0), kept.Rotation));
        Near(new Vector3(1, 1, 1), kept.LossyScale);
        // Keeping a world scale of 1 under a parent scaled by 2 needs a local scale of 1 / 2.
        Near(new Vector3(0.5f, 0.5f, 0.5f), kept.LocalScale);
        // With false, the numbers stay as they were and take on a new meaning in the parent's
        // space.
        Near(new Vector3(5, 0, 0), local.LocalPosition);
        Assert.Same(parent, kept.Parent);
        Assert.Same(parent, local.Parent);
    }

    [Theory]
    [InlineData(-90f, 370f, 0f, 270f, 10f, 0f)]
    [InlineData(30f, -45f, 720f, 30f, 315f, 0f)]
    [InlineData(0f, 0f, -10f, 0f, 0f, 350f)]
    public void EulerAnglesReadBackInTheZeroTo360Range(float x, float y, float z, float ex, float ey, float ez)
    {
        using var test = TestHost.Create();
        var t = Make("t");

        t.LocalEulerAngles = new Vector3(x, y, z);

        // Local angles are set and world angles read; they agree because t has no parent.
        var read = t.EulerAngles;
        Assert.InRange(read.X, 0f, 360f);
        Assert.InRange(read.Y, 0f, 360f);
        Assert.InRange(read.Z, 0f, 360f);
        // Rotations are compared rather than angles, since different triples can describe the same
        // turn, above all with x at 90 or 270 degrees.
        Assert.True(Rotations.Approximately(Rotations.Euler(ex, ey, ez), Rotations.Euler(read)), $"read {read}");
    }

    [Fact]
    public void FindWalksAPathOfChildNamesAndReachesInactiveChildren()
    {
        using var test = TestHost.Create();
        var root = Make("root");
        var rep = Make("Rep", root);
        var model = Make("Model", rep);
        rep.SceneObject.SetActive(false);
        var decoy = Make("Rep", root);
        Make("Other", decoy);

        Assert.Same(model, root.Find("Rep/Model"));
        Assert.Same(rep, root.Find("Rep"));
        Assert.Null(root.Find("Rep/Missing"));
        // Each name in a path must match a direct child, so a grandchild is not found by its name
        // alone.
        Assert.Null(root.Find("Model"));
        // Two children are called "Rep" and the first has no "Other", so the search must go on to
        // the second instead of giving up.
        Assert.Same(decoy.Find("Other"), root.Find("Rep/Other"));
        Assert.Same(root, root.Find(""));
    }

    [Fact]
    public void ChildrenKeepSiblingOrder()
    {
        using var test = TestHost.Create();
        var root = Make("root");
        var a = Make("a", root);
        var b = Make("b", root);
        var c = Make("c", root);

        c.SetAsFirstSibling();
        // An index past the end is clamped to the last place: a, b, c became c, a, b, and now
        // becomes c, b, a.
        a.SetSiblingIndex(99);

        Assert.Equal(3, root.ChildCount);
        Assert.Equal(["c", "b", "a"], Enumerable.Range(0, 3).Select(i => root.GetChild(i).SceneObject.Name));
        Assert.Equal(1, b.SiblingIndex);
        Assert.Throws<ArgumentOutOfRangeException>(() => root.GetChild(3));
    }

    [Fact]
    public void AParentCycleIsRefused()
    {
        using var test = TestHost.Create();
        using var logs = new LogCapture();
        var a = Make("a");
        var b = Make("b", a);

        // b is already below a, so this would close a loop; the next line tries the shortest loop,
        // a node under itself. Both leave the parents unchanged.
        a.SetParent(b);
        b.SetParent(b);

        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
        Assert.Equal(2, logs.Count(LogType.Error));
    }

    [Fact]
    public void ThePoseStampRisesWhenThisTransformOrAnAncestorChanges()
    {
        using var test = TestHost.Create();
        var a = Make("a");
        var b = Make("b", a);
        var c = Make("c", b);
        long seen = c.PoseStamp;

        // Reading the stamp does not raise it, so a caller can store it and later compare to see
        // whether the pose needs work.
        Assert.Equal(seen, c.PoseStamp);
        b.LocalPosition = Vector3.One;
        Assert.True(c.PoseStamp > seen);

        seen = c.PoseStamp;
        a.LocalRotation = Rotations.Euler(0, 10, 0);
        Assert.True(c.PoseStamp > seen);

        seen = c.PoseStamp;
        var other = Make("other");
        c.SetParent(other);
        Assert.True(c.PoseStamp > seen);

        seen = c.PoseStamp;
        // c has left this branch, so moving its former ancestor must not raise its stamp.
        a.LocalPosition = new Vector3(9, 9, 9);
        Assert.Equal(seen, c.PoseStamp);
    }

    [Fact]
    public void LossyScaleFollowsTheChildsOwnAxes()
    {
        using var test = TestHost.Create();
        var parent = Make("p");
        parent.LocalScale = new Vector3(2, 1, 1);
        var child = Make("c", parent);
        child.LocalRotation = Rotations.Euler(0, 90, 0);
        // The negative factor checks that the sign survives: z gives -3 * 2 = -6.
        child.LocalScale = new Vector3(1, 1, -3);

        // The child's x axis lies along the parent's z axis (scale 1), its z axis along the parent's x axis (scale 2).
        Near(new Vector3(1, 1, -6), child.LossyScale);
    }

    sealed class WideTransform : Transform
    {
    }

    [Fact]
    public void ATransformSubclassTakesThePlaceOfThePlainTransform()
    {
        using var test = TestHost.Create();
        var parent = Make("p");
        var before = Make("before", parent);
        var node = Make("node", parent);
        var after = Make("after", parent);
        var child = Make("child", node);
        node.LocalPosition = new Vector3(1, 2, 3);
        var old = node;

        // A scene object has one transform, so adding a subclass swaps it in and hands over the
        // pose, the parent, the place among siblings and the children.
        var wide = node.SceneObject.AddComponent<WideTransform>();

        // The dead transform still leads to its scene object, which now answers with the new one.
        Assert.Same(wide, old.SceneObject.Transform);
        Assert.Same(wide, old.SceneObject.GetComponent<Transform>());
        Assert.False(old.IsAlive);
        Assert.Equal(new Vector3(1, 2, 3), wide.LocalPosition);
        Assert.Same(parent, wide.Parent);
        // The place between before and after is kept, rather than the new transform being added at
        // the end.
        Assert.Equal(1, wide.SiblingIndex);
        Assert.Same(wide, child.Parent);
        Assert.Same(child, wide.GetChild(0));
        // Adding the same type again returns the present transform and does not swap a second
        // time.
        Assert.Same(wide, wide.SceneObject.AddComponent<WideTransform>());
        Assert.Same(before, parent.GetChild(0));
        Assert.Same(after, parent.GetChild(2));
    }
}
