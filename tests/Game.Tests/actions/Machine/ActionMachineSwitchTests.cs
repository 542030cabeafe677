/*
 * Checks how an ActionMachine takes, ranks and applies state changes. ChangeState only records a
 * request and returns whether it was accepted; the switch itself happens in the next LogicUpdate,
 * which also advances frames, sets eventTypes and fires the callbacks. The tests therefore request
 * first, step second, and then read the state name, frame index, flags or durations. They also
 * cover updates of zero or two frames, looping, automatic next states and the messages of faults.
 */
using Orvel;
using Orvel.AM;

namespace Game.Tests.Actions.Machine;

using static Actions.MachineFixture;

public sealed class ActionMachineSwitchTests : IDisposable
{
    private const float Dt = 1f / 30f;
    private readonly MachineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The count is the number of frames played in one update: 0 applies requests without playing a
    /// frame, and 2 can finish one state and begin the next.
    /// </summary>
    private static void Step(ActionMachine machine, int updateCnt = 1) => machine.LogicUpdate(Dt, Dt, updateCnt);

    [Theory]
    [InlineData(100, 100, "B")]
    [InlineData(100, 200, "B")]
    [InlineData(100, 50, "A")]
    [InlineData(0, 0, "B")]
    public void Of_two_requests_in_one_step_the_later_wins_unless_its_priority_is_lower(int first, int second, string expected)
    {
        var machine = fixture.Machine(State("Idle", 4, loop: true), State("A", 4, loop: true), State("B", 4, loop: true));

        Assert.True(machine.ChangeState("A", first));
        // The second request is accepted when its priority is at least that of the pending one. So
        // 100 after 100 replaces A, while 50 after 100 returns false and leaves A pending.
        Assert.Equal(expected == "B", machine.ChangeState("B", second));
        Step(machine);

        Assert.Equal(expected, machine.stateName);
    }

    [Theory]
    [InlineData("A", -1, false)]
    [InlineData("", 10, false)]
    [InlineData(null, 10, false)]
    [InlineData("Idle", 10, false)]
    [InlineData("A", 0, true)]
    public void A_request_is_refused_when_negative_empty_or_the_current_state(string? name, int priority, bool accepted)
    {
        var machine = fixture.Machine(State("Idle", 4, loop: true), State("A", 4, loop: true));

        // Zero is the lowest priority accepted. Naming the current state is refused because
        // isReplay is not set.
        Assert.Equal(accepted, machine.ChangeState(name, priority));
        Step(machine);

        Assert.Equal(accepted ? "A" : "Idle", machine.stateName);
    }

    [Fact]
    public void Replay_restarts_the_current_state_and_rebuilds_its_nodes()
    {
        var window = fixture.Window("w", 0, 10, window: false);
        var machine = fixture.Machine(State("Idle", 4, loop: true, actions: window));
        Step(machine);
        Step(machine);
        fixture.Journal.Clear();

        // With isReplay the current state is accepted as a target and goes through a full switch,
        // although its name stays the same.
        Assert.True(machine.ChangeState("Idle", 5, isReplay: true));
        Step(machine);

        Assert.Equal(ActionMachineEvent.StateChanged | ActionMachineEvent.AnimChanged | ActionMachineEvent.FrameChanged, machine.eventTypes);
        Assert.Equal(0, machine.GetStateFrameIndex());
        // The old node exits while the index is -1, and a new life then enters at frame 0 in the
        // same update.
        Assert.Equal(["w:exit@-1", "w:enter@0", "w:update@0"], fixture.Journal.Of("w").Where(l => !l.Contains("fixed") && !l.Contains("late")));
    }

