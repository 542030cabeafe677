/*
 * Fixes the order of component hooks from Awake to the frame loop, and the state machine behind
 * them. Tests drive objects through AddComponent, SetActive, Enabled and SetParent, advance time
 * with Step, and read the hook names that probes write to the shared Journal. Awake and OnEnable
 * run inside the call that makes a component active, while Start waits for the next frame and runs
 * ahead of its updates. The last two tests look at ComponentState directly, first through ordinary
 * calls and then through Lifecycle.Move.
 */
namespace Engine.Tests.Core;

[Collection("Engine")]
public sealed class LifecycleTests
{
    public LifecycleTests() => Journal.Clear();

    [Fact]
    public void AddComponentOnActiveObjectWakesInsideTheCallAndStartsNextFrame()
    {
        using var test = TestHost.Create();
        var probe = new SceneObject("a").AddComponent<Probe>();

        Assert.Equal(["a.Awake", "a.OnEnable"], Journal.Entries);
        Assert.True(probe.IsActiveAndEnabled);

        test.Step(0.01f);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], Journal.Entries);

        test.Step(0.01f);
        // Skipping the five entries of the first frame shows that Start does not run a second
        // time.
        Assert.Equal(["a.Update", "a.LateUpdate"], Journal.Entries.Skip(5));
    }

    [Fact]
    public void ComponentAddedDuringUpdateWakesAtOnceAndJoinsTheNextFrame()
    {
        using var test = TestHost.Create();
        var spawner = new SceneObject("spawner").AddComponent<Probe>();
        var host = new SceneObject("b");
        spawner.OnUpdateDo = _ =>
        {
            // The guard limits the spawn to the first frame; without it, each later Update would
            // add another probe to b.
            if (Time.FrameCount == 1) host.AddComponent<Probe>();
        };

        test.Step(0.01f);
        // The new probe wakes in the middle of the update pass but gets neither Update nor
        // LateUpdate in this frame.
        Assert.Equal(
            ["spawner.Awake", "spawner.OnEnable", "spawner.Start", "spawner.Update", "b.Awake", "b.OnEnable", "spawner.LateUpdate"],
            Journal.Entries);

        Journal.Clear();
        test.Step(0.01f);
        // Pending Start hooks run before the update pass, so b.Start comes ahead of
        // spawner.Update. After that, b follows spawner in both passes.
        Assert.Equal(["b.Start", "spawner.Update", "b.Update", "spawner.LateUpdate", "b.LateUpdate"], Journal.Entries);
    }

    [Fact]
    public void StartRunsBeforeTheFirstFixedUpdate()
    {
        using var test = TestHost.Create();
        new SceneObject("a").AddComponent<FixedProbe>();
        Journal.Clear();

        // A step of 0.05 seconds covers two fixed ticks here. Start must come before both,
        // although Update runs later in the frame.
        test.Step(0.05f);

        Assert.Equal(["a.Start", "a.FixedUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate"], Journal.Entries);
    }

    [Fact]
    public void ComponentsOfAnInactiveObjectWakeOnFirstActivationParentsFirst()
    {
        using var test = TestHost.Create();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        parent.AddComponent<Probe>();
        // Setting the label after AddComponent works because the parent is inactive; on an active
        // object, Awake would already have been written under the object's name.
        parent.AddComponent<Probe>().Label = "p2";
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Probe>();

        Assert.Empty(Journal.Entries);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        // Awake and OnEnable run as a pair for one component before the next begins: first the
        // parent's components in the order they were added, then the child's.
        Assert.Equal(["p.Awake", "p.OnEnable", "p2.Awake", "p2.OnEnable", "c.Awake", "c.OnEnable"], Journal.Entries);

        Journal.Clear();
        parent.SetActive(false);
        parent.SetActive(true);
        // Awake is absent because it runs once in a life. Disabling also goes parent first, unlike
        // destruction, which goes children first.
        Assert.Equal(["p.OnDisable", "p2.OnDisable", "c.OnDisable", "p.OnEnable", "p2.OnEnable", "c.OnEnable"], Journal.Entries);
    }

    [Fact]
    public void DeactivatingAParentDisablesEverythingBelowAndStopsTheirUpdates()
    {
        using var test = TestHost.Create();
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        var childProbe = child.AddComponent<Probe>();
        test.Step(0.01f);
        Journal.Clear();

        parent.SetActive(false);
        Assert.Equal(["c.OnDisable"], Journal.Entries);
        // ActiveSelf is the object's own switch and stays true. ActiveInHierarchy also needs
        // active ancestors, and the component's Enabled flag is likewise untouched.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(childProbe.Enabled);
        Assert.False(childProbe.IsActiveAndEnabled);

        test.Step(0.01f);
        Assert.Equal(["c.OnDisable"], Journal.Entries);

        parent.SetActive(true);
        test.Step(0.01f);
        // Start is not repeated after reactivation, since it already ran in the frame before the
        // parent was switched off.
        Assert.Equal(["c.OnDisable", "c.OnEnable", "c.Update", "c.LateUpdate"], Journal.Entries);
    }

    [Fact]
    public void ADisabledComponentAwakesButEnablesOnlyWhenSwitchedOn()
    {
        using var test = TestHost.Create();
        var node = new SceneObject("a");
        node.SetActive(false);
        var probe = node.AddComponent<Probe>();
        // Set while the object is inactive, so the probe is already disabled when activation
        // reaches it: it gets Awake, but no OnEnable and no Start.
        probe.Enabled = false;

        node.SetActive(true);
        test.Step(0.01f);
        Assert.Equal(["a.Awake"], Journal.Entries);

        probe.Enabled = true;
        test.Step(0.01f);
        // Start was held back through the earlier frame and runs in the first one after the
        // component is enabled.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], Journal.Entries);
    }

    [Fact]
    public void AComponentDisabledInUpdateSkipsItsLateUpdate()
    {
        using var test = TestHost.Create();
        var probe = new SceneObject("a").AddComponent<Probe>();
        probe.OnUpdateDo = p => p.Enabled = false;
        Journal.Clear();

        test.Step(0.01f);
        test.Step(0.01f);

        // OnDisable runs inside the Update call itself, and the second Step finds nothing to run.
        Assert.Equal(["a.Start", "a.Update", "a.OnDisable"], Journal.Entries);
    }

    [Fact]
    public void ReparentingUnderAnInactiveObjectDisablesAndBackEnables()
    {
        using var test = TestHost.Create();
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var node = new SceneObject("a");
        node.AddComponent<Probe>();
        Journal.Clear();

        // The probe's object keeps its own active flag; its new inactive parent alone turns it
        // off, and leaving that parent turns it on again.
        node.Transform.SetParent(hidden.Transform);
        Assert.False(node.ActiveInHierarchy);
        node.Transform.SetParent(null);
        Assert.True(node.ActiveInHierarchy);

        Assert.Equal(["a.OnDisable", "a.OnEnable"], Journal.Entries);
    }

    [Fact]
    public void ADeactivationInsideOnEnableOfAParentStopsTheChildFromWaking()
    {
        using var test = TestHost.Create();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Probe>();
        // The parent is still inactive, so Child is set before OnEnable reads it.
        parent.AddComponent<DeactivatesChildOnEnable>().Child = child;

        parent.SetActive(true);

        // This helper writes no entries, so an empty Journal proves the child's probe never woke.
        // Activation must therefore read the child's flag after the parent's OnEnable, not before.
        Assert.Empty(Journal.Entries);
        Assert.False(child.ActiveSelf);
    }

    /// <summary>
    /// Changes the hierarchy from within an activation pass, at the point between the parent's
    /// hooks and the child's.
    /// </summary>
    sealed class DeactivatesChildOnEnable : Component
    {
        public SceneObject? Child;

        protected override void OnEnable() => Child?.SetActive(false);
    }

    [Fact]
    public void ComponentsWithoutFrameHooksNeverEnterTheFrameLists()
    {
        using var test = TestHost.Create();
        var plain = new SceneObject("a").AddComponent<Plain>();
        test.Step(0.01f);

        Assert.True(plain.IsActiveAndEnabled);
        Assert.Equal(ComponentHooks.None, plain.Hooks);
        // The flags name the frame hooks a type has; Awake and OnEnable do not count among them.
        Assert.Equal(ComponentHooks.Start | ComponentHooks.Update | ComponentHooks.LateUpdate, new SceneObject("b").AddComponent<Probe>().Hooks);
        // FixedProbe also has a FixedUpdate, and its flags equal NeedsStart.
        Assert.Equal(ComponentHooks.NeedsStart, new SceneObject("c").AddComponent<FixedProbe>().Hooks);
    }

    // What happens to a component with a Start (a Probe), and the state it is in after.
    [Theory]
    [InlineData("added to an inactive object", ComponentState.Created)]
    [InlineData("object activated while the component is disabled", ComponentState.Awake)]
    [InlineData("added to an active object", ComponentState.Pending)]
    [InlineData("disabled before its first frame", ComponentState.Awake)]
    [InlineData("one frame run", ComponentState.Running)]
    [InlineData("disabled after a frame", ComponentState.Disabled)]
    [InlineData("enabled again", ComponentState.Running)]
    [InlineData("destroyed", ComponentState.Destroyed)]
    [InlineData("destroyed before waking", ComponentState.Destroyed)]
    public void Each_step_of_a_life_leaves_the_component_in_one_state(string step, ComponentState expected)
    {
        using var test = TestHost.Create();
        var node = new SceneObject("a");
        // These three cases need the component to stay unwoken after AddComponent, so the object
        // is switched off first.
        if (step is "added to an inactive object" or "object activated while the component is disabled" or "destroyed before waking") node.SetActive(false);
        var probe = node.AddComponent<Probe>();
        // The two "added to" cases have no branch, because AddComponent alone brings them to their
        // expected state.
        switch (step)
        {
            case "object activated while the component is disabled":
                probe.Enabled = false;
                node.SetActive(true);
                break;
            case "disabled before its first frame":
                // The component goes from Pending back to Awake rather than to Disabled, because
                // its Start has not run.
                probe.Enabled = false;
                break;
            case "one frame run":
                test.Step();
                break;
            case "disabled after a frame":
                test.Step();
                probe.Enabled = false;
                break;
            case "enabled again":
                test.Step();
                probe.Enabled = false;
                // After a first frame, enabling leads straight to Running; Pending is just for
                // components that still owe a Start.
                probe.Enabled = true;
                break;
            case "destroyed":
            case "destroyed before waking":
                Object.Destroy(probe);
                break;
        }

        Assert.Equal(expected, probe.State);
        // Pending already counts as active and enabled, since OnEnable has run although Start has
        // not.
        Assert.Equal(expected is ComponentState.Pending or ComponentState.Running, probe.IsActiveAndEnabled);
    }

    /// <summary>
    /// The legal rows form one path: Created, Awake, Pending, Running, Disabled, Destroyed. A
    /// running component must pass through Disabled before Destroyed, which is how OnDisable gets
    /// its turn before OnDestroy. Nothing in the table leaves Destroyed.
    /// </summary>
    [Theory]
    [InlineData(ComponentState.Created, ComponentState.Awake, true)]
    [InlineData(ComponentState.Awake, ComponentState.Pending, true)]
    [InlineData(ComponentState.Pending, ComponentState.Running, true)]
    [InlineData(ComponentState.Running, ComponentState.Disabled, true)]
    [InlineData(ComponentState.Disabled, ComponentState.Destroyed, true)]
    [InlineData(ComponentState.Created, ComponentState.Running, false)]
    [InlineData(ComponentState.Awake, ComponentState.Disabled, false)]
    [InlineData(ComponentState.Pending, ComponentState.Disabled, false)]
    [InlineData(ComponentState.Running, ComponentState.Awake, false)]
    [InlineData(ComponentState.Running, ComponentState.Destroyed, false)]
    [InlineData(ComponentState.Disabled, ComponentState.Awake, false)]
    [InlineData(ComponentState.Destroyed, ComponentState.Awake, false)]
    [InlineData(ComponentState.Destroyed, ComponentState.Running, false)]
    public void An_illegal_move_is_refused_with_one_logged_error(ComponentState from, ComponentState to, bool legal)
    {
        using var test = TestHost.Create();
        using var log = new LogCapture();
        var probe = new SceneObject("a").AddComponent<Probe>();
        // Writes the field directly, past Move, so that a row can begin in any state without
        // living through the earlier ones.
        probe._state = from;

        bool moved = Lifecycle.Move(probe, to);

        Assert.Equal(legal, moved);
        // A refused move leaves the old state in place.
        Assert.Equal(legal ? to : from, probe.State);
        // The message text is compared whole, so the object name, type name and both states are
        // part of what a change to Move must keep.
        Assert.Equal(legal ? [] : ["Illegal lifecycle move of a (Probe): " + from + " to " + to], log.Messages(LogType.Error));
        // Disposing the host destroys the objects that remain, so the probe with its hand-set
        // state is marked as already destroyed first.
        probe._state = ComponentState.Destroyed;
    }
}
