/*
 * Checks how ActionMachineHelper supplies action machines with handlers, pooled nodes, machine
 * configs and state configs. xUnit builds the class anew for each test, so each gets its own
 * MachineFixture, whose constructor resets the static registry and installs a loader that reads
 * fixture.Configs; Dispose resets the registry again. The tests lean on that clean start when they
 * expect uids from 1 and loader calls from 0. The nested handler and config classes are
 * deliberately unusable inputs for the refusal theory, while the other tests use the recording
 * configs that stand beside the fixture.
 */
using Orvel;
using Orvel.AM;

namespace Game.Tests.Actions.Nodes;

using static Actions.MachineFixture;

public sealed class ActionMachineHelperTests : IDisposable
{
    private const float Dt = 1f / 30f;
    private readonly MachineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    public sealed class NotAHandler
    {
    }

    /// <summary>
    /// Implements the interface, so it passes the check that stops NotAHandler, but its primary
    /// constructor leaves it without a parameterless one, and the refusal has to come from creating
    /// it.
    /// </summary>
    public sealed class NoDefaultConstructor(int value) : IActionHandler
    {
        public int Value => value;
        public void Enter(ActionNode node) { }
        public void Exit(ActionNode node) { }
        public void Update(ActionNode node, float deltaTime, float timeScale) { }
        public void FixedUpdate(ActionNode node, float fixedDeltaTime, float timeScale) { }
        public void LateFixedUpdate(ActionNode node, float fixedDeltaTime, float timeScale) { }
    }

    [ActionConfig(typeof(NotAHandler))]
    public sealed class WrongHandlerConfig
    {
    }

    [ActionConfig(typeof(NoDefaultConstructor))]
    public sealed class NoConstructorConfig
    {
    }

    public sealed class UnmarkedConfig
    {
    }

    [Fact]
    public void One_handler_serves_every_node_of_a_class_and_each_node_has_its_own_data()
    {
        // With the window switched off the action is not bound to begin and end frames, so its
        // node still holds data when it is read after the update.
        var first = fixture.Machine(State("Idle", 2, loop: true, actions: new RecordConfig { enableBeginEnd = false }));
        var second = fixture.Machine(State("Idle", 2, loop: true, actions: [new RecordConfig { enableBeginEnd = false }, new DerivedRecordConfig()]));
        first.LogicUpdate(Dt, Dt, 1);
        second.LogicUpdate(Dt, Dt, 1);

        var a = first.GetActionNode()[0];
        var b = second.GetActionNode()[0];

        Assert.Same(a.handler, b.handler);
        Assert.IsType<RecordHandler>(second.GetActionNode()[1].handler);
        // DerivedRecordConfig gets a RecordHandler through its base class's attribute, yet a
        // separate instance: sharing goes by config class, not by handler class.
        Assert.NotSame(a.handler, second.GetActionNode()[1].handler);
        Assert.NotNull(a.data);
        Assert.NotSame(a.data, b.data);
    }

    [Fact]
    public void An_inactive_action_runs_no_hook_yet_takes_and_returns_its_data()
    {
        var action = fixture.Window("x", 0, 1);
        action.isActiveAction = false;
        var machine = fixture.Machine(State("Idle", 3, loop: true, actions: action));

        machine.LogicUpdate(Dt, Dt, 1);
        var node = machine.GetActionNode()[0];
        // Kept in a local because the node drops its reference when the 0 to 1 window ends in the
        // second update; resets can then still be read and shows exactly one Reset.
        var data = Assert.IsType<RecordData>(node.data);
        machine.LogicUpdate(Dt, Dt, 1);

        Assert.Empty(fixture.Journal.Lines);
        Assert.Null(node.data);
        Assert.Equal(1, data.resets);
    }