    [Fact]
    public void A_state_plays_its_frames_then_its_next_state_in_the_following_update()
    {
        var machine = fixture.Machine(State("A", 3, next: "B"), State("B", 2, loop: true));
        var flags = new List<ActionMachineEvent>();
        var indices = new List<int>();

        for (int i = 0; i < 4; i++)
        {
            Step(machine);
            flags.Add(machine.eventTypes);
            indices.Add(machine.GetStateFrameIndex());
        }

        // Frames 0, 1 and 2 of A take three updates. The third raises StateLastFrame, and only the
        // fourth switches to B and plays its frame 0.
        Assert.Equal([0, 1, 2, 0], indices);
        Assert.Equal(ActionMachineEvent.FrameChanged | ActionMachineEvent.StateLastFrame, flags[2]);
        Assert.Equal(ActionMachineEvent.StateChanged | ActionMachineEvent.AnimChanged | ActionMachineEvent.FrameChanged, flags[3]);
        Assert.Equal("B", machine.stateName);
        // A lasted three updates of Dt. The last argument is the number of decimal places
        // compared.
        Assert.Equal(3 * Dt, machine.PrevStateDuration("A"), 5);
    }

    [Fact]
    public void Two_frames_in_one_update_apply_a_change_raised_by_the_first()
    {
        var machine = fixture.Machine(State("A", 3, next: "B"), State("B", 2, loop: true));
        Step(machine, 2);

        // The first update played frames 0 and 1. This one plays frame 2, which requests B, and
        // then applies that request before its second frame, so it ends on frame 0 of B.
        Step(machine, 2);

        Assert.Equal("B", machine.stateName);
        Assert.Equal(0, machine.GetStateFrameIndex());
        // Flags add up over the frames of one update, so the last frame of A and the switch to B
        // show together. HasFlag needs all three bits to be set.
        Assert.True(machine.eventTypes.HasFlag(ActionMachineEvent.StateLastFrame | ActionMachineEvent.StateChanged | ActionMachineEvent.FrameChanged));
    }

    [Fact]
    public void An_update_of_no_frames_applies_requests_and_steps_the_global_actions()
    {
        var global = fixture.Window("g", 0, 0, window: false);
        var machine = fixture.Machine([global], State("Idle", 4, loop: true), State("A", 4, loop: true));
        machine.ChangeState("A", 1);

        Step(machine, 0);

        Assert.Equal("A", machine.stateName);
        // No frame of A has been played, so the index stays at -1 and FrameChanged is missing from
        // the flags.
        Assert.Equal(-1, machine.GetStateFrameIndex());
        Assert.Equal(ActionMachineEvent.StateChanged | ActionMachineEvent.AnimChanged, machine.eventTypes);
        Assert.Contains("g:update@-1", fixture.Journal.Lines);
    }

    [Theory]
    [InlineData(1, 0, 0, false)]
    [InlineData(4, 3, 0, false)]
    [InlineData(5, 0, 1, true)]
    [InlineData(8, 3, 1, true)]
    [InlineData(9, 0, 2, true)]
    public void A_looping_state_wraps_its_index_and_counts_its_passes(int updates, int index, int loops, bool reachedLast)
    {
        var machine = fixture.Machine(State("Loop", 4, loop: true));

        for (int i = 0; i < updates; i++)
            Step(machine);

        // After n updates the index is (n - 1) % 4 and the loop count (n - 1) / 4. For n = 8 that
        // gives index 3 and one completed pass.
        Assert.Equal(index, machine.GetStateFrameIndex());
        Assert.Equal(loops, machine.GetStateLoopCnt());
        // This is still false on frame 3 of the first pass (4 updates) and turns true with the
        // first wrap. It then stays true on the later frames tested, so it does not mean that the
        // current frame is the last.
        Assert.Equal(reachedLast, machine.IsReachLastFrame());
        Assert.Same(machine.GetStateConfig()!.frames[index], machine.GetStateFrame());
    }

    [Fact]
    public void Change_callbacks_fire_per_switch_and_once_listeners_for_one_switch_only()
    {
        var machine = fixture.Machine(State("Idle", 4, loop: true), State("A", 4, loop: true));
        var seen = new List<string>();
        machine.onChangeStateCallBack += (from, to) => seen.Add("change " + from + ">" + to);
        machine.onChangeStateCompleteCallBack += (from, to) => seen.Add("done " + from + ">" + to + " " + machine.stateName);
        // This listener adds another while it is being called. The added one must run neither in
        // this switch nor in the next, so its text is absent from the expected list.
        machine.onChangeStateCallBackOnce += (from, to) =>
        {
            seen.Add("once " + from + ">" + to);
            machine.onChangeStateCallBackOnce += (_, _) => seen.Add("added during the call");
        };

        machine.ChangeState("A", 1);
        Step(machine);
        machine.ChangeState("Idle", 1);
        Step(machine);

        // The order within a switch is change, once, done. The done listener already sees the new
        // state name.
        Assert.Equal(["change Idle>A", "once Idle>A", "done Idle>A A", "change A>Idle", "done A>Idle Idle"], seen);
    }

