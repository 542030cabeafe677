/*
 * Checks what bodies do when the simulation is stepped: falling, resting, parting, sliding,
 * teleporting and following their parents, plus debug drawing and memory release. Each test
 * creates a TestHost, sets up its bodies and drives time by hand through Step or StepFrames, so
 * the expected numbers follow from the frame length. Velocities and MovePosition requests take
 * effect in a step, while transform writes and parent changes must show in queries straight away.
 * Journal is shared between tests and cleared before each one.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using Engine.Tests.Mathematics;

namespace Engine.Tests.PhysicsTests;

/// <summary>
/// The tests change static state such as Time.TimeScale and Physics.DebugDraw, so they must not run
/// beside other engine tests; sharing the collection name with PhysicsQueryTests keeps the two
/// classes from overlapping.
/// </summary>
[Collection("Engine")]
public sealed class PhysicsSimulationTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each one and step
    /// entries left by an earlier case cannot upset the counts.
    /// </summary>
    public PhysicsSimulationTests() => Journal.Clear();

    /// <summary>
    /// Frame length in seconds, equal to one simulation step: a Step(Frame) advances bodies once,
    /// and the expected values below multiply by it.
    /// </summary>
    const float Frame = 0.02f;

    [Theory]
    [InlineData("Character")]
    [InlineData("CharacterTr")]
    [InlineData("Player")]
    public void Bodies_fall_under_gravity_and_rest_on_the_ground(string layer)
    {
        using var test = TestHost.Create();
        Build.Ground();
        var ball = Build.Ball("Ball", layer, new Vector3(2, 5, 3), radius: 0.5f, gravity: true);

        // Velocity is updated before position, so step n falls n * 9.8 * 0.02 * 0.02. The sum 1 +
        // 2 + ... + 10 is 55, giving a drop of 0.2156 and a height of 4.7844.
        test.StepFrames(10, Frame);
        // Falling freely: 10 steps of semi-implicit Euler at 9.8.
        MathAssert.Near(5f - 9.8f * Frame * Frame * 55f, ball.Position.Y, 1E-03f);
        // Another 3 seconds; the 4.5 unit fall takes just under one, so the ball has had time to
        // settle with its centre one radius above the ground.
        test.StepFrames(150, Frame);
        MathAssert.Near(0.5f, ball.Position.Y, 1E-03f);
        MathAssert.Near(0f, ball.Velocity.Y, 1E-03f);
        MathAssert.Near(2f, ball.Position.X);
    }

    [Theory]
    [InlineData("Character", 2.5f)] // lands on the wall's top
    [InlineData("CharacterTr", 0.5f)] // passes the wall, lands on the ground
    [InlineData("CharacterAir", 0.5f)]
    public void The_matrix_decides_what_a_falling_body_lands_on(string layer, float restY)
    {
        using var test = TestHost.Create();
        Build.Ground();
        Build.Box("Wall", "Wall", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var ball = Build.Ball("Ball", layer, new Vector3(0, 6, 0), gravity: true);
        // Four seconds, ample for a fall of 5.5 units at most. The rest height is the surface plus
        // the ball's radius of 0.5: 2.5 on the wall, 0.5 on the ground.
        test.StepFrames(200, Frame);
        MathAssert.Near(restY, ball.Position.Y, 1E-03f);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1f, 3f)]
    [InlineData(50f, 500f)]
    [InlineData(100f, 100f)]
    public void Overlapping_bodies_part_by_their_mass_ratio(float massA, float massB)
    {
        using var test = TestHost.Create();
        var a = Build.Ball("A", "Character", new Vector3(0, 0, 0), mass: massA);
        var b = Build.Ball("B", "Character", new Vector3(0.6f, 0, 0), mass: massB);
        // A single step has to remove the whole overlap, not ease it out over several.
        test.Step(Frame);

        // Overlap 0.4: A takes massB / (massA + massB) of it.
        float shareA = massB / (massA + massB);
        // With radii of 0.5 and centres 0.6 apart the overlap is 0.4. For masses 1 and 3, A takes
        // 3/4 and goes to -0.3, while B takes 1/4 and goes to 0.7, so the heavier body moves less
        // and the centres end 1 apart.
        MathAssert.Near(-0.4f * shareA, a.Position.X, 1E-04f);
        MathAssert.Near(0.6f + 0.4f * (1f - shareA), b.Position.X, 1E-04f);
        MathAssert.Near(1f, b.Position.X - a.Position.X, 1E-04f);
    }

    [Fact]
    public void A_body_walking_into_a_wall_is_held_at_its_face()
    {
        using var test = TestHost.Create();
        Build.Box("Wall", "Wall", new Vector3(3, 1, 0), new Vector3(1, 2, 10));
        var body = Build.Ball("Walker", "Character", new Vector3(0, 1, 0));
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        for (int i = 0; i < 100; i++)
        {
            // Asks for 0.06 along x, which would add up to 6 over the loop, well past the wall.
            // The target is built from the current position, so what the wall held back is not
            // carried over.
            body.MovePosition(body.Position + new Vector3(3f * Frame, 0.5f, 0.2f * Frame));
            test.Step(Frame);
        }
        // The wall's face is at 3 - 0.5 = 2.5 and the ball's radius is 0.5, so its centre stops at
        // 2.
        MathAssert.Near(2f, body.Position.X, 1E-03f);
        MathAssert.Near(1f, body.Position.Y); // frozen height holds against the move
        // The wall blocks x but not the slide along it: 100 * 0.2 * 0.02 = 0.4.
        MathAssert.Near(0.4f, body.Position.Z, 1E-03f);
    }

    [Fact]
    public void Nothing_moves_while_time_is_stopped()
    {
        using var test = TestHost.Create();
        Build.Ground();
        var falling = Build.Ball("Falling", "Character", new Vector3(0, 5, 0), gravity: true);
        var moved = Build.Ball("Moved", "Character", new Vector3(10, 0.5f, 0));
        moved.SceneObject.AddComponent<StepCounter>();
        Time.TimeScale = 0f;
        // Requested while time is stopped. The request has to wait through the 20 frames below and
        // take effect in the first real step, not be dropped.
        moved.MovePosition(new Vector3(12, 0.5f, 0));
        test.StepFrames(20, Frame);
        Assert.Equal(new Vector3(0, 5, 0), falling.Position);
        Assert.Equal(new Vector3(10, 0.5f, 0), moved.Position);
        // Bodies standing still could also mean steps of zero length; the empty journal shows that
        // no step ran at all.
        Assert.Empty(Journal.Only("step"));

        Time.TimeScale = 1f;
        test.Step(Frame);
        Assert.Equal(new Vector3(12, 0.5f, 0), moved.Position);
        Assert.True(falling.Position.Y < 5f);
    }

    [Fact]
    public void A_two_second_frame_runs_a_third_of_a_second_of_steps()
    {
        using var test = TestHost.Create();
        var body = Build.Ball("Runner", "Character", Vector3.Zero);
        body.SceneObject.AddComponent<StepCounter>();
        body.Velocity = new Vector3(1, 0, 0);
        test.Step(2f);
        // Two seconds would need 100 steps of 0.02. The frame is cut to a third of a second, which
        // holds 16 whole steps, so a long stall does not set off a flood of them.
        Assert.Equal(16, Journal.Only("step").Length);
        MathAssert.Near(16 * Frame, body.Position.X, 1E-04f);
    }

    [Fact]
    public void Drag_slows_and_frozen_axes_hold()
    {
        using var test = TestHost.Create();
        var body = Build.Ball("Body", "Character", Vector3.Zero, gravity: true);
        body.Drag = 10f;
        body.Constraints = RigidbodyConstraints.FreezePositionY;
        body.Velocity = new Vector3(2, 5, 0);
        // The constraint is in place before the velocity is written, and the frozen y part already
        // reads 0 before a step has run.
        Assert.Equal(new Vector3(2, 0, 0), body.Velocity);
        test.Step(Frame);
        // Drag divides the velocity by 1 + drag * step = 1 + 10 * 0.02 = 1.2, which gives 1.6667.
        MathAssert.Near(2f / 1.2f, body.Velocity.X, 1E-04f);
        Assert.Equal(0f, body.Position.Y);
        // The position advances with the slowed velocity, so drag is applied before the move; with
        // the old velocity it would be 0.04 and not 0.0333.
        MathAssert.Near(Frame * 2f / 1.2f, body.Position.X, 1E-05f);
    }

    [Fact]
    public void A_transform_write_teleports_the_body()
    {
        using var test = TestHost.Create();
        Build.Ground();
        var body = Build.Ball("Body", "Character", new Vector3(0, 0.5f, 0));
        body.Velocity = new Vector3(1, 0, 0);
        // One step first, so the body already has a simulated position that the write must
        // replace.
        test.Step(Frame);
        body.Transform.Position = new Vector3(20, 0.5f, 20);
        // The ray runs before the next step, so the body's collider must already be at the new
        // place.
        Assert.True(Physics.Raycast(new Vector3(20, 10, 20), -Vector3.UnitY, out var hit, 100f, LayerMask.GetMask("Character")));
        Assert.Same(body, hit.Rigidbody);
        test.Step(Frame);
        // The step continues from the written position with the old velocity: 20 + 1 * 0.02.
        // Teleporting neither clears the velocity nor turns the jump into speed.
        MathAssert.Near(new Vector3(20 + Frame, 0.5f, 20), body.Position, 1E-04f);
        MathAssert.Near(new Vector3(1, 0, 0), body.Velocity);
    }

    [Fact]
    public void Kinematic_bodies_move_only_when_told()
    {
        using var test = TestHost.Create();
        Build.Ground();
        var body = Build.Ball("Body", "Character", new Vector3(0, 3, 0), gravity: true);
        body.IsKinematic = true;
        body.Constraints = RigidbodyConstraints.FreezePosition;
        // Gravity and a velocity are both set, and neither may move a kinematic body in the steps
        // that follow.
        body.Velocity = new Vector3(1, 0, 0);
        test.StepFrames(5, Frame);
        Assert.Equal(new Vector3(0, 3, 0), body.Position);
        body.MovePosition(new Vector3(1, 0.2f, 1)); // into the ground; constraints do not bind a kinematic body
        test.Step(Frame);
        Assert.Equal(new Vector3(1, 0.2f, 1), body.Position);
    }

    [Fact]
    public void A_collider_moves_with_the_nearest_body_above_it()
    {
        using var test = TestHost.Create();
        var root = Build.Object("Root", "Default", Vector3.Zero);
        var body = root.AddComponent<Rigidbody>();
        // There is no ground here, so gravity would drop the body and spoil the positions checked
        // below.
        body.UseGravity = false;
        var child = new SceneObject("Child") { Layer = Build.Layer("Character") };
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var shape = child.AddComponent<SphereCollider>();
        Assert.Same(body, shape.AttachedRigidbody);

        body.Velocity = new Vector3(0, 0, 5);
        test.Step(Frame);
        // The body moved 5 * 0.02 = 0.1 along z and the child's sphere went with it.
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0.1f), -Vector3.UnitY, out var hit, 100f));
        Assert.Same(body, hit.Rigidbody);
        // The hit names the body's transform, not that of the child which holds the collider.
        Assert.Same(root.Transform, hit.Transform);

        // Moved out from under the body, it stays behind.
        child.Transform.SetParent(null, true);
        Assert.Null(shape.AttachedRigidbody);
        test.Step(Frame);
        // The child keeps the z = 0.1 it had when it was released, while the root goes on to 0.2.
        MathAssert.Near(0.1f, shape.Transform.Position.Z, 1E-04f);
        Assert.True(root.Transform.Position.Z > 0.19f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collider_below_a_moved_object_takes_the_body_of_its_new_place(bool intoBody)
    {
        // The two cases mirror each other: the holder either starts outside the body and is moved
        // under it, or starts under it and is moved out.
        using var test = TestHost.Create();
        var root = Build.Object("Root", "Default", Vector3.Zero);
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // The moved object holds no collider itself; its child does.
        var holder = new SceneObject("Holder");
        if (!intoBody) holder.Transform.SetParent(root.Transform, false);
        var child = new SceneObject("Child") { Layer = Build.Layer("Character") };
        child.Transform.SetParent(holder.Transform, false);
        var shape = child.AddComponent<SphereCollider>();
        // Asking before the move matters: an answer remembered from here must not survive the
        // change of parent above the collider.
        Assert.Same(intoBody ? null : body, shape.AttachedRigidbody);
        // Unrelated moves in between leave the match as it is.
        new SceneObject("Other").Transform.SetParent(root.Transform, false);
        Assert.Same(intoBody ? null : body, shape.AttachedRigidbody);

        // Neither the collider nor its own object is touched; the change happens one level up and
        // has to be noticed from there.
        holder.Transform.SetParent(intoBody ? root.Transform : null, true);
        Assert.Same(intoBody ? body : null, shape.AttachedRigidbody);
        body.Velocity = new Vector3(0, 0, 5);
        test.Step(Frame);
        // One step carries an attached collider to z = 0.1 and leaves a free one at 0, so 0.05
        // separates the two.
        Assert.Equal(intoBody, shape.Transform.Position.Z > 0.05f);
    }

    [Fact]
    public void Debug_drawing_puts_wire_lines_in_the_overlay_when_switched_on()
    {
        using var test = TestHost.Create();
        Build.Box("Box", "Wall", Vector3.Zero, Vector3.One);
        Build.Sphere("Sphere", "Trap", new Vector3(3, 0, 0), 0.5f, trigger: true);
        int lines = 0;
        // The counter runs inside the frame's Draw phase and writes to the captured local, so each
        // Step leaves that frame's line count behind.
        test.Host.AddSystem(new OverlayCounter(() => lines = test.Host.DebugDrawing.OverlayLines.Length), FramePhase.Draw, 100);
        test.Step(Frame);
        Assert.Equal(0, lines);
        Physics.DebugDraw = true;
        test.Step(Frame);
        // A box has 12 edges, and the sphere is drawn as 3 circles of 16 segments, 60 lines
        // together.
        Assert.Equal(12 + 3 * 16, lines);
        Physics.DebugDraw = false;
        test.Step(Frame);
        // The count falls back to zero, so lines of the previous frame are not kept.
        Assert.Equal(0, lines);
    }

    sealed class OverlayCounter(Action count) : IEngineSystem
    {
        public void RunPhase(FramePhase phase) => count();
    }

    /// <summary>
    /// Kept out of line so that its references to the balls end with its stack frame. Inlined into
    /// the test, they could keep the objects alive through the collection and make the check fail
    /// for the wrong reason.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference[] PushApartQueryAndDestroy(TestHost test)
    {
        var a = Build.Ball("A", "Character", new Vector3(0, 1, 0));
        var b = Build.Ball("B", "Character", new Vector3(0.5f, 1, 0));
        // The balls overlap by 0.5, so this step finds a contact and resolves it, which passes
        // both bodies through the solver's working lists.
        test.Step(Frame);
        Assert.True(b.Position.X - a.Position.X > 0.5f, "the balls were pushed apart");
        // These queries run while the balls exist, so whatever they note down internally has a
        // chance to hold on to them.
        Assert.True(Physics.Raycast(new Vector3(-5, 1, 0), Vector3.UnitX, 20f));
        Assert.True(Physics.SphereCast(new Vector3(-5, 1, 0), 0.1f, Vector3.UnitX, out _, 20f));
        Assert.True(Physics.RaycastAll(new Vector3(-5, 1, 0), Vector3.UnitX, new RaycastHit[4], 20f) > 0);
        Assert.True(Physics.OverlapSphereNonAlloc(a.Position, 2f, new Collider[4]) > 0);
        SceneObject.Destroy(a.SceneObject);
        SceneObject.Destroy(b.SceneObject);
        // The weak references are all that leaves this method; they tell whether an object still
        // lives without keeping it alive.
        return [new WeakReference(a.SceneObject), new WeakReference(b.SceneObject)];
    }

    [Fact]
    public void Destroyed_bodies_are_not_kept_by_the_worlds_scratch_lists()
    {
        using var test = TestHost.Create();
        Build.Ground();
        var destroyed = PushApartQueryAndDestroy(test);
        // Steps without the balls give the world its chance to let go of them before memory is
        // collected.
        test.Step(Frame);
        test.Step(Frame);

        // Objects with finalizers outlive the first collection, so the finalizers are awaited and
        // a second one reclaims them.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The host is still undisposed at this point, so a reference kept by its world would show
        // up here as a live object.
        Assert.All(destroyed, w => Assert.False(w.IsAlive));
    }
}
