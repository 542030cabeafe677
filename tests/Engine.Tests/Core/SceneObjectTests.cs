/*
 * Covers how scene objects are named, tagged, searched and kept in scenes. Tests build small trees
 * with Make inside a TestHost and query them through SceneObject.Find, the tag lookups and the
 * component lookups, whose results follow hierarchy order and leave out inactive objects unless
 * asked. Other tests check deferred names, scene unloading, dormant trees, layer limits and the
 * need for a running host. Journal is used where waking matters, and the constructor empties it
 * before a test.
 */
namespace Engine.Tests.Core;

[Collection("Engine")]
public sealed class SceneObjectTests
{
    public SceneObjectTests() => Journal.Clear();

    /// <summary>
    /// Without a parent the object becomes a root of the active scene, and without a tag it keeps
    /// the untagged default.
    /// </summary>
    static SceneObject Make(string name, SceneObject? parent = null, string? tag = null)
    {
        var node = new SceneObject(name);
        if (parent is not null) node.Transform.SetParent(parent.Transform);
        if (tag is not null) node.Tag = tag;
        return node;
    }

    [Fact]
    public void FindSeesActiveObjectsByNameOrPath()
    {
        using var test = TestHost.Create();
        var ui = Make("UI");
        var panel = Make("Panel", ui);
        var hidden = Make("Hidden", ui);
        hidden.SetActive(false);
        var button = Make("Button", panel);

        Assert.Same(panel, SceneObject.Find("Panel"));
        Assert.Same(button, SceneObject.Find("UI/Panel/Button"));
        Assert.Same(button, SceneObject.Find("/UI/Panel/Button"));
        // A path without a leading slash may start at any depth, so "Panel/Button" matches below
        // UI. A leading slash ties the first name to a root, which is why "/Panel/Button" gives
        // null.
        Assert.Same(button, SceneObject.Find("Panel/Button"));
        Assert.Null(SceneObject.Find("/Panel/Button"));
        Assert.Null(SceneObject.Find("Hidden"));
        Assert.Null(SceneObject.Find("Nothing"));
        Assert.Null(SceneObject.Find(""));
    }

    sealed class CountingName(string text) : INameSource
    {
        /// <summary>
        /// Counts BuildName calls, so a test can tell a stored name from one built again.
        /// </summary>
        public int Built;

        public string BuildName()
        {
            Built++;
            return text;
        }
    }

    [Fact]
    public void ANameSourceBuildsTheNameOnceOnFirstReadAndANameSetReplacesIt()
    {
        using var test = TestHost.Create();
        var item = Make("Old");
        var source = new CountingName("Made");
        item.SetNameSource(source);
        // Setting a source costs nothing until the name is read.
        Assert.Equal(0, source.Built);

        // Find has to read the name in order to compare it, which triggers the single build; the
        // read of Name after it uses the stored text.
        Assert.Same(item, SceneObject.Find("Made"));
        Assert.Equal("Made", item.Name);
        Assert.Equal(1, source.Built);

        item.Name = "Set";
        // The latest assignment wins in both directions: a new source replaces a set name, and a
        // set name replaces the source.
        item.SetNameSource(new CountingName("Again"));
        Assert.Equal("Again", item.Name);
        item.Name = "Last";
        Assert.Equal("Last", item.Name);
        Assert.Equal(1, source.Built);
    }

    [Fact]
    public void TagLookupsSeeActiveObjectsInHierarchyOrder()
    {
        using var test = TestHost.Create();
        var first = Make("first", tag: "RaidWarn");
        var inner = Make("inner", first, "RaidWarn");
        var off = Make("off", tag: "RaidWarn");
        off.SetActive(false);
        var last = Make("last", tag: "RaidWarn");
        Make("plain");

        Assert.Same(first, SceneObject.FindWithTag("RaidWarn"));
        // The order is depth first, so inner comes right after its parent first and ahead of the
        // later root last. The inactive object is skipped.
        Assert.Equal([first, inner, last], SceneObject.FindAllWithTag("RaidWarn"));
        Assert.Null(SceneObject.FindWithTag("Nope"));
        Assert.Equal(SceneObject.Untagged, new SceneObject().Tag);
    }

    [Fact]
    public void Tag_and_component_lookups_into_a_callers_list_allocate_nothing()
    {
        using var test = TestHost.Create();
        var root = Make("root", tag: "RaidWarn");
        var child = Make("child", root, "RaidWarn");
        child.AddComponent<Probe>();
        root.AddComponent<Probe>();
        // The lists are made up front with room for the two results, so filling them does not grow
        // their arrays.
        var tagged = new List<SceneObject>(4);
        var probes = new List<Probe>(4);
        // A local function that is called directly needs no delegate, so the measuring itself
        // allocates nothing.
        void LookUp()
        {
            _ = SceneObject.FindWithTag("RaidWarn");
            SceneObject.FindAllWithTag("RaidWarn", tagged);
            root.GetComponents(probes);
            root.GetComponentsInChildren(probes);
        }
        // A warm-up call, so that one-time costs do not fall inside the measured loop.
        LookUp();

        // The counter belongs to the current thread, so work on other threads cannot disturb the
        // comparison.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) LookUp();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());

        Assert.Equal([root, child], tagged);
        // Two entries after eleven calls show that a lookup replaces the list's contents instead
        // of adding to them.
        Assert.Equal(2, probes.Count);
    }