    [Fact]
    public void A_change_callback_may_replace_the_request()
    {
        var machine = fixture.Machine(State("Idle", 4, loop: true), State("A", 4, loop: true), State("B", 4, loop: true));
        // The callback runs before the target is final, so its request for B at priority 5
        // overrides the pending A at priority 1 within the same update.
        machine.onChangeStateCallBack += (_, to) => { if (to == "A") machine.ChangeState("B", 5); };

        machine.ChangeState("A", 1);
        Step(machine);

        Assert.Equal("B", machine.stateName);
    }

    [Fact]
    public void Update_callback_fires_on_frames_of_a_looping_state_other_than_its_last()
    {
        var machine = fixture.Machine(State("Loop", 3, loop: true));
        int calls = 0;
        machine.onUpdateStateCallBack += _ => calls++;

        for (int i = 0; i < 6; i++)
            Step(machine);

        // The indices are 0 1 2 0 1 2. Index 2 is the last frame and fires nothing, which leaves
        // four calls.
        Assert.Equal(4, calls);
    }

    [Theory]
    [InlineData("missing machine")]
    [InlineData("missing state")]
    [InlineData("past the frames")]
    [InlineData("change anim")]
    public void Faults_raise_their_messages(string fault)
    {
        ActionMachine machine;
        string expected;
        Action act;
        // Each arm does its setup at once and puts only the failing call in act, so an exception
        // from the setup is not mistaken for the expected fault.
        switch (fault)
        {
            case "missing machine":
                machine = new ActionMachine();
                act = () => machine.Initialize("Nobody", null);
                expected = "状态机配置 Nobody 未找到";
                break;
            case "missing state":
                // The config exists, but its first state is not among its states, so the lookup
                // gets past the machine and fails on the state.
                fixture.Configs["Lost"] = new MachineConfig { firstStateName = "Nope", states = [State("Idle", 1)] };
                machine = new ActionMachine();
                act = () => machine.Initialize("Lost", null);
                expected = "状态机配置 Lost 中的 Nope 未找到";
                break;
            case "past the frames":
                // A has two frames, no loop and no next state. Two steps play frames 0 and 1, and
                // the third reaches index 2, which equals the limit.
                machine = fixture.Machine(State("A", 2));
                Step(machine);
                Step(machine);
                act = () => Step(machine);
                expected = "当前状态 A 帧序号 2 超过上限 2";
                break;
            default:
                machine = fixture.Machine(State("A", 2));
                act = () => machine.ChangeAnim(0, 1f);
                expected = "功能未测试通过，请勿调用";
                break;
        }

        var e = Assert.Throws<RuntimeException>(act);

        Assert.Equal(RuntimeException.Tag + expected, e.Message);
    }

    [Fact]
    public void Clean_change_state_drops_the_request_and_the_durations()
    {
        var machine = fixture.Machine(State("Idle", 4, loop: true), State("A", 4, loop: true));
        Step(machine);
        Step(machine);
        machine.ChangeState("A", 1);
        Step(machine);
        // Idle played two frames before the switch. Checking this first shows that the later zero
        // comes from the clean-up.
        Assert.Equal(2 * Dt, machine.PrevStateDuration("Idle"), 5);
        machine.ChangeState("Idle", 1);

        machine.CleanChangeState();
        Step(machine);

        Assert.Equal("A", machine.stateName);
        Assert.Equal(0f, machine.PrevStateDuration("Idle"));
        // A had played one frame before the clean-up and plays one after it. A result of Dt and
        // not 2 * Dt shows that the running duration was reset too.
        Assert.Equal(Dt, machine.CurrStateDuration, 5);
    }
}
