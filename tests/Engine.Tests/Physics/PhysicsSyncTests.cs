/*
 * Moves a trigger sphere in several ways and checks that physics queries then find it at its new
 * place and no longer at its old one. The first test crosses the names in Queries with those in
 * MoveKinds: its switch performs the move, and Finds turns the query name into a physics call. The
 * other two watch the delay itself: a collider stays queued while other layers are read, and a
 * pending move survives a change of layer. Each test creates its own TestHost before building
 * anything, and the order of move, step and query is what is being tested.
 */
using System.Numerics;
using Engine.Tests.Mathematics;

namespace Engine.Tests.PhysicsTests;

/// <summary>Colliders are synced with their transforms only when a query or the step reads their layer, and then in full.</summary>
[Collection("Engine")]
public sealed class PhysicsSyncTests
{
    static readonly Vector3 Down = -Vector3.UnitY;
    static readonly Vector3 Moved = new(10, 0, 0);
    static readonly int BodyRange = LayerMask.GetMask("BodyRange");

    /// <summary>
    /// Finds matches these names, and "overlap capsule" is its fallback: a new or misspelt name
    /// without its own case would run the capsule query.
    /// </summary>
    static readonly string[] Queries = ["ray", "all rays", "sphere cast", "box cast", "overlap sphere", "overlap box", "overlap capsule"];
    static readonly string[] MoveKinds =
    [
        "object written", "child written", "bounds read after the write", "a step between write and query",
        "child written, then the body moved", "the body moved after a query",
    ];

