/*
 * Checks when trigger and collision events are raised, in what order and to which objects. Each
 * test creates a host, builds overlapping or moving shapes with ContactLog components, steps the
 * simulation and compares the shared static journal with the expected lines. Clearing the journal
 * between phases separates the events of one phase from the next, so the order of step, assert and
 * clear matters. Pairs begin during a step, while switching off or removing a collider ends its
 * pairs immediately.
 */
using System.Numerics;

namespace Engine.Tests.PhysicsTests;

[Collection("Engine")]
public sealed class PhysicsEventTests
{
    /// <summary>
    /// A new instance is made for each test, so this drops entries left in the static journal by an
    /// earlier one.
    /// </summary>
    public PhysicsEventTests() => Journal.Clear();

    /// <summary>
    /// In seconds; at speed 5 a body moves 0.1 per frame, which the positions in these tests rely
    /// on.
    /// </summary>
    const float Frame = 0.02f;

    /// <summary>A static "Trap" trigger at the origin and a "Player" ball with its collider on a child "BallShape".</summary>
    static (BoxCollider trap, Rigidbody ball, SphereCollider shape) TrapAndBall(Vector3 ballAt)
    {
        var trap = Build.Box("Trap", "Trap", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        trap.SceneObject.AddComponent<ContactLog>();
        var ball = Build.Object("Ball", "Player", ballAt).AddComponent<Rigidbody>();
        ball.UseGravity = false;
        ball.SceneObject.AddComponent<ContactLog>();
        // Body and collider sit on different objects, each with its own log, so a test can see
        // that an event reaches both. The body's object is told as "Ball", the collider's as
        // "BallShape".
        var child = new SceneObject("BallShape") { Layer = Build.Layer("Player") };
        // With false the child keeps its local pose, so the shape is centred on the ball wherever
        // that was placed.
        child.Transform.SetParent(ball.Transform, false);
        child.AddComponent<ContactLog>();
        var shape = child.AddComponent<SphereCollider>();
        shape.Radius = 0.5f;
        return (trap, ball, shape);
    }

    [Fact]
    public void Trigger_begins_and_ends_once_each_and_reaches_the_body_object_too()
    {
        using var test = TestHost.Create();
        var (_, ball, _) = TrapAndBall(new Vector3(-3, 0, 0));
        ball.Velocity = new Vector3(5, 0, 0);

        test.StepFrames(10, Frame); // x from -3 to -2: not yet touching (the box face is at -1, the ball reaches -1.5)
        Assert.Empty(Journal.Entries);
        // x goes from -2 to -1; the ball touches the trap's face at x = -1.5, halfway through.
        test.StepFrames(10, Frame);
        // The order is fixed: the trap first, then the collider's object, then the body's object.
        // The trap has no separate body object, so it gets one line.
        Assert.Equal(["Trap.TriggerEnter(BallShape)", "BallShape.TriggerEnter(Trap)", "Ball.TriggerEnter(Trap)"], Journal.Entries);
        Journal.Clear();
        test.StepFrames(20, Frame); // through the trap
        Assert.Empty(Journal.Entries);
        // x goes from 1 to 3; the ball leaves the far face at x = 1.5.
        test.StepFrames(20, Frame);
        Assert.Equal(["Trap.TriggerExit(BallShape)", "BallShape.TriggerExit(Trap)", "Ball.TriggerExit(Trap)"], Journal.Entries);
    }

    [Fact]
    public void Switching_a_trigger_off_and_on_within_a_frame_ends_at_once_and_begins_at_the_next_step()
    {
        using var test = TestHost.Create();
        var (trap, _, _) = TrapAndBall(Vector3.Zero);
        test.Step(Frame);
        Assert.Contains("Trap.TriggerEnter(BallShape)", Journal.Entries);
        Journal.Clear();

        trap.Enabled = false;
        // No step has run since the switch, so the exits are raised from within the setter.
        Assert.Equal(["Trap.TriggerExit(BallShape)", "BallShape.TriggerExit(Trap)", "Ball.TriggerExit(Trap)"], Journal.Entries);
        trap.Enabled = true;
        // Also discards anything written by switching back on; the next step must produce all
        // three enters.
        Journal.Clear();
        test.Step(Frame);
        Assert.Equal(["Trap.TriggerEnter(BallShape)", "BallShape.TriggerEnter(Trap)", "Ball.TriggerEnter(Trap)"], Journal.Entries);
        Journal.Clear();
        // The overlap lasts, but a pair that has begun is not told again.
        test.StepFrames(3, Frame);
        Assert.Empty(Journal.Entries);
    }

    /// <summary>
    /// Each case removes the ball's shape from the trap in a different way, on the shape itself or
    /// through its parent.
    /// </summary>
    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("destroy")]
    [InlineData("destroy component")]
    [InlineData("layer")]
    public void Ending_a_collider_ends_its_pairs_at_once(string how)
    {
        using var test = TestHost.Create();
        var (_, ball, shape) = TrapAndBall(Vector3.Zero);
        test.Step(Frame);
        Journal.Clear();

        switch (how)
        {
            case "disable collider":
                shape.Enabled = false;
                break;
            case "deactivate":
                shape.SceneObject.SetActive(false);
                break;
            case "deactivate parent":
                ball.SceneObject.SetActive(false);
                break;
            case "destroy":
                SceneObject.Destroy(ball.SceneObject);
                break;
            case "destroy component":
                SceneObject.Destroy(shape);
                break;
            case "layer":
                shape.SceneObject.Layer = Build.Layer("Character");
                break;
        }
        Assert.Contains("Trap.TriggerExit(BallShape)", Journal.Entries);
        // Just one line from the trap, so the exit is neither doubled nor joined by a new enter.
        // The trap's side is checked because the trap outlives every case.
        Assert.Single(Journal.Only("Trap."));

        Journal.Clear();
        test.StepFrames(2, Frame);
        // Another character layer still meets the trap: the pair begins again; the others stay ended.
        if (how == "layer") Assert.Equal(["Trap.TriggerEnter(BallShape)", "BallShape.TriggerEnter(Trap)", "Ball.TriggerEnter(Trap)"], Journal.Entries);
        else Assert.Empty(Journal.Entries);
    }

