/*
 * Checks that AnimatorTest fills its unset animator when it is instantiated from a JSON document,
 * and keeps one that is already set. Each test parses a document, instantiates it under a TestHost
 * and looks at the holder's field. The shared "Engine" collection keeps these tests from running
 * in parallel with others that belong to it.
 */
using Engine;

namespace Orvel.Tests.Components;

[Collection("Engine")]
public sealed class AnimatorTestTests
{
    /// <summary>
    /// Documents name components by type, so AnimatorTest has to be registered before the first one
    /// is instantiated.
    /// </summary>
    static AnimatorTestTests() => ComponentRegistry.Register<AnimatorTest>();

    /// <summary>
    /// Instantiate adds "(Clone)" to the root's name only, so "M(Clone)" means the holder's own
    /// animator and "C" a child's. In the second case C is inactive and still chosen before D.
    /// </summary>
    [Theory]
    // The holder's own animator wins over a child's.
    [InlineData("""{"objects": [{"name": "M", "components": [{"type": "AnimatorTest"}, {"type": "Animator"}], "children": [{"name": "C", "components": [{"type": "Animator"}]}]}]}""", "M(Clone)")]
    // Without one of its own it takes the first below it.
    [InlineData("""{"objects": [{"name": "M", "components": [{"type": "AnimatorTest"}], "children": [{"name": "C", "active": false, "components": [{"type": "Animator"}]}, {"name": "D", "components": [{"type": "Animator"}]}]}]}""", "C")]
    // A set animator stays.
    [InlineData("""{"objects": [{"name": "M", "components": [{"type": "AnimatorTest", "fields": {"animator": {"ref": 2}}}, {"type": "Animator"}], "children": [{"id": 2, "name": "C", "components": [{"type": "Animator"}]}]}]}""", "C")]
    public void An_unset_animator_is_filled_when_a_document_sets_the_fields(string json, string expected)
    {
        using var host = new TestHost();
        var root = Engine.Object.Instantiate(Document.Parse(json, "AnimatorTest"))!;
        var holder = root.GetComponent<AnimatorTest>()!;
        Assert.NotNull(holder.animator);
        Assert.Equal(expected, holder.animator!.SceneObject.Name);

        // A copy of the copy must point at the animator in its own tree, not at the one in the
        // tree it was made from.
        var clone = Engine.Object.Instantiate(root)!;
        Assert.Same(clone.GetComponent<AnimatorTest>()!.animator!.SceneObject.Transform.Root, clone.Transform);
    }

    [Fact]
    public void Without_any_animator_the_field_stays_empty()
    {
        using var host = new TestHost();
        var root = Engine.Object.Instantiate(Document.Parse("""{"objects": [{"name": "M", "components": [{"type": "AnimatorTest"}]}]}""", "AnimatorTest"))!;
        Assert.Null(root.GetComponent<AnimatorTest>()!.animator);
    }
}
