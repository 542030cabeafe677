/*
 * Checks how Object.Instantiate builds live objects from a parsed Document, and how it copies
 * scene objects and components that already exist. Each test runs in a TestHost of its own, with
 * the fixture components registered so that documents can name them. Waker components write what
 * their fields held in Awake to the shared Journal, so one comparison of its entries shows both
 * the wake order and whether fields and references were set by then. The later tests clone living
 * objects and compare references, poses and liveness between source and copy. The Journal is
 * static, so the class belongs to the "Engine" collection, which does not run in parallel.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Tests.Mathematics;

namespace Engine.Tests.Documents;

[Collection("Engine")]
public sealed class InstantiateTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is already up when the
    /// constructor clears the journal, and entries from start-up are dropped.
    /// </summary>
    readonly TestHost _host = TestHost.Create();

    public InstantiateTests()
    {
        // The method body is empty: calling it makes the static constructor run, and that
        // registers the component types, once per process however many tests call this.
        DocumentFixtures.Register();
        Journal.Clear();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A "ref" names an object by its id. Root has two Wakers, so an index picks one: root2 asks
    /// for index 0 and gets root1, while a1 asks for index 1 and gets root2, so the index counts
    /// matching components and not the transform. root1 points at ids 3 and 4, which come later in
    /// the text, so references can only be filled in once those objects exist.
    /// </summary>
    const string Tree = """
        {"objects": [{"id": 1, "name": "Root",
          "components": [
            {"type": "Waker", "fields": {"Label": "root1", "Partner": {"ref": 3, "component": "Waker"}, "Other": {"ref": 4}, "Values": [1, 2]}},
            {"type": "Waker", "fields": {"Label": "root2", "Partner": {"ref": 1, "component": "Waker", "index": 0}}}],
          "children": [
            {"id": 2, "name": "A", "children": [
              {"id": 3, "name": "A1", "components": [{"type": "Waker", "fields": {"Label": "a1", "Partner": {"ref": 1, "index": 1}}}]}]},
            {"id": 4, "name": "Off", "active": false, "components": [{"type": "Waker", "fields": {"Label": "off"}}]},
            {"id": 5, "name": "B", "components": [{"type": "Waker", "enabled": false, "fields": {"Label": "b"}}]}]}]}
        """;

    [Fact]
    public void A_template_is_built_and_its_fields_set_before_anything_wakes()
    {
        var root = Object.Instantiate(Document.Parse(Tree, "Tree"))!;

        // Parents wake before children and siblings in document order, with OnEnable directly
        // after the Awake of the same component. root1 already sees the label of a1, which has not
        // woken yet. "b" is disabled on an active object, so it gets Awake without OnEnable; "off"
        // sits on an inactive object and writes nothing.
        Assert.Equal(
            [
                "root1.Awake partner=a1 other=Off values=1,2",
                "root1.OnEnable",
                "root2.Awake partner=root1 other=null values=null",
                "root2.OnEnable",
                "a1.Awake partner=root2 other=null values=null",
                "a1.OnEnable",
                "b.Awake partner=null other=null values=null",
            ],
            Journal.Entries);
        // The suffix goes on the root alone; the child below it keeps its plain name.
        Assert.Equal("Root(Clone)", root.Name);
        Assert.Equal("A", root.Transform.GetChild(0).SceneObject.Name);
        Assert.Same(Scenes.ActiveScene, root.Scene);
    }

    [Fact]
    public void An_inactive_object_wakes_on_its_first_activation()
    {
        var root = Object.Instantiate(Document.Parse(Tree, "Tree"))!;
        // Drops the entries of the build, so that what follows comes from the activation alone.
        Journal.Clear();

        root.Transform.Find("Off")!.SceneObject.SetActive(true);

        Assert.Equal(["off.Awake partner=null other=null values=null", "off.OnEnable"], Journal.Entries);
    }

    [Fact]
    public void A_template_whose_root_is_inactive_wakes_nothing()
    {
        // The Waker itself is enabled; the inactive root is what keeps it from waking.
        var root = Object.Instantiate(Document.Parse("""{"objects": [{"name": "R", "active": false, "components": [{"type": "Waker", "fields": {"Label": "r"}}]}]}""", "T"))!;

        Assert.Empty(Journal.Entries);
        Assert.False(root.ActiveSelf);
    }

    [Fact]
    public void Each_instance_gets_its_own_arrays_lists_and_nested_objects()
    {
        // Both instances come from the same parsed document, so an array, list or Stats object
        // shared through it would show the changes made to the first instance in the second.
        var doc = Document.Parse(DocumentFixtures.OneObject("""{"type": "Kinds", "fields": {"Numbers": [1], "Names": ["a"], "Stats": {"Hp": 1}}}"""), "T");

        var first = Object.Instantiate(doc)!.GetComponent<Kinds>()!;
        var second = Object.Instantiate(doc)!.GetComponent<Kinds>()!;
        first.Numbers![0] = 9;
        first.Names!.Add("b");
        first.Stats!.Hp = 9;

        Assert.Equal([1], second.Numbers!);
        Assert.Equal(["a"], second.Names);
        Assert.Equal(1, second.Stats!.Hp);
    }

    [Fact]
    public void A_template_under_a_parent_takes_its_pose_as_local_or_as_world()
    {
        var parent = new SceneObject("Parent");
        // Offset and scale are both set so that the two readings of the pose differ: as local, x
        // is 10 + 2 * 1 = 12; as world, x stays 1.
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var doc = Document.Parse("""{"objects": [{"name": "R", "position": [1, 0, 0]}]}""", "T");

        var local = Object.Instantiate(doc, parent.Transform)!;
        var world = Object.Instantiate(doc, parent.Transform, keepWorld: true)!;

        Assert.Same(parent.Transform, local.Transform.Parent);
        MathAssert.Near(new Vector3(12, 0, 0), local.Transform.Position);
        Assert.Same(parent.Transform, world.Transform.Parent);
        MathAssert.Near(new Vector3(1, 0, 0), world.Transform.Position);
        // The parent scales by 2, so the instance needs a local scale of 0.5 to keep a world scale
        // of 1.
        MathAssert.Near(Vector3.One, world.Transform.LossyScale);
    }

    [Fact]
    public void A_transform_entry_replaces_the_transform_and_keeps_the_pose()
    {
        // The Transform subtype is listed among the components, and it takes the place of the
        // object's transform instead of being added beside it.
        var root = Object.Instantiate(Document.Parse(
            """{"objects": [{"name": "R", "position": [0, 3, 0], "components": [{"type": "WideTransform", "fields": {"Extra": 2.5}}], "children": [{"name": "C"}]}]}""", "T"))!;

        var wide = Assert.IsType<WideTransform>(root.Transform);
        Assert.Equal(2.5f, wide.Extra);
        Assert.Equal(new Vector3(0, 3, 0), wide.LocalPosition);
        // The child must hang on the replacement; a link to a replaced transform would leave it
        // outside the hierarchy.
        Assert.Same(wide, root.Transform.GetChild(0).Parent);

        // Cloning takes another path than building from a document, and it too must keep the
        // transform's type and its own field.
        var clone = Object.Instantiate(root)!;
        Assert.Equal(2.5f, Assert.IsType<WideTransform>(clone.Transform).Extra);
    }

    /// <summary>
    /// Zero roots and two roots are the cases on either side of the one that is allowed. Both
    /// return null and log exactly one entry, with the count in its text.
    /// </summary>
    [Theory]
    [InlineData("""{"objects": []}""", "Document 'T' has 0 root objects; a template has one.")]
    [InlineData("""{"objects": [{"name": "A"}, {"name": "B"}]}""", "Document 'T' has 2 root objects; a template has one.")]
    public void A_template_needs_one_root(string json, string message)
    {
        using var log = new LogCapture();

        Assert.Null(Object.Instantiate(Document.Parse(json, "T")));

        Assert.Equal(message, Assert.Single(log.Entries).Message);
    }

    // ---- clones ----

    [Fact]
    public void A_clone_copies_fields_remaps_inner_references_and_keeps_outer_ones()
    {
        var outside = new SceneObject("Outside");
        var outsideWaker = outside.AddComponent<Waker>();
        outsideWaker.Label = "outside";
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform);
        var rootWaker = root.AddComponent<Waker>();
        var childWaker = child.AddComponent<Waker>();
        rootWaker.Label = "root";
        // A link between two objects under the cloned root: the copy must point at the copied
        // child.
        rootWaker.Partner = childWaker;
        // A link to an object outside the cloned tree: the copy must keep pointing at the same
        // object.
        rootWaker.Other = outside;
        rootWaker.Values = [1, 2, 3];
        childWaker.Label = "child";
        childWaker.Partner = outsideWaker;
        // A link from a child back up to the root, which must lead to the new root.
        childWaker.Other = root;
        Journal.Clear();

        var clone = Object.Instantiate(root)!;

        // The references are already remapped when Awake runs, and so is the name: the child sees
        // its other object as "Root(Clone)".
        Assert.Equal(
            [
                "root.Awake partner=child other=Outside values=1,2,3",
                "root.OnEnable",
                "child.Awake partner=outside other=Root(Clone) values=null",
                "child.OnEnable",
            ],
            Journal.Entries.Where(e => e.StartsWith("root.") || e.StartsWith("child.")));
        var cloneRoot = clone.GetComponent<Waker>()!;
        var cloneChild = clone.Transform.Find("Child")!.GetComponent<Waker>()!;
        Assert.Same(cloneChild, cloneRoot.Partner);
        Assert.Same(outside, cloneRoot.Other);
        Assert.Same(outsideWaker, cloneChild.Partner);
        Assert.Same(clone, cloneChild.Other);
        // The list has equal elements but is another list, so adding to one does not change the
        // other.
        Assert.NotSame(rootWaker.Values, cloneRoot.Values);
        Assert.Equal(rootWaker.Values, cloneRoot.Values);
        Assert.Equal("Root(Clone)", clone.Name);
        Assert.Equal("Child", cloneChild.Name);
    }

    [Fact]
    public void A_clone_of_an_inactive_object_or_a_disabled_component_stays_asleep()
    {
        var root = new SceneObject("Root");
        var off = new SceneObject("Off");
        off.Transform.SetParent(root.Transform);
        off.SetActive(false);
        off.AddComponent<Waker>().Label = "off";
        var disabled = root.AddComponent<Probe>();
        disabled.Enabled = false;
        Journal.Clear();

        var clone = Object.Instantiate(root)!;

        Assert.DoesNotContain(Journal.Entries, e => e.StartsWith("off."));
        // The Probe has no label, so it writes the name of its object, which here carries the
        // suffix. A disabled component on an active object still gets Awake; only OnEnable is
        // missing.
        Assert.Equal(["Root(Clone).Awake"], Journal.Entries);
        Assert.False(clone.Transform.Find("Off")!.SceneObject.ActiveSelf);
        Assert.False(clone.GetComponent<Probe>()!.Enabled);

        // With the root itself inactive even Awake is held back, so the second clone writes
        // nothing at all.
        root.SetActive(false);
        Journal.Clear();
        var sleeping = Object.Instantiate(root)!;
        Assert.Empty(Journal.Entries);
        Assert.False(sleeping.ActiveSelf);
    }

    [Fact]
    public void A_clone_is_placed_at_the_world_pose_or_at_the_local_pose_under_a_parent()
    {
        var holder = new SceneObject("Holder");
        holder.Transform.Position = new Vector3(5, 0, 0);
        // The holder is moved and turned so that the original's world pose differs from its local
        // one; otherwise a mix-up of the two would go unnoticed.
        holder.Transform.Rotation = Rotations.Euler(new Vector3(0, 90, 0));
        var original = new SceneObject("Original");
        original.Transform.SetParent(holder.Transform, false);
        original.Transform.LocalPosition = new Vector3(0, 0, 2);
        var other = new SceneObject("Other");
        other.Transform.Position = new Vector3(0, 10, 0);

        var free = Object.Instantiate(original)!;
        var local = Object.Instantiate(original, other.Transform)!;
        var world = Object.Instantiate(original, other.Transform, keepWorld: true)!;

        // Without a parent argument the copy does not join the original's parent; it becomes a
        // root and takes over the world pose.
        Assert.Null(free.Transform.Parent);
        MathAssert.Near(original.Transform.Position, free.Transform.Position);
        MathAssert.SameRotation(original.Transform.Rotation, free.Transform.Rotation);
        // The local offset (0, 0, 2) is applied under the other parent at (0, 10, 0), which gives
        // (0, 10, 2).
        MathAssert.Near(new Vector3(0, 10, 2), local.Transform.Position);
        MathAssert.Near(original.Transform.Position, world.Transform.Position);
        Assert.Same(other.Transform, world.Transform.Parent);
    }

    [Fact]
    public void Cloning_a_component_gives_the_matching_component_of_the_copy()
    {
        var root = new SceneObject("Root");
        root.AddComponent<Waker>().Label = "first";
        var second = root.AddComponent<Waker>();
        second.Label = "second";

        // Cloning a component copies its whole object and returns the counterpart of the one
        // passed in. The two Wakers differ by label, so getting "second" shows that the position
        // was matched and not just the type.
        var copy = Object.Instantiate(second)!;
        var copiedTransform = Object.Instantiate(root.Transform)!;

        Assert.Equal("second", copy.Label);
        Assert.NotSame(second, copy);
        Assert.NotSame(root, copy.SceneObject);
        Assert.Equal("Root(Clone)", copiedTransform.SceneObject.Name);
    }

    [Fact]
    public void A_clone_leaves_out_what_was_destroyed()
    {
        var root = new SceneObject("Root");
        var gone = new SceneObject("Gone");
        gone.Transform.SetParent(root.Transform);
        var keep = root.AddComponent<Waker>();
        keep.Other = gone;
        // No frame is stepped between these Destroy calls and the clone, so the copy has to leave
        // out destroyed objects and components at once.
        Object.Destroy(root.AddComponent<Probe>());
        Object.Destroy(gone);

        var clone = Object.Instantiate(root)!;

        Assert.Equal(0, clone.Transform.ChildCount);
        Assert.Null(clone.GetComponent<Probe>());
        // The reference to the destroyed child becomes a real null in the copy, not a link to a
        // dead object.
        Assert.Null(clone.GetComponent<Waker>()!.Other);
    }

    [Fact]
    public void Dead_originals_and_parents_give_nothing_with_an_error()
    {
        var root = new SceneObject("Root");
        var parent = new SceneObject("Parent");
        Object.Destroy(parent);
        using var log = new LogCapture();

        // The original is still alive here, so the dead parent alone is the reason for the
        // refusal.
        Assert.Null(Object.Instantiate(root, parent.Transform));
        Object.Destroy(root);
        Assert.Null(Object.Instantiate(root));
        // The cast picks the Document overload for the null argument.
        Assert.Null(Object.Instantiate((Document?)null));

        // One error for each of the three refused calls: dead parent, dead original, null
        // document.
        Assert.Equal(3, log.Entries.Count(e => e.Type == LogType.Error));
    }

    [Fact]
    public void A_failing_constructor_skips_its_component_and_the_rest_is_built()
    {
        // The shared fixtures do not register this type, so it must be registered before the
        // document that names it is parsed.
        ComponentRegistry.Register<Throwing>();
        using var log = new LogCapture();

        // The failing component comes first, so finding the Waker afterwards shows that the build
        // went on past the exception.
        var root = Object.Instantiate(Document.Parse(DocumentFixtures.OneObject("""{"type": "Throwing"}, {"type": "Waker", "fields": {"Label": "w"}}"""), "T"))!;

        Assert.Null(root.GetComponent<Throwing>());
        Assert.Equal("w", root.GetComponent<Waker>()!.Label);
        Assert.Contains(log.Entries, e => e.Type == LogType.Exception && e.Message.Contains("no construction"));
    }

    public sealed class Throwing : Component
    {
        public Throwing() => throw new InvalidOperationException("no construction");
    }
}