    [Fact]
    public void ComponentLookupsSearchChildrenAndParentsInHierarchyOrder()
    {
        using var test = TestHost.Create();
        var root = Make("root");
        var a = Make("a", root);
        var a1 = Make("a1", a);
        var b = Make("b", root);
        var probeA1 = a1.AddComponent<Probe>();
        var probeB = b.AddComponent<OtherProbe>();
        var marked = root.AddComponent<MarkedComponent>();
        var markedA = a.AddComponent<MarkedComponent>();
        a.SetActive(false);

        // The list starts with probeB in it, so a lookup that appended would give it twice.
        var found = new List<Probe> { probeB };
        root.GetComponentsInChildren(found);
        Assert.Equal([probeB], found);
        root.GetComponentsInChildren(found, includeInactive: true);
        // a1 lies under a, which comes before b among root's children, so its probe is listed
        // first.
        Assert.Equal([probeA1, probeB], found);

        Assert.Same(probeB, root.GetComponentInChildren<Probe>());
        Assert.Same(probeA1, root.GetComponentInChildren<Probe>(includeInactive: true));
        // The search goes upwards and stops at the nearest match. With inactive objects included
        // that is the component on a; without them a is passed over and root's is found.
        Assert.Same(markedA, a1.GetComponentInParent<IMarker>(includeInactive: true));
        Assert.Same(marked, a1.GetComponentInParent<IMarker>());
        Assert.Same(marked, b.GetComponentInParent<IMarker>());
        Assert.Null(b.GetComponentInParent<Plain>());
        Assert.Same(root.Transform, root.GetComponent<Transform>());
        // OtherProbe derives from Probe, so a lookup by the base type finds it.
        Assert.Same(probeB, b.GetComponent(typeof(Probe)));
        Assert.Equal([probeB], b.GetComponents<Probe>());
    }

    [Fact]
    public void GetOrAddAddsOnlyWhenMissing()
    {
        using var test = TestHost.Create();
        var node = Make("a");

        var first = node.GetOrAddComponent<Probe>();
        var second = node.GetOrAddComponent<Probe>();

        Assert.Same(first, second);
        // One pair of wake-up hooks proves that the second call created nothing.
        Assert.Equal(["a.Awake", "a.OnEnable"], Journal.Entries);
        Assert.IsType<Plain>(node.AddComponent(typeof(Plain)));
        Assert.Throws<ArgumentException>(() => node.AddComponent(typeof(string)));
    }

    [Fact]
    public void ScenesListRootsInOrderAndKeepObjectsAcrossUnloads()
    {
        using var test = TestHost.Create();
        using var logs = new LogCapture();
        var first = Make("first");
        var manager = Make("manager");
        var child = Make("child", first);
        var roots = new List<SceneObject>();

        manager.KeepAcrossScenes();
        // child is not a root, so this request is refused with a warning and the object stays in
        // its scene.
        child.KeepAcrossScenes();
        Scenes.GetAllRootObjects(roots);

        // Roots of the active scene come before kept ones, and child is missing because it has a
        // parent.
        Assert.Equal([first, manager], roots);
        Assert.Same(Scenes.KeptScene, manager.Scene);
        Assert.Same(Scenes.ActiveScene, child.Scene);
        Assert.Equal(1, logs.Count(LogType.Warning));
        Assert.Same(manager, SceneObject.Find("manager"));

        var old = Scenes.ActiveScene;
        var next = Scenes.CreateScene("Login");
        // The switch comes before fresh is made, since new objects go into the active scene;
        // otherwise fresh would be lost with the old one.
        Scenes.SetActiveScene(next);
        var fresh = Make("fresh");
        Scenes.UnloadScene(old);

        Assert.False(first.IsAlive);
        Assert.True(manager.IsAlive);
        Assert.Same(next, fresh.Scene);
        Assert.Equal("Login", Scenes.ActiveSceneName);
        // The scene of kept objects is not part of this count.
        Assert.Equal(1, Scenes.SceneCount);
    }

    [Fact]
    public void ATreeBuiltDormantWakesParentsFirstWhenActivated()
    {
        using var test = TestHost.Create();
        var root = SceneObject.CreateDormant("root", null);
        root.AddComponent<Probe>();
        var child = new SceneObject("child", root.Transform, true, null);
        child.AddComponent<Probe>();
        var off = new SceneObject("off", root.Transform, false, null);
        off.AddComponent<Probe>();

        Assert.Empty(Journal.Entries);
        root.SetActive(true);

        // Activating the root does not touch the children's own flags, so off, created with its
        // flag false, stays asleep.
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"], Journal.Entries);
    }

    [Fact]
    public void LayersOutsideTheRangeAreRefusedAndChangesAreReported()
    {
        using var test = TestHost.Create();
        using var logs = new LogCapture();
        var node = Make("a");
        var changes = new List<(SceneObject, int)>();
        // The event passes the previous layer, not the new one.
        test.Host.LayerChanged += (o, old) => changes.Add((o, old));

        node.Layer = 12;
        node.Layer = 32;
        node.Layer = -1;

        Assert.Equal(12, node.Layer);
        // The two refused values raise no event, leaving the single change from 0 to 12.
        Assert.Equal([(node, 0)], changes);
        Assert.Equal(2, logs.Count(LogType.Error));
    }

    [Fact]
    public void ObjectsNeedARunningHost()
    {
        // This holds only if earlier tests disposed their hosts, because the current host is
        // static.
        Assert.Null(EngineHost.Current);
        Assert.Throws<InvalidOperationException>(() => new SceneObject("x"));
    }
}
