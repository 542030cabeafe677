using System.Numerics;

namespace Engine.Tests.PhysicsTests;

/// <summary>Which side of a pair finds it must not change what begins and ends: each pair is told once, whichever was made first.</summary>
[Collection("Engine")]
public sealed class PhysicsPairTests
{
    public PhysicsPairTests() => Journal.Clear();

    const float Frame = 0.02f;

    static readonly string[] Kinds = ["static", "kinematic", "dynamic", "switched to dynamic", "static trigger", "kinematic trigger", "dynamic trigger"];

    public static TheoryData<string, string, bool> Pairs
    {
        get
        {
            var data = new TheoryData<string, string, bool>();
            foreach (var first in new[] { "kinematic", "dynamic" })
            {
                foreach (var second in Kinds)
                {
                    data.Add(first, second, true);
                    data.Add(first, second, false);
                }
            }
            return data;
        }
    }

    static Collider Make(string name, string kind, Vector3 position)
    {
        bool trigger = kind.EndsWith("trigger");
        var sphere = Build.Sphere(name, trigger ? "Trap" : "Character", position, 0.5f, trigger);
        sphere.SceneObject.AddComponent<ContactLog>();
        if (!kind.StartsWith("static"))
        {
            var body = sphere.SceneObject.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.IsKinematic = kind.StartsWith("kinematic") || kind.StartsWith("switched");
        }
        return sphere;
    }

    /// <summary>"A" of the first kind at the origin and "B" of the second overlapping it by 0.1, A made first or last.</summary>
    static (Collider A, Collider B) MakePair(string first, string second, bool firstMadeFirst)
    {
        if (firstMadeFirst)
        {
            var a = Make("A", first, Vector3.Zero);
            return (a, Make("B", second, new Vector3(0.9f, 0, 0)));
        }
        var b = Make("B", second, new Vector3(0.9f, 0, 0));
        return (Make("A", first, Vector3.Zero), b);
    }

    // A body of the first kind meets an object of the second kind, made before or after it (or a kinematic body that
    // turns dynamic after a step); the pair begins and ends once on each side where one side is dynamic or a trigger.
    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_pair_is_told_once_on_each_side_whichever_side_was_made_first(string first, string second, bool firstMadeFirst)
    {
        using var test = TestHost.Create();
        var (a, b) = MakePair(first, second, firstMadeFirst);

        test.Step(Frame);
        if (second == "switched to dynamic") b.AttachedRigidbody!.IsKinematic = false;
        test.StepFrames(3, Frame);
        a.Transform.Position = new Vector3(-5, 0, 0);
        test.StepFrames(2, Frame);

        bool raised = first == "dynamic" || second.EndsWith("dynamic") || second.EndsWith("trigger");
        string kind = second.EndsWith("trigger") ? "Trigger" : "Collision";
        string[] expectedA = raised ? ["A." + kind + "Enter(B)", "A." + kind + "Exit(B)"] : [];
        string[] expectedB = raised ? ["B." + kind + "Enter(A)", "B." + kind + "Exit(A)"] : [];
        Assert.Equal(expectedA, Journal.Entries.Where(e => e.StartsWith("A.")));
        Assert.Equal(expectedB, Journal.Entries.Where(e => e.StartsWith("B.")));
    }

    // Two touching bodies (or a body on a wall) switched to kinematic keep their pair, told nothing more, until they part.
    [Theory]
    [InlineData("static", true)]
    [InlineData("static", false)]
    [InlineData("dynamic", true)]
    [InlineData("dynamic", false)]
    public void A_pair_kept_by_kinematic_bodies_ends_once_when_they_part(string other, bool bodyMadeFirst)
    {
        using var test = TestHost.Create();
        var (a, b) = MakePair("dynamic", other, bodyMadeFirst);
        test.StepFrames(2, Frame);
        Assert.Contains("A.CollisionEnter(B)", Journal.Entries);
        Journal.Clear();

        a.AttachedRigidbody!.IsKinematic = true;
        if (b.AttachedRigidbody is { } bodyB) bodyB.IsKinematic = true;
        test.StepFrames(5, Frame);
        Assert.Empty(Journal.Entries);

        a.Transform.Position = new Vector3(-5, 0, 0);
        test.StepFrames(2, Frame);
        Assert.Equal(["A.CollisionExit(B)"], Journal.Entries.Where(e => e.StartsWith("A.")));
        Assert.Equal(["B.CollisionExit(A)"], Journal.Entries.Where(e => e.StartsWith("B.")));

        // Back in touch while both are kinematic: nothing begins again.
        a.Transform.Position = Vector3.Zero;
        test.StepFrames(2, Frame);
        Assert.Equal(2, Journal.Entries.Count);
    }

    // A solid that becomes a trigger is found as one at once, by queries and by the pairs; and back again.
    [Fact]
    public void A_collider_switched_to_a_trigger_and_back_is_found_as_what_it_now_is()
    {
        using var test = TestHost.Create();
        var a = Make("A", "kinematic", Vector3.Zero);
        var b = Build.Sphere("B", "Trap", new Vector3(0.9f, 0, 0), 0.5f);
        var buffer = new Collider[4];
        int trap = LayerMask.GetMask("Trap");
        test.Step(Frame);
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(b.Transform.Position, 0.1f, buffer, trap, QueryTriggerInteraction.Ignore));
        Assert.Empty(Journal.Entries);

        b.IsTrigger = true;
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(b.Transform.Position, 0.1f, buffer, trap, QueryTriggerInteraction.Ignore));
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(b.Transform.Position, 0.1f, buffer, trap, QueryTriggerInteraction.Collide));
        test.Step(Frame);
        Assert.Equal(["A.TriggerEnter(B)"], Journal.Entries);

        b.IsTrigger = false;
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(b.Transform.Position, 0.1f, buffer, trap, QueryTriggerInteraction.Ignore));
        test.Step(Frame);
        Assert.Equal(["A.TriggerEnter(B)", "A.TriggerExit(B)"], Journal.Entries);
    }
}