    /// <summary>
    /// Seven queries times six kinds of move give 42 cases, each reported under its two names.
    /// </summary>
    public static TheoryData<string, string> QueriesAfterMoves
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var query in Queries)
            {
                foreach (var move in MoveKinds) data.Add(query, move);
            }
            return data;
        }
    }

    // A trigger sphere on "BodyRange" (a layer nothing collides with) below a kinematic body, in a world whose step
    // reads other layers (a walker pressing on a wall); it is found once at the origin, moved to (10, 0, 0) as named,
    // and the query finds it there and not at the origin.
    [Theory]
    [MemberData(nameof(QueriesAfterMoves))]
    public void A_query_right_after_a_move_sees_the_new_pose(string query, string move)
    {
        using var test = TestHost.Create();
        Build.Ground();
        Build.Box("Wall", "Wall", new Vector3(-10, 1, 0), new Vector3(1, 2, 4));
        var walker = Build.Ball("Walker", "Character", new Vector3(-11, 0.5f, 0));
        walker.Velocity = new Vector3(-1, 0, 0);
        var mover = new SceneObject("Mover");
        var body = mover.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var volume = Build.Sphere("Volume", "BodyRange", Vector3.Zero, 0.5f, trigger: true);
        volume.Transform.SetParent(mover.Transform, false);
        // The step and the query after it get the sphere synced at the origin first. Without them
        // its first sync could come after the move, and a move that went unnoticed would still
        // pass.
        test.Step(0.02f);
        Assert.True(Finds(query, Vector3.Zero, volume));

        switch (move)
        {
            case "object written":
                mover.Transform.Position = Moved;
                break;
            case "child written":
                volume.Transform.LocalPosition = Moved;
                break;
            case "bounds read after the write":
                mover.Transform.Position = Moved;
                // Reading the bounds must give the new position without using up the sync that the
                // query below still needs.
                MathAssert.Near(Moved, volume.Bounds.Center);
                break;
            case "a step between write and query":
                mover.Transform.Position = Moved;
                // This step does not read the sphere's layer, so it must leave the move pending
                // for the query.
                test.Step(0.02f);
                break;
            case "child written, then the body moved":
                // The two moves add up: 4 from the child and 6 from the body make 10. If either
                // were lost, the sphere would be at 4 or 6, out of reach of a query at 10.
                volume.Transform.LocalPosition = new Vector3(4, 0, 0);
                body.MovePosition(new Vector3(6, 0, 0));
                test.Step(0.02f);
                break;
            // "the body moved after a query" lands here; the query it means is the one at the
            // origin above.
            default:
                body.MovePosition(Moved);
                test.Step(0.02f);
                break;
        }

        Assert.True(Finds(query, Moved, volume), "not at its new place");
        // Catches a stale entry left behind. The places are 10 apart and the sphere's radius is
        // 0.5, so one pose cannot satisfy both checks.
        Assert.False(Finds(query, Vector3.Zero, volume), "still at its old place");
    }

    static bool Finds(string query, Vector3 at, Collider collider)
    {
        // Casts start 5 above the place, outside the sphere, since a cast that starts inside a
        // shape reports no hit. With radius 0.5 the ray meets the top after 4.5, well within its
        // reach of 10.
        var above = at + new Vector3(0, 5, 0);
        RaycastHit hit;
        switch (query)
        {
            case "ray":
                return Physics.Raycast(above, Down, out hit, 10f, BodyRange) && hit.Collider == collider;
            case "all rays":
                var hits = new RaycastHit[4];
                int found = Physics.RaycastNonAlloc(above, Down, hits, 10f, BodyRange);
                return Array.Exists(hits[..found], h => h.Collider == collider);
            case "sphere cast":
                return Physics.SphereCast(above, 0.2f, Down, out hit, 10f, BodyRange) && hit.Collider == collider;
            case "box cast":
                return Physics.BoxCast(above, new Vector3(0.2f), Down, out hit, Quaternion.Identity, 10f, BodyRange) && hit.Collider == collider;
        }
        var results = new Collider[4];
        int count = query switch
        {
            "overlap sphere" => Physics.OverlapSphereNonAlloc(at, 0.2f, results, BodyRange),
            "overlap box" => Physics.OverlapBoxNonAlloc(at, new Vector3(0.2f), results, Quaternion.Identity, BodyRange),
            _ => Physics.OverlapCapsuleNonAlloc(at - Vector3.UnitX * 0.2f, at + Vector3.UnitX * 0.2f, 0.1f, results, BodyRange),
        };
        // Looks at the first count entries, the ones this query filled in.
        return Array.IndexOf(results, collider, 0, count) >= 0;
    }

    [Fact]
    public void A_layer_no_query_or_step_reads_waits_unsynced_until_one_does()
    {
        using var test = TestHost.Create();
        Build.Ground();
        Build.Box("Wall", "Wall", new Vector3(-10, 1, 0), new Vector3(1, 2, 4));
        var walker = Build.Ball("Walker", "Character", new Vector3(-11, 0.5f, 0));
        var bullet = Build.Sphere("Bullet", "BulletRange", Vector3.Zero, 0.5f, trigger: true);
        var wall = LayerMask.GetMask("Wall");
        var buffer = new Collider[4];

        for (int i = 1; i <= 5; i++)
        {
            bullet.Transform.Position = new Vector3(i, 0, 0);
            walker.Velocity = new Vector3(-1, 0, 0);
            test.Step(0.02f);
            // Neither this search nor the ray below includes BulletRange in its mask, so both must
            // leave the bullet queued, even though the ray runs down through the origin where it
            // was built.
            Physics.OverlapSphereNonAlloc(new Vector3(-10, 1, 0), 3f, buffer, wall | BodyRange);
            Physics.Raycast(new Vector3(0, 5, 0), Down, 10f, wall);
            Assert.True(bullet.QueuedForSync);
        }

        // The first read of BulletRange must sync before it answers: the bullet was built at the
        // origin and now stands at (5, 0, 0), so a late sync would give 1 here.
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.2f, buffer, LayerMask.GetMask("BulletRange")));
        Assert.False(bullet.QueuedForSync);
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(5, 0, 0), 0.2f, buffer, LayerMask.GetMask("BulletRange")));
    }

    // Moved while its old layer was not read, then given a layer that is: the new layer's query syncs it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_moved_then_moved_to_another_layer_is_synced_by_that_layer(bool disabledBetween)
    {
        using var test = TestHost.Create();
        var volume = Build.Sphere("Volume", "BulletRange", Vector3.Zero, 0.5f, trigger: true);
        var buffer = new Collider[4];
        // Leaves a move pending under BulletRange, which nothing reads before the layer changes.
        volume.Transform.Position = Moved;
        if (disabledBetween) volume.Enabled = false;
        // Layer takes a layer's index, while BodyRange is a mask of bits, hence the lookup by
        // name.
        volume.SceneObject.Layer = LayerMask.NameToLayer("BodyRange");
        if (disabledBetween) volume.Enabled = true;

        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Moved, 0.2f, buffer, BodyRange));
        // The mask ~0 reads the old layer as well, so an entry left there at the origin would be
        // counted.
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.2f, buffer, ~0));
    }
}
