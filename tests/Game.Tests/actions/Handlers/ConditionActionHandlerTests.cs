/*
 * Checks how ConditionActionHandler selects sub configs on entry, runs the hooks for the selected
 * ones and, if configured, selects again at exit. Holder builds a config with sub configs a, b and
 * c, each gated by its own flag, and Play steps a machine through the window. PickHandler writes
 * each hook to the fixture's journal, which the tests read through Hooks and Value. The number
 * after the equals sign is stamped on entry, so it shows which data object a later hook received.
 */
using Engine;
using Orvel;
using Orvel.AM;

namespace Game.Tests.Actions.Handlers;

public sealed class ConditionActionHandlerTests : IDisposable
{
    readonly MachineFixture fixture = new();
    readonly LogCapture log = new();
    readonly FlagChecker a = new() { pass = true };
    readonly FlagChecker b = new() { pass = true };
    readonly FlagChecker c = new() { pass = true };

    public void Dispose()
    {
        log.Dispose();
        fixture.Dispose();
    }

    PickHolder Holder(bool multi, bool onExit = false) => new()
    {
        beginFrame = 1,
        endFrame = 2,
        MultiSelect = multi,
        ConditionCheckOnExit = onExit,
        journal = fixture.Journal,
        ConditionSelector =
        [
            new PickConfig { id = "a", conditions = [a] },
            new PickConfig { id = "b", conditions = [b] },
            new PickConfig { id = "c", conditions = [c] },
        ],
    };

    /// <summary>Plays frames 0 to 3 of a state holding the window 1 to 2; between enter and exit, then runs.</summary>
    void Play(PickHolder holder, Action? betweenEnterAndExit = null)
    {
        // Six frames leave room for four updates without wrapping, so the window is entered once.
        var machine = fixture.Machine(MachineFixture.State("S", 6, loop: true, actions: holder));
        for (int i = 0; i < 4; i++)
        {
            machine.LogicUpdate(1f / 30f, 1f / 30f, 1);
            // Update 1 has entered the window and not yet left it, so flags changed here can only
            // affect a selection made at exit.
            if (i == 1) betweenEnterAndExit?.Invoke();
        }
    }

    static int Value(string line) => int.Parse(line[(line.IndexOf('=') + 1)..]);

    string[] Hooks(string hook) => fixture.Journal.Lines.Where(l => l.Contains(":" + hook + "=")).ToArray();

    [Fact]
    public void Without_multi_select_only_the_first_passing_sub_config_runs()
    {
        // b and c both pass, so the journal shows that b wins by position and c is left out.
        a.pass = false;
        Play(Holder(multi: false));

        Assert.All(fixture.Journal.Lines, l => Assert.StartsWith("b:", l));
        Assert.Equal(["enter", "fixed", "update", "fixed", "update", "exit"],
            fixture.Journal.Lines.Select(l => l[2..l.IndexOf('=')]));
    }

    [Fact]
    public void Multi_select_runs_every_passing_sub_config_in_order_each_with_its_own_data()
    {
        Play(Holder(multi: true));

        Assert.Equal(["a", "b", "c"], Hooks("enter").Select(l => l[..1]));
        Assert.Equal(["a", "b", "c", "a", "b", "c"], Hooks("update").Select(l => l[..1]));
        var stamps = Hooks("enter").Select(Value).ToArray();
        Assert.Equal(3, stamps.Distinct().Count());
        // Stamps come from a running counter, so they are compared with each other and not with
        // fixed numbers. Equal lists show that each sub config keeps its own data from enter to
        // exit.
        Assert.Equal(stamps, Hooks("exit").Select(Value));
        Assert.Equal(stamps.Concat(stamps), Hooks("update").Select(Value));
    }

    [Fact]
    public void With_nothing_selected_no_hook_runs()
    {
        a.pass = b.pass = c.pass = false;
        Play(Holder(multi: true));

        Assert.Empty(fixture.Journal.Lines);
        Assert.Empty(log.Messages(LogType.Error));
    }

    [Fact]
    public void Reselecting_more_at_exit_gives_the_extra_sub_configs_fresh_data()
    {
        b.pass = c.pass = false;
        // Only a was entered. At exit all three pass: a gets the data from its entry, while b and
        // c, with none to take, get data still at 0 and run exit without an enter.
        Play(Holder(multi: true, onExit: true), () => b.pass = c.pass = true);

        var entered = Value(Hooks("enter").Single());
        Assert.Equal(["a=" + entered, "b=0", "c=0"], Hooks("exit").Select(l => l[..1] + l[(l.IndexOf('='))..]));
        Assert.Empty(log.Messages(LogType.Error));
    }

    [Fact]
    public void Reselecting_fewer_at_exit_pairs_by_position_and_returns_the_rest_without_a_hook()
    {
        // On entry the data lie in the order a, b, c. At exit only b is selected and so takes
        // position 0, receiving the data that a stamped. The two left over get no exit call.
        Play(Holder(multi: true, onExit: true), () => a.pass = c.pass = false);

        var first = Value(Hooks("enter")[0]);
        Assert.Equal(["b:exit=" + first], Hooks("exit"));
        Assert.Empty(log.Messages(LogType.Error));
    }

    [Fact]
    public void Entering_again_before_the_exit_raises()
    {
        var handler = (PickHandler)ActionMachineHelper.GetActionHandler(typeof(PickHolder));
        var node = ActionMachineHelper.CreateActionNode();
        node.config = Holder(multi: false);
        node.actionMachine = fixture.Machine(MachineFixture.State("S", 4, loop: true));
        handler.Enter(node);

        // The first entry is still open, and a node takes a new Enter only after an Exit.
        Assert.Throws<RuntimeException>(() => handler.Enter(node));
    }

    [Fact]
    public void A_config_of_another_class_is_a_cast_failure()
    {
        var handler = (PickHandler)ActionMachineHelper.GetActionHandler(typeof(PickHolder));
        var node = ActionMachineHelper.CreateActionNode();
        // HoldFrames is not the conditional holder that the handler casts to. Exit makes the same
        // cast, so it fails the same way though nothing was entered.
        node.config = new HoldFrames();

        Assert.Throws<InvalidCastException>(() => handler.Enter(node));
        Assert.Throws<InvalidCastException>(() => handler.Exit(node));
    }
}
