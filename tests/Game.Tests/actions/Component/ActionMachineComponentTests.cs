/*
 * Tests the component that drives a character's action machine, and the tables of state names and
 * hashes that go with it. Component builds an enemy with a machine from a config registered in the
 * fixture, and the tests then call UpdateLogic with a step of 1/30 second. They cover when a frame
 * is played, how a slow update period changes the time scale, how the death end is raised, how
 * faults are logged and what destruction cleans up. The probe config and handler at the top record
 * the time scale that reaches an action.
 */
using Engine;
using Orvel;
using Orvel.AM;

namespace Game.Tests.Actions.Component;

/// <summary>Records the time scale every update of the node sees.</summary>
[ActionConfig(typeof(ScaleProbeHandler))]
public sealed class ScaleProbeConfig
{
    /// <summary>
    /// Kept on the config instance, so the test that created it can read the values after the run
    /// without reaching into the machine.
    /// </summary>
    public List<float> timeScales = [];
}

public sealed class ScaleProbeHandler : BaseActionHandler<RecordData>
{
    public override void OnUpdate(ActionNode node, float deltaTime, float timeScale) =>
        ((ScaleProbeConfig)node.config!).timeScales.Add(timeScale);
}

public sealed class ActionMachineComponentTests : IDisposable
{
    const float Step = 1f / 30f;

    readonly Characters.CharacterWorld world = new();
    readonly MachineFixture fixture = new();
    readonly LogCapture log = new();

