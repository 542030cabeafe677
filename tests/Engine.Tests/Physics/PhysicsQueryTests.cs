/*
 * Checks the static Physics queries (rays, casts and overlaps) against small scenes whose answers
 * can be worked out by hand from positions, sizes and radii. Each test creates a TestHost first,
 * then places colliders, then queries; the host is disposed when the test ends. Several tests
 * query, write to a transform, shape, layer or parent, and query again with no step in between, so
 * the query itself has to bring pending changes in. The first query of such a pair matters, since
 * it makes the world take in the old state that the second must not report. AddShape, WriteShape
 * and FoundAt carry the theories that run over box, sphere and capsule alike.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Tests.Mathematics;

namespace Engine.Tests.PhysicsTests;

/// <summary>
/// Physics is reached through static calls, so two tests running at once could disturb each other.
/// xUnit runs the classes of one collection one after another, and PhysicsSimulationTests carries
/// the same collection name.
/// </summary>
[Collection("Engine")]
public sealed class PhysicsQueryTests
{
    static readonly Vector3 Down = -Vector3.UnitY;
    static readonly int GroundMask = LayerMask.GetMask("Ground");
    /// <summary>
    /// Joins three layers into one mask and leaves "Ground" out, so a ray using it passes through
    /// the floor.
    /// </summary>
    static readonly int StaticBlock = LayerMask.GetMask("AirWall", "Wall", "DynamicBlock");

    [Fact]
    public void Ground_and_wall_rays_from_above()
    {
        using var test = TestHost.Create();
        Build.Ground();
        Build.Box("Wall", "Wall", new Vector3(5, 1, 0), new Vector3(2, 2, 2));
        Build.Box("Step", "Ground", new Vector3(-5, 0.25f, 0), new Vector3(2, 0.5f, 2));

        // The hit point is at y = 0 and the ray starts at y = 10, hence the distance of 10. The
        // ray at the end of this test repeats it with a length of 9.9 and falls 0.1 short.
        Assert.True(Physics.Raycast(new Vector3(1, 10, 1), Down, out var hit, 100f, GroundMask));
        MathAssert.Near(0f, hit.Point.Y);
        MathAssert.Near(10f, hit.Distance);
        MathAssert.Near(Vector3.UnitY, hit.Normal);
        Assert.Equal("Ground", hit.Collider.SceneObject.Name);

        // The raised step is ground too, and nearer.
        Assert.True(Physics.Raycast(new Vector3(-5, 10, 0), Down, out hit, 100f, GroundMask));
        // The step is centred at y = 0.25 and 0.5 high, so its top is 0.25 + 0.25 = 0.5.
        MathAssert.Near(0.5f, hit.Point.Y);

        // The wall blocks; ground alone does not.
        Assert.True(Physics.Raycast(new Vector3(5.5f, 20, 0.5f), Down, out hit, 100f, StaticBlock));
        // The wall is centred at y = 1 and 2 high, so its top is at 2; x = 5.5 lies inside its
        // span from 4 to 6.
        MathAssert.Near(2f, hit.Point.Y);
        // x = 3.9 is 0.1 outside the wall's face at 4. The ground below is in reach but not in the
        // mask, so the result is a miss.
        Assert.False(Physics.Raycast(new Vector3(3.9f, 20, 0), Down, 100f, StaticBlock));
        // Off the map.
        Assert.False(Physics.Raycast(new Vector3(60, 10, 0), Down, 100f, GroundMask));
        // Too short.
        Assert.False(Physics.Raycast(new Vector3(1, 10, 1), Down, 9.9f, GroundMask));
    }

    [Fact]
    public void Queries_see_a_transform_write_at_once()
    {
        using var test = TestHost.Create();
        // No ground is built here, so a ray that misses the crate has nothing else to hit.
        var crate = Build.Box("Crate", "Wall", new Vector3(0, 0.5f, 0), Vector3.One);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), Down, 100f));

        // No step is run between this write and the rays below. The old place must come up empty
        // as well as the new one being hit, which catches a collider left behind.
        crate.Transform.Position = new Vector3(20, 0.5f, 0);
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), Down, 100f));
        Assert.True(Physics.Raycast(new Vector3(20, 10, 0), Down, out var hit, 100f));
        // Top of a unit cube centred at y = 0.5: 0.5 + 0.5 = 1.
        MathAssert.Near(1f, hit.Point.Y);

        crate.Size = new Vector3(1, 4, 1);
        Assert.True(Physics.Raycast(new Vector3(20, 10, 0), Down, out hit, 100f));
        // Size grows about the centre, so the top is now 0.5 + 4 / 2 = 2.5.
        MathAssert.Near(2.5f, hit.Point.Y);

        // A parent's move carries the child's collider.
        var parent = new SceneObject("Parent");
        // Passing true keeps the crate's world position of (20, 0.5, 0), so moving the parent from
        // the origin by 30 along z puts the crate at z = 30.
        crate.Transform.SetParent(parent.Transform, true);
        parent.Transform.Position = new Vector3(0, 0, 30);
        Assert.True(Physics.Raycast(new Vector3(20, 10, 30), Down, 100f));
    }

    /// <summary>
    /// Gives the node a shape one unit across, centred on it, so the theories can use the same
    /// probe points for the three kinds. A kind that is neither "box" nor "sphere" becomes a
    /// capsule.
    /// </summary>
    static Collider AddShape(SceneObject node, string kind)
    {
        switch (kind)
        {
            case "box":
                return node.AddComponent<BoxCollider>();
            case "sphere":
                node.AddComponent<SphereCollider>().Radius = 0.5f;
                return node.GetComponent<SphereCollider>()!;
            default:
                var capsule = node.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.5f;
                // Height counts the round ends, so a height of 1 with a radius of 0.5 leaves no
                // straight part and the capsule is a ball.
                capsule.Height = 1f;
                return capsule;
        }
    }

    // A shape value written again as it stands queues no re-sync; a new value is what the next query sees.
    [Theory]
    [InlineData("box", "center")]
    [InlineData("box", "size")]
    [InlineData("sphere", "center")]
    [InlineData("sphere", "radius")]
    [InlineData("capsule", "center")]
    [InlineData("capsule", "radius")]
    [InlineData("capsule", "height")]
    [InlineData("capsule", "direction")]
    public void A_shape_value_written_unchanged_queues_nothing_and_a_new_one_is_seen(string kind, string field)
    {
        using var test = TestHost.Create();
        var collider = AddShape(Build.Object("Volume", "Wall", Vector3.Zero), kind);
        // These writes come before the first query on purpose: they are part of the starting shape
        // and must be taken in before the queue flag is examined.
        if (collider is CapsuleCollider capsule)
        {
            // Upright and 6 long for the turn to z; 4 long along z for the lengthening.
            capsule.Height = field == "direction" ? 6f : 4f;
            // Direction 2 is the z axis. At 4 long the capsule ends at z = 2, short of the probe,
            // which starts at 2.8; at 8 long it ends at z = 4 and covers it.
            if (field == "height") capsule.Direction = 2;
        }
        var probe = new Vector3(0f, 0f, 3f);
        // This query also takes in the newly made collider. Without it the collider could still be
        // queued from its creation, and the flag checked below would say nothing about the
        // unchanged write.
        Assert.True(FoundAt(Vector3.Zero, collider));
        Assert.False(FoundAt(probe, collider));

        WriteShape(collider, field, changed: false);
        // Read the flag before the next FoundAt: a query takes in what is queued, so the order of
        // these two asserts matters.
        Assert.False(collider.QueuedForSync);
        Assert.False(FoundAt(probe, collider));

        WriteShape(collider, field, changed: true);
        // Here too the flag comes before the query that uses it up.
        Assert.True(collider.QueuedForSync);
        Assert.True(FoundAt(probe, collider));
    }

    /// <summary>Writes the field as it stands, or a value that reaches (0, 0, 3).</summary>
    static void WriteShape(Collider collider, string field, bool changed)
    {
        // Case order matters: the discard arms take whatever field name is left for their type, so
        // "size", the sphere's "radius" and the capsule's "direction" are reached through them. A
        // misspelt field would therefore write another property instead of failing.
        switch (collider, field)
        {
            case (BoxCollider box, "center"):
                // The unchanged case assigns the property its own value, so the setter does run
                // and has to notice that nothing differs.
                box.Center = changed ? new Vector3(0f, 0f, 3f) : box.Center;
                break;
            case (BoxCollider box, _):
                // Half of 7 is 3.5, which covers the probe centre at z = 3.
                box.Size = changed ? new Vector3(7f, 7f, 7f) : box.Size;
                break;
            case (SphereCollider sphere, "center"):
                sphere.Center = changed ? new Vector3(0f, 0f, 3f) : sphere.Center;
                break;
            case (SphereCollider sphere, _):
                sphere.Radius = changed ? 3.5f : sphere.Radius;
                break;
            case (CapsuleCollider capsule, "center"):
                capsule.Center = changed ? new Vector3(0f, 0f, 3f) : capsule.Center;
                break;
            case (CapsuleCollider capsule, "radius"):
                // With the height at 4, a radius of 3.5 is more than half the height, so the
                // capsule acts as a ball reaching z = 3.5.
                capsule.Radius = changed ? 3.5f : capsule.Radius;
                break;
            case (CapsuleCollider capsule, "height"):
                capsule.Height = changed ? 8f : capsule.Height;
                break;
            case (CapsuleCollider capsule, _):
                // Turning the 6 long capsule from upright to z puts its tip at z = 3, the centre
                // of the probe; upright it reached just 0.5 along z.
                capsule.Direction = changed ? 2 : capsule.Direction;
                break;
        }
    }

    /// <summary>
    /// Tells whether this very collider, not merely some collider, touches a ball of radius 0.2 at
    /// the point. The buffer of 8 has to stay larger than the number of colliders near the point,
    /// or the one sought could be cut off.
    /// </summary>
    static bool FoundAt(Vector3 point, Collider collider)
    {
        var results = new Collider[8];
        int count = Physics.OverlapSphereNonAlloc(point, 0.2f, results);
        // The search stops at count, because the slots past it were not filled by this query. With
        // a count of 0 IndexOf gives -1 and the result is false.
        return Array.IndexOf(results, collider, 0, count) >= 0;
    }

    // A collider on "Child" (under "Parent" under "Root", all at the origin) is queried once, then moved as named;
    // the next query finds it at its new place and not at the old one.
    public static TheoryData<string, string, Vector3> Moves
    {
        get
        {
            var data = new TheoryData<string, string, Vector3>();
            // Three kinds times six moves gives 18 cases. The move names must match the switch in
            // the test, where an unknown name falls into the body-step case.
            foreach (var kind in new[] { "box", "sphere", "capsule" })
            {
                data.Add(kind, "child moved", new Vector3(10, 0, 0));
                data.Add(kind, "parent moved", new Vector3(0, 0, 10));
                // The child stands at z = 10 before the turn; half a turn of the root about y
                // carries it to z = -10.
                data.Add(kind, "root turned", new Vector3(0, 0, -10));
                data.Add(kind, "re-parented keeping local pose", new Vector3(-10, 0, 0));
                data.Add(kind, "moved twice between queries", new Vector3(12, 0, 0));
                data.Add(kind, "written after a body step", new Vector3(5, 0, 5));
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_query_after_a_write_sees_the_collider_where_it_now_is(string kind, string move, Vector3 expected)
    {
        using var test = TestHost.Create();
        var root = new SceneObject("Root");
        var parent = new SceneObject("Parent");
        // Passing false keeps the local pose, which is zero here, so the chain starts out at the
        // origin.
        parent.Transform.SetParent(root.Transform, false);
        var child = new SceneObject("Child") { Layer = Build.Layer("Wall") };
        child.Transform.SetParent(parent.Transform, false);
        var collider = AddShape(child, kind);
        var other = new SceneObject("Other");
        other.Transform.Position = new Vector3(-10, 0, 0);
        // Makes the world take in the collider at the origin first. Without this query the later
        // one would be the collider's first, and a stale place could not show up.
        Assert.True(FoundAt(Vector3.Zero, collider));

        switch (move)
        {
            case "child moved":
                child.Transform.LocalPosition = new Vector3(10, 0, 0);
                break;
            case "parent moved":
                parent.Transform.Position = new Vector3(0, 0, 10);
                break;
            case "root turned":
                child.Transform.LocalPosition = new Vector3(0, 0, 10);
                // A second query between the local move and the turn, so that the turn is the sole
                // pending change when the final check runs.
                Assert.True(FoundAt(new Vector3(0, 0, 10), collider));
                // The write is made two levels above the collider, so it has to reach down through
                // "Parent" to "Child".
                root.Transform.Rotation = Rotations.Euler(0, 180, 0);
                break;
            case "re-parented keeping local pose":
                // With the local pose kept, the child's zero offset now counts from "Other", which
                // puts it at (-10, 0, 0) without its own position being written.
                child.Transform.SetParent(other.Transform, false);
                break;
            case "moved twice between queries":
                child.Transform.Position = new Vector3(6, 0, 0);
                Assert.True(FoundAt(new Vector3(6, 0, 0), collider));
                // Two writes with no query between them; the last one has to win, and the collider
                // must not turn up at the origin.
                child.Transform.Position = new Vector3(9, 0, 0);
                child.Transform.Position = new Vector3(12, 0, 0);
                break;
            default:
                // Covers the move named "written after a body step". The collider hangs below a
                // body, so the step moves it first and a plain transform write then has to
                // override what the step left.
                var body = parent.AddComponent<Rigidbody>();
                // Kinematic, so gravity does not pull it away and MovePosition puts it exactly at
                // the target.
                body.IsKinematic = true;
                body.MovePosition(new Vector3(3, 0, 3));
                test.Step(0.02f);
                Assert.True(FoundAt(new Vector3(3, 0, 3), collider));
                parent.Transform.Position = new Vector3(5, 0, 5);
                break;
        }

        // The nearest expected place, (5, 0, 5), is about 7 units from the origin, far more than
        // shape and probe reach together, so one collider cannot satisfy both this check and the
        // next by its size.
        Assert.True(FoundAt(expected, collider), "not at its new place");
        Assert.False(FoundAt(Vector3.Zero, collider), "still at its old place");
    }

    // An object at the origin scaled by (sx, sy, sz); a ray down from above at (x, z) hits at height y (or misses: NaN).
    [Theory]
    [InlineData("box", 2, 3, 1, 0.9f, 0, 1.5f)] // box: size x scale per axis
    [InlineData("box", 2, 3, 1, 1.1f, 0, float.NaN)]
    [InlineData("box", -2, 3, 1, -0.9f, 0, 1.5f)] // a negative scale counts by its size
    [InlineData("sphere", 1, 3, 1, 0, 0, 1.5f)] // sphere: radius x the largest scale
    [InlineData("sphere", 1, 1, -2, 0, 0.9f, 0.4359f)]
    [InlineData("capsule", 1, 2, 1, 0, 0, 2f)] // capsule: height x |y|
    [InlineData("capsule", 3, 1, 1, 1.4f, 0, 0.5385f)] // radius x max(|x|, |z|): 1.5, longer than half the height: a ball
    [InlineData("capsule", 1, 1, 3, 0, 1.6f, float.NaN)]
    public void Shapes_scale_with_the_lossy_scale(string kind, float sx, float sy, float sz, float x, float z, float expectedY)
    {
        using var test = TestHost.Create();
        var node = new SceneObject("Scaled");
        switch (kind)
        {
            case "box":
                node.AddComponent<BoxCollider>();
                break;
            case "sphere":
                node.AddComponent<SphereCollider>();
                break;
            default:
                // The components keep their default sizes here, and the expected heights rest on
                // them. The case scaled (1, 2, 1) is hit at y = 2, so an untouched capsule is 2
                // high, not the 1 that AddShape sets.
                node.AddComponent<CapsuleCollider>();
                break;
        }
        // Scale on a parent: the lossy scale is what counts.
        var parent = new SceneObject("Parent");
        parent.Transform.LocalScale = new Vector3(sx, sy, sz);
        // Keeping the local pose lets the parent's scale act on the node, whose own scale is left
        // alone.
        node.Transform.SetParent(parent.Transform, false);

        bool hit = Physics.Raycast(new Vector3(x, 10, z), Down, out var found, 100f);
        // NaN equals nothing, not even itself, so the "misses" marker has to be tested with IsNaN.
        if (float.IsNaN(expectedY))
        {
            Assert.False(hit);
            return;
        }
        Assert.True(hit);
        // Off-centre heights follow from the circle: a sphere scaled to radius 1 is hit at sqrt(1
        // - 0.9 * 0.9) = 0.4359 for z = 0.9, and the capsule of radius 1.5 at sqrt(1.5 * 1.5 - 1.4
        // * 1.4) = 0.5385. The table gives four decimals, hence the tolerance.
        MathAssert.Near(expectedY, found.Point.Y, 1E-03f);
    }

    [Fact]
    public void A_turned_object_turns_its_box()
    {
        using var test = TestHost.Create();
        var bar = Build.Box("Bar", "Wall", Vector3.Zero, new Vector3(4, 1, 1));
        // The bar reaches x = 2 before the turn, so 1.8 hits. After a quarter turn about y it
        // reaches x = 0.5 and z = 2, so the same ray misses and the one at z = 1.8 hits.
        Assert.True(Physics.Raycast(new Vector3(1.8f, 10, 0), Down, 100f));
        bar.Transform.Rotation = Rotations.Euler(0, 90, 0);
        Assert.False(Physics.Raycast(new Vector3(1.8f, 10, 0), Down, 100f));
        Assert.True(Physics.Raycast(new Vector3(0, 10, 1.8f), Down, 100f));
        var bounds = bar.Bounds;
        // Bounds are aligned to the world axes, so the quarter turn swaps the x and z sizes from
        // (4, 1, 1) to (1, 1, 4). The tolerance absorbs rounding in the rotation.
        MathAssert.Near(new Vector3(1, 1, 4), bounds.Size, 1E-04f);
    }

    [Fact]
    public void Rays_from_on_and_inside_surfaces()
    {
        using var test = TestHost.Create();
        Build.Ground();
        var crate = Build.Box("Crate", "Wall", new Vector3(0, 1, 0), new Vector3(2, 2, 2));

        // From the crate's top going down: hits the crate at 0.
        Assert.True(Physics.Raycast(new Vector3(0, 2, 0), Down, out var hit, 100f));
        Assert.Equal(crate, hit.Collider);
        // Compared exactly: a ray starting on the surface must report zero itself, not a small
        // number.
        Assert.Equal(0f, hit.Distance);
        // From inside the crate: the crate is not hit, the ground below is.
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Down, out hit, 100f));
        Assert.Equal("Ground", hit.Collider.SceneObject.Name);
        // The ray starts at the crate's centre, y = 1, and the ground is at y = 0.
        MathAssert.Near(1f, hit.Distance);
        // A bounce ray leaving a wall's face hits nothing.
        Assert.False(Physics.Raycast(new Vector3(1, 1, 0), Vector3.UnitX, 10f));
    }

    [Fact]
    public void Masks_and_triggers_filter_every_query()
    {
        using var test = TestHost.Create();
        var wall = Build.Box("Wall", "Wall", new Vector3(0, 0.5f, 5), Vector3.One);
        // The trigger spans z from 2.5 to 3.5 and the wall from 4.5 to 5.5, so along +z the
        // trigger comes first and hides the wall from a nearest-hit query unless a filter removes
        // it.
        var area = Build.Box("Area", "BodyRange", new Vector3(0, 0.5f, 3), Vector3.One, trigger: true);
        var buffer = new Collider[8];
        var hits = new RaycastHit[8];
        var origin = new Vector3(0, 0.5f, 0);

        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out var hit, 10f));
        Assert.Equal(area, hit.Collider); // triggers count by default
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out hit, 10f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal(wall, hit.Collider);
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out hit, 10f, LayerMask.GetMask("Wall")));
        Assert.Equal(wall, hit.Collider);
        Assert.False(Physics.Raycast(origin, Vector3.UnitZ, 10f, LayerMask.GetMask("Ground")));

        // The multi-hit ray goes on past the trigger and counts the wall as well.
        Assert.Equal(2, Physics.RaycastNonAlloc(origin, Vector3.UnitZ, hits, 10f));
        Assert.Equal(1, Physics.RaycastNonAlloc(origin, Vector3.UnitZ, hits, 10f, Physics.AllLayers, QueryTriggerInteraction.Ignore));

        var center = new Vector3(0, 0.5f, 4);
        // A radius of 1 about z = 4 covers 3 to 5, which takes in the back of the trigger and the
        // front of the wall.
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(center, 1f, buffer));
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(center, 1f, buffer, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(center, 1f, buffer, LayerMask.GetMask("BodyRange")));
        Assert.Same(area, buffer[0]);
        // Half extents of 0.5 cover z from 3.5 to 4.5, exactly the two facing sides, so shapes
        // that just touch count as overlapping.
        Assert.Equal(2, Physics.OverlapBoxNonAlloc(center, new Vector3(0.5f), buffer));
        Assert.Equal(1, Physics.OverlapCapsuleNonAlloc(center, center + Vector3.UnitZ, 0.5f, buffer, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.True(Physics.BoxCast(origin, new Vector3(0.2f), Vector3.UnitZ, out hit, Quaternion.Identity, 10f));
        Assert.Equal(area, hit.Collider);
        Assert.True(Physics.BoxCast(origin, new Vector3(0.2f), Vector3.UnitZ, out hit, Quaternion.Identity, 10f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal(wall, hit.Collider);
        Assert.True(Physics.SphereCast(origin, 0.2f, Vector3.UnitZ, out hit, 10f, LayerMask.GetMask("Wall")));
        // The sphere stops when its surface meets the wall's face at 4.5, so its centre has
        // travelled 4.5 - 0.2 = 4.3.
        MathAssert.Near(4.3f, hit.Distance);
    }

    [Fact]
    public void Overlaps_are_ordered_by_collider_id_and_cut_at_the_buffer()
    {
        using var test = TestHost.Create();
        var made = new List<Collider>();
        // Made in this order, placed in another.
        foreach (float x in new[] { 3f, -2f, 0f, 1f, -1f })
        {
            // Neighbours are 1 apart with a radius of 0.4, so they do not touch. Creation order
            // differs from order along x, which tells ordering by id from ordering by place.
            made.Add(Build.Sphere("S" + x, "Default", new Vector3(x, 0, 0), 0.4f));
        }
        var buffer = new Collider[3];
        // Five spheres are in reach but the buffer holds 3; the count returned is what was
        // written, not what was found.
        Assert.Equal(3, Physics.OverlapSphereNonAlloc(Vector3.Zero, 5f, buffer));
        // The cut keeps the earliest made, x = 3, -2 and 0, although the spheres at 1 and -1 are
        // nearer to the centre than two of them.
        Assert.Equal(made.Take(3), buffer);

        var wide = new Collider[8];
        Assert.Equal(5, Physics.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(4, 1, 1), wide));
        Assert.Equal(made, wide.Take(5));
        // An empty buffer is accepted and yields 0.
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 5f, Array.Empty<Collider>()));
    }

    [Fact]
    public void Ray_hits_come_nearest_first_up_to_the_buffer()
    {
        using var test = TestHost.Create();
        // Made far, near, middle, so results in creation order would fail the checks below.
        var far = Build.Box("Far", "Wall", new Vector3(0, 0, 9), Vector3.One);
        var near = Build.Box("Near", "Wall", new Vector3(0, 0, 3), Vector3.One);
        var middle = Build.Box("Middle", "Wall", new Vector3(0, 0, 6), Vector3.One);
        var two = new RaycastHit[2];
        // Three boxes lie in range and two slots are offered. The far box was made first, so
        // filling the buffer before sorting could let it take a slot.
        Assert.Equal(2, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, two, 20f));
        Assert.Equal(near, two[0].Collider);
        Assert.Equal(middle, two[1].Collider);
        // The near box is centred at z = 3 and its front face is half a unit closer, at 2.5.
        MathAssert.Near(2.5f, two[0].Distance);
        var all = new RaycastHit[5];
        Assert.Equal(3, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, all));
        Assert.Equal([near, middle, far], all.Take(3).Select(h => h.Collider));
        // From z = 4.5 a length of 2 ends at 6.5. The near box lies behind, the middle one starts
        // at 5.5, and the far one at 8.5 is out of range.
        Assert.Equal(1, Physics.RaycastNonAlloc(new Vector3(0, 0, 4.5f), Vector3.UnitZ, all, 2f));
    }

    [Fact]
    public void Oriented_box_and_capsule_between_any_two_points()
    {
        using var test = TestHost.Create();
        // The sphere spans x from 1.95 to 2.45, so a turned box reaching x = 2 overlaps it by a
        // mere 0.05.
        var target = Build.Sphere("Target", "Default", new Vector3(2.2f, 0, 0), 0.25f);
        var buffer = new Collider[4];
        // A 4 x 0.5 x 0.5 box along z misses; turned to lie along x it reaches the target.
        Assert.Equal(0, Physics.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(0.25f, 0.25f, 2f), buffer, Quaternion.Identity));
        Assert.Equal(1, Physics.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(0.25f, 0.25f, 2f), buffer, Rotations.Euler(0, 90, 0)));
        // A slanted capsule; its end points in either order.
        var a = new Vector3(-1, -1, 0);
        var b = new Vector3(1.7f, 0.3f, 0);
        // The segment's closest point to the target is its end b, sqrt(0.5 * 0.5 + 0.3 * 0.3) =
        // 0.583 away. Radii of 0.5 + 0.25 = 0.75 bridge that; the 0.2 + 0.25 = 0.45 tried below
        // does not.
        Assert.Equal(1, Physics.OverlapCapsuleNonAlloc(a, b, 0.5f, buffer));
        Assert.Equal(1, Physics.OverlapCapsuleNonAlloc(b, a, 0.5f, buffer));
        Assert.Equal(0, Physics.OverlapCapsuleNonAlloc(a, b, 0.2f, buffer));
        // Tangent spheres touch.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(1.2f, 0, 0), 0.75f, buffer));
        // The centres are 1 apart. A radius of 0.75 plus the target's 0.25 meets that exactly, and
        // 0.74 leaves a gap of 0.01.
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(new Vector3(1.2f, 0, 0), 0.74f, buffer));
        Assert.Same(target, Physics.OverlapSphereNonAlloc(new Vector3(1.2f, 0, 0), 0.75f, buffer) == 1 ? buffer[0] : null);
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_colliders_are_not_found()
    {
        using var test = TestHost.Create();
        var a = Build.Box("A", "Wall", new Vector3(0, 0, 0), Vector3.One);
        var b = Build.Box("B", "Wall", new Vector3(0, 0, 3), Vector3.One);
        var c = Build.Box("C", "Wall", new Vector3(0, 0, 6), Vector3.One);
        var buffer = new Collider[4];
        // The half extent of 4 along z covers -1 to 7 and so the three boxes; this shows they can
        // be found before they are taken out.
        Assert.Equal(3, Physics.OverlapBoxNonAlloc(new Vector3(0, 0, 3), new Vector3(1, 1, 4), buffer));
        // Three different ways out of the world: the component switched off, its object
        // deactivated, its object destroyed. No step follows, so the query must honour them at
        // once.
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        SceneObject.Destroy(c.SceneObject);
        Assert.Equal(0, Physics.OverlapBoxNonAlloc(new Vector3(0, 0, 3), new Vector3(1, 1, 4), buffer));
        a.Enabled = true;
        b.SceneObject.SetActive(true);
        // The query is the argument of Take, so it has filled the buffer before Take's result is
        // read. Take also drops old entries past the count, which the buffer still holds from the
        // first query. Both boxes return in creation order.
        Assert.Equal([a, b], buffer.Take(Physics.OverlapBoxNonAlloc(new Vector3(0, 0, 3), new Vector3(1, 1, 4), buffer)));
    }

    [Fact]
    public void Box_cast_straight_down_finds_walls_of_a_grid_cell()
    {
        using var test = TestHost.Create();
        Build.Ground();
        Build.Box("Wall", "Wall", new Vector3(3, 1, 3), new Vector3(1, 2, 1));
        int walls = LayerMask.GetMask("Wall", "AirWall");
        // Half extents, so the box is 0.7 wide. Centred at x = 3.5 it spans 3.15 to 3.85 and
        // catches the wall, which ends at 3.5; centred at 4.4 it starts at 4.05 and clears it.
        var half = new Vector3(0.35f, 0.1f, 0.35f);
        Assert.True(Physics.BoxCast(new Vector3(3.5f, 100, 3.5f), half, Down, out var hit, Quaternion.Identity, 1000f, walls));
        // The cast measures travel of the box's centre: from y = 100 down to the wall's top at 2,
        // less the 0.1 by which the underside leads.
        MathAssert.Near(100f - 2f - 0.1f, hit.Distance, 1E-03f);
        MathAssert.Near(Vector3.UnitY, hit.Normal);
        Assert.False(Physics.BoxCast(new Vector3(4.4f, 100, 3), half, Down, Quaternion.Identity, 1000f, walls));
        // The same cast without the mask meets the ground, which shows that the miss above comes
        // from position and filter, not from the cast's length.
        Assert.True(Physics.BoxCast(new Vector3(4.4f, 100, 3), half, Down, Quaternion.Identity, 1000f));
    }

    [Fact]
    public void Queries_and_steps_allocate_nothing()
    {
        using var test = TestHost.Create();
        Build.Ground();
        for (int i = 0; i < 20; i++)
        {
            Build.Box("Wall" + i, "Wall", new Vector3(i * 3 - 30, 1, 5), new Vector3(1, 2, 1));
            var body = Build.Ball("Ball" + i, "Character", new Vector3(i * 3 - 30, 0.5f, -5), gravity: true);
            body.Velocity = new Vector3(0, 0, 3);
        }
        // The buffers are made once, outside Run, so that their own allocation is not measured.
        var colliders = new Collider[16];
        var hits = new RaycastHit[4];
        // Mixes the query kinds with a step, so that each round queries a world whose balls have
        // just moved.
        void Run()
        {
            Physics.Raycast(new Vector3(1, 10, 1), Down, out _, 100f);
            Physics.RaycastNonAlloc(new Vector3(-40, 1, 5), Vector3.UnitX, hits, 100f);
            Physics.OverlapSphereNonAlloc(new Vector3(0, 0, 0), 5f, colliders);
            Physics.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(5, 1, 5), colliders, Rotations.Euler(0, 30, 0));
            Physics.OverlapCapsuleNonAlloc(Vector3.Zero, new Vector3(5, 0, 5), 1f, colliders);
            Physics.BoxCast(new Vector3(0, 50, 5), new Vector3(0.3f), Down, out _, Quaternion.Identity, 100f);
            Physics.SphereCast(new Vector3(-40, 1, 5), 0.3f, Vector3.UnitX, out _, 100f);
            test.Step(0.02f);
        }
        // Warm-up rounds: first calls may compile code, set up statics and grow internal lists,
        // and those one-time allocations must be over before the count is taken.
        for (int i = 0; i < 20; i++) Run();
        // The counter covers the current thread alone, so work on other threads is neither blamed
        // nor noticed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Run();
        // Compared for exact equality: a single small allocation in one of the 50 rounds fails the
        // test.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_whose_layer_changed_is_found_under_its_new_layer_only(bool moved)
    {
        using var test = TestHost.Create();
        var box = Build.Box("Volume", "BodyRange", new Vector3(3, 1, 3), new Vector3(1, 1, 1), trigger: true);
        // A second trigger at the same place, already on the target layer, so the counts below
        // tell one collider there from two.
        Build.Box("Other", "BulletRange", new Vector3(3, 1, 3), new Vector3(1, 1, 1), trigger: true);
        var buffer = new Collider[4];
        int body = LayerMask.GetMask("BodyRange"), bullets = LayerMask.GetMask("BulletRange");
        // Makes the world take in the box under its first layer, so a stale entry would show in
        // the later counts.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(3, 1, 3), 1f, buffer, body));

        // Layer takes a layer index from NameToLayer, whereas the queries take bit masks from
        // GetMask; the two are not interchangeable.
        box.SceneObject.Layer = LayerMask.NameToLayer("BulletRange");
        // The two variants test a layer change alone and one together with a move. At 3.2 the box
        // is still inside the query sphere, so the expected counts are the same.
        if (moved) box.Transform.Position = new Vector3(3.2f, 1, 3);

        Assert.Equal(0, Physics.OverlapSphereNonAlloc(new Vector3(3, 1, 3), 1f, buffer, body));
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(new Vector3(3, 1, 3), 1f, buffer, bullets));
        // With both layers in the mask the box must still count once; 3 would mean it was held
        // under its old and its new layer.
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(new Vector3(3, 1, 3), 1f, buffer, body | bullets));
        Engine.Object.Destroy(box.SceneObject);
        test.Step();
        // Just "Other" remains, so the destroyed box has left the layer it was moved to.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(3, 1, 3), 1f, buffer, bullets));
    }
}
