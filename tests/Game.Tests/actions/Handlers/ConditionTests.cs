/*
 * Checks when a ConditionConfig moves its machine to another state: directly, held back until a
 * later frame, onto the state already playing, or not at all. Machine builds a looping state A
 * holding the condition and a state B to go to. Each Step is one logic update, and the first plays
 * frame 0. The tests read the state name and frame index after each update, so they pin the exact
 * update in which a change shows.
 */
using Character;
using Engine;
using Orvel.AM;

namespace Game.Tests.Actions.Handlers;

public sealed class ConditionTests : IDisposable
{
    readonly MachineFixture fixture = new();
    readonly LogCapture log = new();
    /// <summary>
    /// Starts false, so a condition holding it requests nothing until a test sets it.
    /// </summary>
    readonly FlagChecker flag = new();

    public void Dispose()
    {
        log.Dispose();
        fixture.Dispose();
    }

    ActionMachine Machine(ConditionConfig condition) =>
        fixture.Machine(MachineFixture.State("A", 8, loop: true, actions: condition), MachineFixture.State("B", 3, loop: true));

    static void Step(ActionMachine machine) => machine.LogicUpdate(1f / 30f, 1f / 30f, 1);

    [Fact]
    public void A_request_without_delay_lets_the_current_state_play_one_more_frame()
    {
        var machine = Machine(new ConditionConfig { StateName = "B", beginFrame = 0, endFrame = 7, Checker = [flag] });
        for (int i = 0; i < 3; i++) Step(machine);

        flag.pass = true;
        // The request is made in this update, yet the update still plays frame 3 of A. B starts at
        // its frame 0 in the next one.
        Step(machine);
        Assert.Equal(("A", 3), (machine.stateName, machine.GetStateFrameIndex()));
        Step(machine);
        Assert.Equal(("B", 0), (machine.stateName, machine.GetStateFrameIndex()));
    }

    [Fact]
    public void A_delayed_request_latched_on_entry_is_made_in_the_update_playing_the_frame_after_the_force_frame()
    {
        var machine = Machine(new ConditionConfig
        {
            StateName = "B", beginFrame = 2, endFrame = 5, DelayInvoke = true, ForceFrameIndex = 3, Checker = [flag],
        });
        var played = new List<(string, int)>();
        for (int i = 0; i < 6; i++)
        {
            // The checkers pass only while frame 2 is entered.
            flag.pass = i == 2;
            Step(machine);
            played.Add((machine.stateName, machine.GetStateFrameIndex()));
        }

        // The flag is true for frame 2 alone, so the request survives only by being latched. It is
        // made while frame 4 plays, and B follows one update later.
        Assert.Equal([("A", 0), ("A", 1), ("A", 2), ("A", 3), ("A", 4), ("B", 0)], played);
    }

    /// <summary>
    /// Updates count from 1, so frame 2 plays in update 3. Force 0 is already past on entry: the
    /// request falls in update 3 and B plays in update 4. Force 3 is requested in update 5, so B
    /// plays in update 6. Window 4-4 is entered in update 5 and also gives 6, its force frame 9
    /// playing no part.
    /// </summary>
    [Theory]
    // window, force frame, updates until the new state plays (0: not within the state's first pass)
    [InlineData(2, 5, 0, 4)] // latched and requested in the entering update
    [InlineData(2, 5, 3, 6)]
    [InlineData(4, 4, 9, 6)] // a one-frame window reads its end frame
    [InlineData(2, 5, 5, 0)] // the hook never reads the end frame of a longer window
    public void A_delayed_request_waits_for_the_force_frame_or_the_end_frame(int begin, int end, int force, int updates)
    {
        var machine = Machine(new ConditionConfig
        {
            StateName = "B", beginFrame = begin, endFrame = end, DelayInvoke = true, ForceFrameIndex = force, Checker = [flag],
        });
        flag.pass = true;
        int played = 0;
        // A has 8 frames, so eight updates are one pass and the window cannot open a second time.
        for (int i = 1; i <= 8 && played == 0; i++)
        {
            Step(machine);
            if (machine.stateName == "B") played = i;
        }

        Assert.Equal(updates, played);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 0)]
    public void Requesting_the_current_state_restarts_it_only_with_replay(bool replay, int frameAfterFourUpdates)
    {
        // The empty checker list passes in each update. Without replay these requests change
        // nothing and four updates reach frame 3; with it A is back at frame 0.
        var machine = Machine(new ConditionConfig { StateName = "A", beginFrame = 0, endFrame = 7, IsReplay = replay, Checker = [] });
        for (int i = 0; i < 4; i++) Step(machine);

        Assert.Equal(("A", frameAfterFourUpdates), (machine.stateName, machine.GetStateFrameIndex()));
    }

    [Fact]
    public void A_delay_without_a_window_is_logged_and_the_node_still_runs()
    {
        // Without a window there is no end frame to wait for. The delay is reported once and then
        // has no effect: B plays in the second update, as after an undelayed request.
        var machine = Machine(new ConditionConfig { StateName = "B", enableBeginEnd = false, DelayInvoke = true, Checker = [flag] });
        flag.pass = true;
        Step(machine);
        Step(machine);

        var error = Assert.Single(log.Messages(LogType.Error));
        Assert.StartsWith(Condition.DelayWithoutWindowMessage + "动作节点：M0-A-ConditionConfig-0", error);
        Assert.Equal("B", machine.stateName);
    }

    [Fact]
    public void An_inactive_condition_requests_nothing()
    {
        // The empty checker list would pass, so only isActiveAction holds the request back. Four
        // updates are enough, as an active condition would switch in the second.
        var machine = Machine(new ConditionConfig { StateName = "B", beginFrame = 0, endFrame = 7, isActiveAction = false, Checker = [] });
        for (int i = 0; i < 4; i++) Step(machine);

        Assert.Equal("A", machine.stateName);
    }
}
