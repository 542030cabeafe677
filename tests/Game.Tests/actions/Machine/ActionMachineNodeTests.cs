/*
 * Drives an ActionMachine one logic frame at a time and checks when action nodes get their enter,
 * fixed, update, late and exit hooks. The test configs write lines such as "w:enter@1" to the
 * fixture's journal, where the number follows the machine's frame index, and the tests compare
 * those lines in order. Covered are the nodes of the current state, global nodes, and the nodes
 * that DoStateOnce runs on the spot. The index is -1 before the first frame and again during a
 * state switch, so "@-1" marks hooks called there.
 */
using Orvel.AM;

namespace Game.Tests.Actions.Machine;

using static Actions.MachineFixture;

public sealed class ActionMachineNodeTests : IDisposable
{
    private const float Dt = 1f / 30f;
    private readonly MachineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private static void Step(ActionMachine machine) => machine.LogicUpdate(Dt, Dt, 1);

    /// <summary>
    /// Keeps the enter, update and exit lines of one action and cuts the id off, so "w:enter@1"
    /// becomes "enter@1". The fixed and late lines are dropped because they would add entries to
    /// each frame without saying more about the window.
    /// </summary>
    private string Hooks(string id) =>
        string.Join(" ", fixture.Journal.Of(id).Where(static l => !l.Contains(":fixed") && !l.Contains(":late")).Select(static l => l[(l.IndexOf(':') + 1)..]));

    // Ten updates of a looping four-frame state (indices 0123 0123 01), then a switch away.
    [Theory]
    [InlineData(1, 2, false, true, "enter@1 update@1 update@2 exit@2")]
    [InlineData(1, 2, true, true, "enter@1 update@1 update@2 exit@2 enter@1 update@1 update@2 exit@2 enter@1 update@1 exit@-1")]
    [InlineData(2, 2, true, true, "enter@2 update@2 exit@2 enter@2 update@2 exit@2")]
    [InlineData(3, 1, true, true, "enter@3 update@3 update@0 update@1 exit@1 enter@3 update@3 update@0 update@1 exit@1")]
    [InlineData(0, 10, true, true, "enter@0 update@0 update@1 update@2 update@3 exit@0 enter@0 update@0 update@1 update@2 update@3 exit@0 enter@0 update@0 update@1 exit@-1")]
    [InlineData(1, 0, true, false, "enter@1 update@1 update@2 update@3 update@0 update@1 update@2 update@3 update@0 update@1 exit@-1")]
    public void Windows_enter_and_exit_by_the_node_rule(int begin, int end, bool loop, bool window, string expected)
    {
        // With begin 3 and end 1 the window wraps round the loop: it opens at 3, updates at 3, 0
        // and 1, and exits at 1. An end of 10 lies past the four frames, so the node exits at 0
        // when the loop wraps and enters again there. With window false the end is ignored and the
        // node stays open across passes.
        var action = fixture.Window("w", begin, end, loop, window);
        var machine = fixture.Machine(State("Loop", 4, loop: true, actions: action), State("Other", 4, loop: true));

        for (int i = 0; i < 10; i++)
            Step(machine);
        // The switch closes a node that is still open, at index -1. A node whose window has
        // already ended gets no second exit.
        machine.ChangeState("Other", 1);
        Step(machine);

        Assert.Equal(expected, Hooks("w"));
    }

    [Fact]
    public void An_action_without_a_window_config_runs_from_the_first_frame_to_the_state_end()
    {
        var plain = new PlainConfig { journal = fixture.Journal };
        var machine = fixture.Machine(State("Idle", 2, next: "B", actions: plain), State("B", 2, loop: true));

        // Idle has two frames, so the third step is the switch to B, which is where the exit at -1
        // comes from.
        for (int i = 0; i < 3; i++)
            Step(machine);

        Assert.Equal(["p:enter@0", "p:update@0", "p:update@1", "p:exit@-1"], fixture.Journal.Of("p"));
    }

    [Fact]
    public void State_nodes_run_fixed_hooks_before_the_frame_and_global_nodes_only_once_per_life()
    {
        var state = fixture.Window("s", 0, 0, window: false);
        var global = fixture.Window("g", 0, 0, window: false);
        var machine = fixture.Machine([global], State("Loop", 4, loop: true, actions: state));

        for (int i = 0; i < 3; i++)
            Step(machine);

        // The fixed hook runs before the index moves on, so the second step logs fixed@0 and then
        // update@1.
        Assert.Equal(["s:enter@0", "s:fixed@0", "s:update@0", "s:late@0", "s:fixed@0", "s:update@1", "s:late@1", "s:fixed@1", "s:update@2", "s:late@2"],
            fixture.Journal.Of("s"));
        // Global nodes run ahead of the frame step and see the previous index: -1, 0, 1. Their
        // fixed and late hooks appear in the first step only.
        Assert.Equal(["g:enter@-1", "g:fixed@-1", "g:update@-1", "g:late@-1", "g:update@0", "g:update@1"], fixture.Journal.Of("g"));
    }