    [Fact]
    public void Nodes_keep_their_uid_through_the_pool_and_new_ones_count_on()
    {
        var nodes = new[] { ActionMachineHelper.CreateActionNode(), ActionMachineHelper.CreateActionNode(), ActionMachineHelper.CreateActionNode() };
        // A mark away from the default of -1, so the later check can tell that the pooled node was
        // cleared.
        nodes[1].beginFrameIndex = 7;

        ActionMachineHelper.RecycleActionNode(nodes[1]);
        var reused = ActionMachineHelper.CreateActionNode();
        var fresh = ActionMachineHelper.CreateActionNode();

        // Uids 1, 2 and 3 go out, node 2 comes back and is handed out again as the same object
        // with its uid, and with the pool empty the next node is new and gets 4.
        Assert.Equal([1, 2, 3], nodes.Select(n => n.uid));
        Assert.Same(nodes[1], reused);
        Assert.Equal((2, -1), (reused.uid, reused.beginFrameIndex));
        Assert.Equal(4, fresh.uid);
    }

    [Fact]
    public void A_config_the_loader_cannot_give_is_asked_again_and_refused_again()
    {
        // The second round shows that a failure is not cached: each request reaches the loader,
        // which gives two calls, and no entry is left under the name.
        for (int i = 0; i < 2; i++)
        {
            var e = Assert.Throws<RuntimeException>(() => ActionMachineHelper.GetMachineConfig("Ghost"));
            Assert.Equal(RuntimeException.Tag + "状态机配置 Ghost 未找到", e.Message);
        }
        Assert.Equal(2, fixture.LoaderCalls);
        Assert.False(ActionMachineHelper.loadedConfig.ContainsKey("Ghost"));
    }

    [Fact]
    public void States_found_once_outlive_the_machine_config_cache()
    {
        var first = State("Idle", 1);
        var duplicate = State("Idle", 2);
        fixture.Configs["Hero"] = new MachineConfig { firstStateName = "Idle", states = [first, duplicate] };
        // Two states share the name Idle, and the lookup gives the first in list order.
        Assert.Same(first, ActionMachineHelper.GetStateConfig("Hero", "Idle"));

        ActionMachineHelper.ClearLoadedConfig();
        fixture.Configs.Clear();

        // The state found earlier is still served though both the config cache and the loader's
        // source are now empty. Run was not looked up before, so that request needs the machine
        // config and fails with the config's message, not one about the state.
        Assert.Same(first, ActionMachineHelper.GetStateConfig("Hero", "Idle"));
        Assert.Throws<RuntimeException>(() => ActionMachineHelper.GetMachineConfig("Hero"));
        var missing = Assert.Throws<RuntimeException>(() => ActionMachineHelper.GetStateConfig("Hero", "Run"));
        Assert.Equal(RuntimeException.Tag + "状态机配置 Hero 未找到", missing.Message);
    }

    [Theory]
    [InlineData(typeof(WrongHandlerConfig), "NotAHandler 类型未继承 IActionHandler 接口")]
    [InlineData(typeof(NoConstructorConfig), "NoDefaultConstructor (the handler of")]
    [InlineData(typeof(UnmarkedConfig), "UnmarkedConfig carries no ActionConfigAttribute")]
    public void A_config_class_without_a_usable_handler_is_refused_at_its_first_node(Type configClass, string expected)
    {
        var config = Activator.CreateInstance(configClass)!;
        fixture.Configs["Bad"] = new MachineConfig { firstStateName = "Idle", states = [State("Idle", 1, actions: config)] };
        var machine = new ActionMachine();

        var e = Assert.Throws<RuntimeException>(() => machine.Initialize("Bad", null));

        Assert.Contains(expected, e.Message);
        // The refusal comes before a node uid is used, so the counter still stands at 0.
        Assert.Equal(0, ActionMachineHelper.NodeUID);
    }

    [Fact]
    public void A_node_names_its_machine_state_class_and_frame()
    {
        // Registered by hand because the name is part of the expected text; fixture.Machine would
        // have called it M0.
        fixture.Configs["Hero"] = new MachineConfig { firstStateName = "Idle", states = [State("Idle", 3, loop: true, actions: new PlainConfig())] };
        var machine = new ActionMachine();
        machine.Initialize("Hero", null);
        machine.LogicUpdate(Dt, Dt, 1);
        machine.LogicUpdate(Dt, Dt, 1);

        // The last part is the state frame: the first update runs frame 0 and the second moves on
        // to 1.
        Assert.Equal("动作节点：Hero-Idle-PlainConfig-1", machine.GetActionNode()[0].ToString());
    }
}
