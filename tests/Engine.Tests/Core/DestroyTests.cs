/*
 * Pins down what Object.Destroy and host disposal do: which hooks run, in which order, and what
 * waits for the end of the frame. The tests open a TestHost, build objects that mostly carry Probe
 * components, and compare the hook names gathered in the shared static Journal with an expected
 * list. Hooks run and alive flags fall inside the Destroy call, while child, root and component
 * lists shrink with the next Step. Waking a probe also writes to the Journal, so tests clear it
 * between set-up and the action they check.
 */
namespace Engine.Tests.Core;

/// <summary>
/// The shared collection name makes xUnit run these classes one after another, which matters
/// because Journal and EngineHost.Current are static.
/// </summary>
[Collection("Engine")]
public sealed class DestroyTests
{
    public DestroyTests() => Journal.Clear();

    /// <summary>
    /// Builds root with children a and b, and a1 below a. The probes wake as they are added, so a
    /// caller that checks the Journal must clear it afterwards.
    /// </summary>
    static (SceneObject Root, SceneObject A, SceneObject B, SceneObject A1) BuildTree()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var a1 = new SceneObject("a1");
        a.Transform.SetParent(root.Transform);
        b.Transform.SetParent(root.Transform);
        a1.Transform.SetParent(a.Transform);
        foreach (var node in new[] { root, a, b, a1 }) node.AddComponent<Probe>();
        return (root, a, b, a1);
    }

    [Fact]
    public void DestroyingAnObjectMarksTheTreeDeadAndRunsHooksChildrenFirst()
    {
        using var test = TestHost.Create();
        var (root, a, b, a1) = BuildTree();
        var probe = a1.GetComponent<Probe>()!;
        Journal.Clear();

        Object.Destroy(root);

        // The walk is depth first: a1 finishes both hooks before its parent a, then b, and root
        // comes last.
        Assert.Equal(
            ["a1.OnDisable", "a1.OnDestroy", "a.OnDisable", "a.OnDestroy", "b.OnDisable", "b.OnDestroy", "root.OnDisable", "root.OnDestroy"],
            Journal.Entries);
        foreach (var node in new[] { root, a, b, a1 })
        {
            Assert.False(node.IsAlive);
            Assert.False(node.ActiveInHierarchy);
            Assert.False(node.Transform.IsAlive);
        }
        Assert.False(probe.IsAlive);
        Assert.False(Object.Alive(probe));
        Assert.False(Object.Alive(null));
        Assert.Null(SceneObject.Find("a1"));
    }

    [Fact]
    public void ADestroyedObjectLeavesItsParentAndSceneAtTheEndOfTheFrame()
    {
        using var test = TestHost.Create();
        var (root, a, _, _) = BuildTree();
        var roots = new List<SceneObject>();

        Object.Destroy(a);
        // The dead child still counts here; Step takes it out of the parent's list.
        Assert.Equal(2, root.Transform.ChildCount);

        test.Step(0.01f);
        Assert.Equal(1, root.Transform.ChildCount);
        Assert.Equal("b", root.Transform.GetChild(0).SceneObject.Name);

        Object.Destroy(root);
        // GetRootObjects already leaves out the dead root, though _roots holds it until the next
        // Step.
        Scenes.ActiveScene.GetRootObjects(roots);
        Assert.Empty(roots);
        test.Step(0.01f);
        Assert.Empty(Scenes.ActiveScene._roots);
    }

    [Fact]
    public void DestroyingInsideUpdateStopsTheObjectButTheFrameGoesOn()
    {
        using var test = TestHost.Create();
        var first = new SceneObject("first").AddComponent<Probe>();
        var second = new SceneObject("second").AddComponent<Probe>();
        var third = new SceneObject("third").AddComponent<Probe>();
        first.OnUpdateDo = _ => Object.Destroy(second.SceneObject);
        // The callback is already set, so second dies in this frame. The asserted frame calls
        // Destroy on it again, which adds no entry.
        test.Step(0.01f);
        Journal.Clear();

        test.Step(0.01f);

        Assert.Equal(["first.Update", "third.Update", "first.LateUpdate", "third.LateUpdate"], Journal.Entries);
        Assert.True(third.IsAlive);
    }

    [Fact]
    public void AComponentThatDestroysItsOwnObjectInUpdateRunsItsHooksAtOnce()
    {
        using var test = TestHost.Create();
        var probe = new SceneObject("a").AddComponent<Probe>();
        probe.OnUpdateDo = p => Object.Destroy(p.SceneObject);
        Journal.Clear();

        test.Step(0.01f);
        test.Step(0.01f);

        // LateUpdate is missing because the object died during Update, and the second Step adds
        // nothing.
        Assert.Equal(["a.Start", "a.Update", "a.OnDisable", "a.OnDestroy"], Journal.Entries);
    }

    [Fact]
    public void DestroyingOneComponentLeavesTheObjectAndItsOtherComponents()
    {
        using var test = TestHost.Create();
        var node = new SceneObject("a");
        var first = node.AddComponent<Probe>();
        var other = node.AddComponent<OtherProbe>();
        // Label replaces the object name in Journal entries; without it both probes would write as
        // "a".
        other.Label = "other";
        test.Step(0.01f);
        Journal.Clear();

        Object.Destroy(first);

        Assert.Equal(["a.OnDisable", "a.OnDestroy"], Journal.Entries);
        Assert.True(node.IsAlive);
        Assert.False(first.IsAlive);
        Assert.Same(other, node.GetComponent<Probe>());
        // Transform counts as a component, so the list holds it and two probes until Step drops
        // the dead one.
        Assert.Equal(3, node._components.Count);

        test.Step(0.01f);
        Assert.Equal(2, node._components.Count);
        Assert.Equal(["a.OnDisable", "a.OnDestroy", "other.Update", "other.LateUpdate"], Journal.Entries);
    }

    [Fact]
    public void AnObjectThatNeverWokeIsDestroyedWithoutHooks()
    {
        using var test = TestHost.Create();
        var node = new SceneObject("a");
        // Deactivating before AddComponent keeps the probe from waking, so there is no hook to
        // pair with OnDisable or OnDestroy.
        node.SetActive(false);
        node.AddComponent<Probe>();

        Object.Destroy(node);
        Object.Destroy(node);

        Assert.Empty(Journal.Entries);
        Assert.False(node.IsAlive);
    }

    [Fact]
    public void ATransformCannotBeDestroyedAlone()
    {
        using var test = TestHost.Create();
        using var logs = new LogCapture();
        var node = new SceneObject("a");

        Object.Destroy(node.Transform);

        Assert.True(node.Transform.IsAlive);
        Assert.Equal(1, logs.Count(LogType.Error));
    }

    [Fact]
    public void AddingAComponentToADestroyedObjectLogsAndGivesADeadComponent()
    {
        using var test = TestHost.Create();
        using var logs = new LogCapture();
        var node = new SceneObject("a");
        Object.Destroy(node);

        // The call returns a dead component rather than null or an exception, so callers can go on
        // using the reference.
        var probe = node.AddComponent<Probe>();

        Assert.False(probe.IsAlive);
        Assert.Empty(Journal.Entries);
        Assert.Equal(1, logs.Count(LogType.Error));
    }

    [Fact]
    public void DisposingTheHostDestroysEveryObject()
    {
        // No using here, because Dispose is itself the step under test.
        var test = TestHost.Create();
        var node = new SceneObject("a");
        node.AddComponent<Probe>();
        var kept = new SceneObject("kept");
        kept.AddComponent<Probe>();
        kept.KeepAcrossScenes();
        Journal.Clear();

        test.Dispose();

        Assert.False(node.IsAlive);
        Assert.False(kept.IsAlive);
        // The object in the active scene goes before the kept one.
        Assert.Equal(["a.OnDisable", "a.OnDestroy", "kept.OnDisable", "kept.OnDestroy"], Journal.Entries);
        Assert.Null(EngineHost.Current);
    }
}