    [Fact]
    public void A_layer_that_does_not_meet_the_trigger_ends_the_pair_for_good()
    {
        using var test = TestHost.Create();
        var (_, _, shape) = TrapAndBall(Vector3.Zero);
        test.Step(Frame);
        Journal.Clear();
        shape.SceneObject.Layer = Build.Layer("BodyRange");
        // The steps give the pair a chance to begin again; BodyRange meets nothing, so only the
        // three exits remain.
        test.StepFrames(3, Frame);
        Assert.Equal(["Trap.TriggerExit(BallShape)", "BallShape.TriggerExit(Trap)", "Ball.TriggerExit(Trap)"], Journal.Entries);
    }

    [Theory]
    [InlineData("Player", "Trap", true)]
    [InlineData("CharacterAir", "Trap", true)]
    [InlineData("CharacterTr", "Machine", true)]
    [InlineData("CharacterTr", "Wall", false)]
    [InlineData("BodyRange", "Trap", false)]
    [InlineData("Player", "UI", false)]
    public void The_matrix_filters_trigger_events(string bodyLayer, string triggerLayer, bool expected)
    {
        using var test = TestHost.Create();
        var area = Build.Box("Area", triggerLayer, Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        area.SceneObject.AddComponent<ContactLog>();
        Build.Ball("Ball", bodyLayer, Vector3.Zero);
        test.Step(Frame);
        // Only the area carries a log, and the ball starts inside it, so the layers alone decide
        // the result.
        Assert.Equal(expected, Journal.Entries.Contains("Area.TriggerEnter(Ball)"));
    }

    [Fact]
    public void Colliders_without_bodies_and_a_body_s_own_colliders_never_pair()
    {
        using var test = TestHost.Create();
        Build.Box("StaticA", "Default", Vector3.Zero, Vector3.One).SceneObject.AddComponent<ContactLog>();
        // Overlaps StaticA by 0.7 and is a trigger, yet neither has a rigid body, so no pair is
        // made.
        Build.Box("StaticB", "Default", new Vector3(0.3f, 0, 0), Vector3.One, trigger: true).SceneObject.AddComponent<ContactLog>();

        var body = Build.Ball("Body", "Player", new Vector3(10, 0, 0));
        body.SceneObject.AddComponent<ContactLog>();
        // Part and Sensor both overlap the ball's own sphere, but all three colliders belong to
        // the same body. One is solid and one is a trigger, so both kinds of pair are covered.
        var part = new SceneObject("Part") { Layer = Build.Layer("Player") };
        part.Transform.SetParent(body.Transform, false);
        part.AddComponent<SphereCollider>().Radius = 0.5f;
        part.AddComponent<ContactLog>();
        var sensor = new SceneObject("Sensor") { Layer = Build.Layer("Trap") };
        sensor.Transform.SetParent(body.Transform, false);
        sensor.AddComponent<BoxCollider>().IsTrigger = true;

        test.StepFrames(3, Frame);
        Assert.Empty(Journal.Entries);
        Assert.Equal(new Vector3(10, 0, 0), body.Position); // its own overlapping colliders did not push it
    }

    [Fact]
    public void Resting_contact_begins_once_and_ends_when_lifted()
    {
        using var test = TestHost.Create();
        Build.Ground().SceneObject.AddComponent<ContactLog>();
        var ball = Build.Ball("Ball", "Character", new Vector3(0, 1, 0), gravity: true);
        ball.SceneObject.AddComponent<ContactLog>();
        // Two seconds: the ball drops from 1 to rest at 0.5 and stays there. One enter per side
        // shows that resting does not flicker between touching and apart.
        test.StepFrames(100, Frame);
        Assert.Equal(["Ground.CollisionEnter(Ball)", "Ball.CollisionEnter(Ground)"], Journal.Entries);
        Journal.Clear();

        // The ball's underside is now at 2.5, far enough that one step of falling cannot bring it
        // back to the ground.
        ball.Position = new Vector3(0, 3, 0);
        test.Step(Frame);
        Assert.Equal(["Ground.CollisionExit(Ball)", "Ball.CollisionExit(Ground)"], Journal.Entries);
    }

    [Fact]
    public void Switching_a_touching_body_to_kinematic_keeps_the_pair()
    {
        using var test = TestHost.Create();
        // The wall spans x 0.5 to 1.5, so its near face lies where the ball of radius 0.5 at the
        // origin ends.
        var wall = Build.Box("Wall", "Wall", new Vector3(1, 0, 0), Vector3.One);
        wall.SceneObject.AddComponent<ContactLog>();
        var ball = Build.Ball("Ball", "Character", new Vector3(0, 0, 0)); // overlaps the wall by 0.5: pushed out to touch
        test.Step(Frame);
        Assert.Equal(["Wall.CollisionEnter(Ball)"], Journal.Entries);
        Journal.Clear();

        ball.IsKinematic = true;
        // A kinematic body and a static wall would not begin a pair, but one that already exists
        // is kept, so neither switch raises an exit or a second enter.
        test.StepFrames(3, Frame);
        ball.IsKinematic = false;
        test.StepFrames(3, Frame);
        Assert.Empty(Journal.Entries);
    }

    [Fact]
    public void Kinematic_bodies_are_never_pushed_but_report_contacts()
    {
        using var test = TestHost.Create();
        var pusher = Build.Ball("Pusher", "Character", Vector3.Zero, mass: 1000f);
        pusher.IsKinematic = true;
        pusher.SceneObject.AddComponent<ContactLog>();
        // Overlaps the pusher by 0.2 (radii 0.5 + 0.5 against a distance of 0.8). The pusher
        // cannot move, so this ball takes the whole correction and ends at x = 1.
        var pushed = Build.Ball("Pushed", "Player", new Vector3(0.8f, 0, 0), mass: 0.001f);
        pushed.SceneObject.AddComponent<ContactLog>();
        // Overlaps the pusher just as deeply on the other side, but both are kinematic: neither
        // moves and no event is raised.
        var other = Build.Ball("Other", "Character", new Vector3(-0.8f, 0, 0));
        other.IsKinematic = true;
        other.SceneObject.AddComponent<ContactLog>();

        test.Step(Frame);
        Assert.Equal(Vector3.Zero, pusher.Position);
        Assert.Equal(new Vector3(-0.8f, 0, 0), other.Position);
        Assert.Equal(1f, pushed.Position.X, 3);
        Assert.Contains("Pusher.CollisionEnter(Pushed)", Journal.Entries);
        Assert.Contains("Pushed.CollisionEnter(Pusher)", Journal.Entries);
        Assert.DoesNotContain("Pusher.CollisionEnter(Other)", Journal.Entries);
    }

    // A body of the first kind touches an object of the second kind; events are raised only where one side is dynamic or a trigger.
    [Theory]
    [InlineData("kinematic", "static", false)]
    [InlineData("kinematic", "kinematic", false)]
    [InlineData("kinematic", "dynamic", true)]
    [InlineData("dynamic", "static", true)]
    [InlineData("kinematic", "static trigger", true)]
    [InlineData("kinematic", "kinematic trigger", true)]
    public void Contact_events_come_only_from_pairs_with_a_dynamic_body_or_a_trigger(string first, string second, bool raised)
    {
        using var test = TestHost.Create();
        var a = Build.Ball("A", "Character", Vector3.Zero);
        a.IsKinematic = first == "kinematic";
        a.SceneObject.AddComponent<ContactLog>();
        // At distance 0.9 the two spheres of radius 0.5 overlap by 0.1. The layer is chosen so
        // that the matrix lets the pair meet in every case.
        var b = Build.Sphere("B", second.EndsWith("trigger") ? "Trap" : "Wall", new Vector3(0.9f, 0, 0), 0.5f, trigger: second.EndsWith("trigger"));
        b.SceneObject.AddComponent<ContactLog>();
        // "static" and "static trigger" fall through and stay without a body.
        if (second.StartsWith("kinematic") || second == "dynamic")
        {
            var body = b.SceneObject.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.IsKinematic = second.StartsWith("kinematic");
        }

        test.StepFrames(2, Frame);
        // Moves A clear of B, so that a pair that began must also end.
        a.Position = new Vector3(-5, 0, 0);
        test.StepFrames(2, Frame);

        string kind = second.EndsWith("trigger") ? "Trigger" : "Collision";
        string[] expected = raised ? ["A." + kind + "Enter(B)", "A." + kind + "Exit(B)"] : [];
        // Exact equality on A's lines catches repeated events as well as missing ones.
        Assert.Equal(expected, Journal.Entries.Where(e => e.StartsWith("A.")));
    }

    [Fact]
    public void A_handler_may_end_pairs_and_a_throwing_handler_is_logged()
    {
        using var test = TestHost.Create();
        using var log = new LogCapture();
        var (trap, _, shape) = TrapAndBall(Vector3.Zero);
        // Lies in the same place as the trap, so the ball meets both triggers in the same step.
        var other = Build.Box("Other", "Trap", Vector3.Zero, Vector3.One, trigger: true);
        other.SceneObject.AddComponent<ContactLog>();
        // The first enter switches the other trigger off before its own pair is told.
        trap.SceneObject.GetComponent<ContactLog>()!.OnEvent = (kind, _) =>
        {
            // Ends a pair while the step is still telling events. Other was never told of the
            // enter, so it must not be told of an exit either.
            if (kind == "TriggerEnter") other.Enabled = false;
            // ContactLog writes to the journal before calling the handler, so the trap's exit line
            // is recorded despite the throw.
            if (kind == "TriggerExit") throw new InvalidOperationException("handler failed");
        };

        test.Step(Frame);
        Assert.Contains("Trap.TriggerEnter(BallShape)", Journal.Entries);
        Assert.DoesNotContain("Other.TriggerEnter(BallShape)", Journal.Entries);
        Assert.DoesNotContain("Other.TriggerExit(BallShape)", Journal.Entries);

        Journal.Clear();
        shape.Enabled = false;
        // The exception stops neither the remaining receivers nor the setter that raised the
        // events.
        Assert.Equal(["Trap.TriggerExit(BallShape)", "BallShape.TriggerExit(Trap)", "Ball.TriggerExit(Trap)"], Journal.Entries);
        Assert.Equal(1, log.Count(LogType.Exception));
    }

    [Fact]
    public void Events_reach_disabled_components_of_the_object()
    {
        using var test = TestHost.Create();
        var (trap, _, _) = TrapAndBall(Vector3.Zero);
        // Disables only the log component; the trigger collider stays on and keeps making pairs.
        trap.SceneObject.GetComponent<ContactLog>()!.Enabled = false;
        test.Step(Frame);
        Assert.Contains("Trap.TriggerEnter(BallShape)", Journal.Entries);
    }
}