    public void Dispose()
    {
        // The record of faults already logged is static. Without clearing it, a fault met in one
        // test could stay silent in the next.
        ActionMachineComponent.ClearLoggedFaults();
        log.Dispose();
        fixture.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// The component is added to the enemy before the config name is set. Setting the name creates
    /// the machine and raises when the config is unknown, so that error comes out of this helper.
    /// </summary>
    ActionMachineComponent Component(string configName, bool viewReady = true)
    {
        var enemy = world.Add<Enemy>(0f, 0f, aoi: false);
        enemy.IsViewObjReady = viewReady;
        var component = new ActionMachineComponent();
        enemy.AddChild(component);
        enemy.actionMachineComponent = component;
        component.SetConfigName(configName);
        return component;
    }

    [Fact]
    public void A_character_whose_view_is_not_ready_does_not_step_its_machine()
    {
        var component = Component(fixture.Add([], MachineFixture.State("Idle", 4, loop: true)), viewReady: false);
        for (int i = 0; i < 5; i++) component.UpdateLogic(Step);

        // The index is still -1, its value before the first frame is played, so none of the five
        // updates reached the machine.
        Assert.Equal(-1, component.ActionMachine!.frameIndex);
    }

    [Fact]
    public void A_throttled_machine_plays_a_frame_about_every_third_step_with_a_tenth_of_a_second_per_frame()
    {
        var probe = new ScaleProbeConfig();
        var component = Component(fixture.Add([], MachineFixture.State("Idle", 40, loop: true, actions: probe)));
        component.ChangeLogicUpdateTime(ActionMachineComponent.SlowUpdateTime);
        // Sets the counter to a known start, because the slow mode may otherwise begin at a random
        // point of its period.
        component.logicUpdateTimeCount = 0f;
        var playedAt = new List<int>();
        for (int i = 0; i < 30; i++)
        {
            int before = component.ActionMachine!.frameIndex;
            component.UpdateLogic(Step);
            if (component.ActionMachine.frameIndex != before) playedAt.Add(i);
        }

        // A period of 0.1 seconds is three steps of 1/30. Rounding in the summed float time can
        // push a frame to the fourth step, so gaps of 3 and 4 are both accepted.
        Assert.All(playedAt.Zip(playedAt.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 3, 4));
        // The action sees 0.1 / (1/30) = 3, so its time runs as fast as if no steps had been
        // skipped.
        Assert.All(probe.timeScales, scale => Assert.Equal(3f, scale, 3));
        // The state's duration grows by 0.1 seconds for each frame played, not by the length of
        // one step.
        Assert.Equal(0.1f * playedAt.Count, component.ActionMachine!.CurrStateDuration, 3);
    }

    [Theory]
    [InlineData(true, 0.1f)]
    [InlineData(false, 0f)]
    public void Slow_update_sets_a_tenth_of_a_second_and_a_random_start_below_it(bool slow, float period)
    {
        var component = new ActionMachineComponent();
        // The start is random, so the check is repeated to cover more than one draw.
        for (int i = 0; i < 20; i++)
        {
            // 0.5 lies outside the random range, so it shows whether the counter was written: the
            // slow mode must replace it and the normal mode must leave it.
            component.logicUpdateTimeCount = 0.5f;
            component.SetSlowUpdate(slow);

            Assert.Equal(period, component.logicUpdateTime);
            if (slow) Assert.InRange(component.logicUpdateTimeCount, 0f, 0.0999999f);
            else Assert.Equal(0.5f, component.logicUpdateTimeCount);
        }
    }

    [Theory]
    [InlineData("DeadGround", 3)]
    [InlineData("DeadFlyFallEnd", 3)]
    [InlineData("Dead", -1)]
    [InlineData("Idle", -1)]
    public void The_death_end_fires_once_when_a_looping_death_state_begins_its_second_pass(string state, int firedAtStep)
    {
        var component = Component(fixture.Add([], MachineFixture.State(state, 3, loop: true)));
        var character = component.mCharacter!;
        var fired = new List<int>();
        // Declared outside the loop because the callback captures it and records the step at which
        // it fires.
        int step = 0;
        character.DeadAnimEndCallback.AddListener(() => fired.Add(step));
        // Three frames take steps 0 to 2, so the second pass begins at step 3. Ten steps also
        // reach the starts at 6 and 9, which must not fire again.
        for (; step < 10; step++) component.UpdateLogic(Step);

        Assert.Equal(firedAtStep < 0 ? [] : [firedAtStep], fired);
        Assert.Equal(firedAtStep >= 0, character.IsDeadAnimEnd);
    }

    [Fact]
    public void A_machine_raise_is_logged_once_per_config_and_state_and_the_death_still_ends()
    {
        // A death state that neither loops nor leads anywhere runs past its last frame and raises every step.
        string name = fixture.Add([], MachineFixture.State("DeadGround", 2));
        // Two components share the config, to show that the log is limited by config and state and
        // not by component.
        var first = Component(name);
        var second = Component(name);
        int ended = 0;
        first.mCharacter!.DeadAnimEndCallback.AddListener(() => ended++);
        // Both frames are used up after two updates, so the remaining four raise on each
        // component, eight times in all, for a single log entry.
        for (int i = 0; i < 6; i++)
        {
            first.UpdateLogic(Step);
            second.UpdateLogic(Step);
        }

        var error = Assert.Single(log.Messages(LogType.Error));
        Assert.Contains("Action machine " + name + " state DeadGround: ", error);
        Assert.Contains("超过上限", error);
        Assert.Equal(1, ended);
        // The second component's fault is not logged, but its character still has to reach the
        // death end.
        Assert.True(second.mCharacter!.IsDeadAnimEnd);
    }

    [Fact]
    public void A_missing_config_raises_from_SetConfigName()
    {
        // No document of that name was added to the fixture, so the lookup fails while the helper
        // is still setting up.
        var e = Assert.Throws<RuntimeException>(() => Component("Nowhere"));

        Assert.Contains("状态机配置 Nowhere 未找到", e.Message);
    }

    [Fact]
    public void Destroying_the_component_destroys_its_machine()
    {
        var component = Component(fixture.Add([], MachineFixture.State("Idle", 3, loop: true, actions: fixture.Window("w", 0, 2))));
        // One update enters the window action, so there is a live node for the destruction to
        // close.
        component.UpdateLogic(Step);
        Assert.NotEmpty(component.ActionMachine!.GetActionNode());
        // Kept in a local variable because the component drops its reference when it is removed,
        // and the machine itself is inspected afterwards.
        var machine = component.ActionMachine;

        component.mCharacter!.RemoveChild(component);

        Assert.Null(component.ActionMachine);
        Assert.Empty(machine.GetActionNode());
        // The open action gets its exit at frame 0, where the machine stood, although its window
        // runs to frame 2.
        Assert.Contains("w:exit@0", fixture.Journal.Lines);
    }

    [Theory]
    [InlineData("Idle", true, 0.4f)]
    [InlineData("RunLoop", true, 0.4f)]
    [InlineData("Attack1", true, 0f)]
    [InlineData("Idle", false, 0f)]
    public void A_knock_back_takes_the_weak_pose_only_while_standing_or_running(string state, bool hasWeak, float weakTime)
    {
        var component = Component(fixture.Add([], MachineFixture.State(state, 3, loop: true)));
        var character = component.mCharacter!;
        character.showWeakAnimation = hasWeak;

        // The machine has not been updated, so the starting state is what counts. The knock-back
        // time of 0.4 becomes the weak time in Idle and RunLoop, and it stays 0 in Attack1 or
        // without the weak animation.
        character.OnHitForceMove(0.4f);

        Assert.Equal(weakTime, character.showWeakTime);
    }
}

public sealed class ActionAniNameTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(21, 0)]
    [InlineData(-1, 0)]
    public void Skill_ids_outside_one_to_twenty_have_no_state_hash(int skillID, int expected)
    {
        // 0 is the answer for ids without a state. The cases sit just outside both ends of the
        // range 1 to 20.
        Assert.Equal(expected, ActionAniHash.GetStateNameHashBySkillID(skillID));
    }

    [Theory]
    [InlineData(1, "Skill1")]
    [InlineData(20, "Skill20")]
    public void A_skill_ids_state_hash_is_the_animators_hash_of_its_name(int skillID, string name)
    {
        Assert.Equal(Engine.Animator.StringToHash(name), ActionAniHash.GetStateNameHashBySkillID(skillID));
        // Reads the static field by reflection, which ties the name constant to the same text that
        // the hash is made from.
        Assert.Equal(name, typeof(ActionAniStr).GetField(name)!.GetValue(null));
    }

    [Fact]
    public void Every_fixed_name_is_its_fields_name_and_all_but_BackMaster_have_a_hash()
    {
        // Reflection covers fields added later without a change here, so a constant whose text
        // differs from its own name fails the next line.
        var names = typeof(ActionAniStr).GetFields().Select(f => (f.Name, (string)f.GetValue(null)!)).ToArray();
        Assert.All(names, n => Assert.Equal(n.Item1, n.Item2));
        var hashes = typeof(ActionAniHash).GetFields().Where(f => f.FieldType == typeof(int)).ToDictionary(f => f.Name, f => (int)f.GetValue(null)!);
        // Both sides are sorted because reflection promises no field order. A name added without
        // its hash, or a hash without its name, shows up as a difference.
        Assert.Equal(names.Select(n => n.Item1).Where(n => n != ActionAniStr.BackMaster).Order(), hashes.Keys.Order());
        Assert.All(hashes, h => Assert.Equal(Engine.Animator.StringToHash(h.Key), h.Value));
    }
}