    [Fact]
    public void Do_state_once_of_another_state_runs_its_actions_once_and_fires_its_callbacks()
    {
        // This window lies outside the two frames of Burst, yet the node still enters, updates and
        // exits, so DoStateOnce does not wait for the window.
        var once = fixture.Window("o", 5, 6);
        var plain = new PlainConfig { journal = fixture.Journal };
        var machine = fixture.Machine(State("Idle", 4, loop: true), State("Burst", 2, actions: [once, plain]));
        Step(machine);
        var seen = new List<string>();
        machine.onDoStateOnceCallBack += name => seen.Add("each " + name);
        machine.onDoStateOnceCallBackOnce += name => seen.Add("once " + name);
        var flags = machine.eventTypes;

        machine.DoStateOnce("Burst");
        machine.DoStateOnce("Burst");

        Assert.Equal(["o:enter@0", "o:update@0", "o:exit@0", "o:enter@0", "o:update@0", "o:exit@0"], fixture.Journal.Of("o"));
        Assert.Equal(["p:enter@0", "p:update@0", "p:exit@0", "p:enter@0", "p:update@0", "p:exit@0"], fixture.Journal.Of("p"));
        Assert.Equal(["each Burst", "once Burst", "each Burst"], seen);
        // Running Burst once is not a state change: the machine stays in Idle at frame 0 with the
        // same event flags.
        Assert.Equal(("Idle", 0, flags), (machine.stateName, machine.frameIndex, machine.eventTypes));
    }

    [Fact]
    public void Do_state_once_of_the_current_state_exits_an_updating_node_first_and_fires_nothing()
    {
        var windowless = fixture.Window("w", 0, 0, window: false);
        var machine = fixture.Machine(State("Idle", 4, loop: true, actions: windowless));
        Step(machine);
        var node = machine.GetActionNode()[0];
        var data = (RecordData)node.data!;
        bool fired = false;
        machine.onDoStateOnceCallBack += _ => fired = true;
        // Drops the lines of the first step, so the journal opens with the exit that DoStateOnce
        // forces on the running node.
        fixture.Journal.Clear();

        machine.DoStateOnce("Idle");
        Step(machine);
        Step(machine);

        // The first exit ends the running life and the rest is the single run. The two later steps
        // add nothing, so the node is not reopened.
        Assert.Equal("exit@0 enter@0 update@0 exit@0", Hooks("w"));
        Assert.False(fired);
        Assert.False(node.isUpdating);
        Assert.True(data.resets > 0);
    }

    [Fact]
    public void A_nested_do_state_once_takes_its_own_node_list()
    {
        var inner = fixture.Window("i", 0, 0);
        var outer = fixture.Window("o", 0, 0);
        var after = fixture.Window("z", 0, 0);
        ActionMachine? machine = null;
        // Starts Inner while Outer is inside its first enter hook. The variable is declared
        // earlier because the lambda has to capture it before the machine exists.
        outer.onEnter = _ => machine!.DoStateOnce("Inner");
        machine = fixture.Machine(State("Idle", 4, loop: true), State("Outer", 1, actions: [outer, after]), State("Inner", 1, actions: inner));

        machine.DoStateOnce("Outer");

        // Inner finishes before the first node of Outer updates, and z still runs afterwards, so
        // the nested call has not disturbed the list Outer is walking. No step was made, hence -1.
        Assert.Equal(["o:enter@-1", "i:enter@-1", "i:update@-1", "i:exit@-1", "o:update@-1", "o:exit@-1", "z:enter@-1", "z:update@-1", "z:exit@-1"],
            fixture.Journal.Lines);
    }

    [Fact]
    public void Destroy_exits_every_updating_node_and_drops_the_ranges()
    {
        var state = fixture.Window("s", 0, 0, window: false);
        var global = fixture.Window("g", 0, 0, window: false);
        var machine = fixture.Machine([global], State("Loop", 4, loop: true, actions: state));
        Step(machine);

        machine.Destroy();

        // Neither node has a window end, so it is Destroy that closes them.
        Assert.Contains("s:exit@0", fixture.Journal.Lines);
        Assert.Contains("g:exit@0", fixture.Journal.Lines);
        Assert.Empty(machine.GetActionNode());
        Assert.Empty(machine.GetAttackRanges());
    }
}
