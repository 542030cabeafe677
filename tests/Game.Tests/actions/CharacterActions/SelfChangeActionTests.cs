/*
 * Runs the actions that change the caster itself, or hand out buffs, and checks their effect
 * during the action's frame window and after it. Most tests set a starting value, run the action
 * on an enemy through ActionWorld, step the machine into the window, read, then step past the end
 * and read again. The plain config and its condition form are compared where both exist in a test.
 * SwitchChecker stands for a condition whose result a test can flip between updates.
 */
using System.Numerics;
using Character.Conditions;
using Orvel.AM;
using Chr = Character;

namespace Game.Tests.Actions.CharacterActions;

/// <summary>A checker whose answer the test sets.</summary>
internal sealed class SwitchChecker : IItem
{
    /// <summary>
    /// Read anew on every call, so a test may change it while the machine is running and the next
    /// check sees the new answer.
    /// </summary>
    public bool pass;

    public bool Execute(ActionNode node) => pass;

    public bool Execute(ICharacter character) => pass;
}

public sealed class SelfChangeActionTests : IDisposable
{
    readonly ActionWorld world = new();
    readonly Enemy caster;

    public SelfChangeActionTests()
    {
        caster = world.Add<Enemy>(5f, 5f);
    }

    public void Dispose() => world.Dispose();

    /// <summary>Runs the action in a window of frames 0 to 4 of a looping ten-frame state: reads during (after 2 updates) and after (7 updates).</summary>
    (T During, T After) Window<T>(object action, Func<T> read)
    {
        // The first update plays frame 0, so two updates reach frame 1, inside the window, and
        // seven reach frame 6, past its end at 4. The state has ten frames, so it has not looped
        // and the action has not been entered again.
        var machine = world.Run(caster, action);
        ActionWorld.Steps(machine, 2);
        T during = read();
        ActionWorld.Steps(machine, 5);
        return (during, read());
    }

    [Theory]
    [InlineData(AttrChangeType.Add, 5f, false, 15f, 10f)]
    [InlineData(AttrChangeType.Multiply, 2f, false, 20f, 10f)]
    [InlineData(AttrChangeType.SetValue, 3f, false, 3f, 10f)]
    [InlineData(AttrChangeType.Add, 5f, true, 15f, 15f)]
    public void An_attribute_change_lasts_the_window_unless_kept(AttrChangeType type, float value, bool keep, float during, float after)
    {
        // Starting from 10, adding 5 gives 15, multiplying by 2 gives 20 and setting gives 3. The
        // value returns to 10 at the end unless IsNotReset is on.
        caster.Attr.SetAttr(AttrHash.AttackVal, 10f);
        var plain = Window<float>(new Chr.ChangeSelfAttrConfig { AttrName = AttrHash.AttackVal, AttrChangeType = type, Value = value, IsNotReset = keep, endFrame = 4 },
            () => caster.Attr[AttrHash.AttackVal]);
        // Set back to 10 for the second form, because the kept case leaves 15 behind and the next
        // addition would then reach 20.
        caster.Attr.SetAttr(AttrHash.AttackVal, 10f);
        var selected = Window<float>(new Chr.BD.ChangeSelfAttrConditionConfig
        {
            endFrame = 4,
            ConditionSelector = [new Chr.BD.ChangeSelfAttrConditionBasicConfig { AttrName = AttrHash.AttackVal, AttrChangeType = type, Value = value, IsNotReset = keep }],
        }, () => caster.Attr[AttrHash.AttackVal]);

        Assert.Equal((during, after), plain);
        Assert.Equal((during, after), selected);
    }

    [Fact]
    public void A_state_change_ends_the_attribute_change_early_and_keeps_what_others_changed_meanwhile()
    {
        caster.Attr.SetAttr(AttrHash.AttackVal, 10f);
        var machine = world.Run(caster,
        [
            MachineFixture.State("Act", 10, loop: true, actions: new Chr.ChangeSelfAttrConfig { AttrName = AttrHash.AttackVal, AttrChangeType = AttrChangeType.Add, Value = 5f, endFrame = 9 }),
            MachineFixture.State("Idle", 10, loop: true),
        ]);
        ActionWorld.Steps(machine, 2);
        // A second change made while the first is active: 10 + 5 + 1 = 16. Leaving the state takes
        // back the 5 and gives 11, whereas restoring a saved value would give 10 and lose the
        // other change.
        AttrHelper.DoChangeAttr(caster, AttrHash.AttackVal, AttrChangeType.Add, 1f, false);
        // The action's window runs to frame 9, so it is the change of state that ends it here, not
        // the end frame.
        machine.ChangeState("Idle", 1);
        ActionWorld.Steps(machine, 1);

        Assert.Equal("Idle", machine.stateName);
        Assert.Equal(11f, caster.Attr[AttrHash.AttackVal]);
    }

    [Theory]
    [InlineData(true, true, 3, 2)]
    [InlineData(false, true, 1, 2)]
    [InlineData(true, false, 3, 3)]
    public void A_status_layer_is_added_or_removed_for_the_window(bool add, bool followEnd, int during, int after)
    {
        // Two layers are laid first, so that both directions can be seen: adding gives 3 and
        // removing gives 1. With IsFollowActionEnd the count returns to 2, and without it the
        // changed count stays.
        caster.Status.AddStatus(StatusHash.AbnFrozen, false);
        caster.Status.AddStatus(StatusHash.AbnFrozen, false);

        var result = Window(new Chr.ChangeSelfStatusConfig { Status = [StatusHash.AbnFrozen], IsAdd = add, IsFollowActionEnd = followEnd, endFrame = 4 },
            () => caster.Status.GetStatusLayer(StatusHash.AbnFrozen));

        Assert.Equal((during, after), result);
    }

    [Fact]
    public void An_empty_status_list_changes_nothing()
    {
        // The entry has no conditions, so it is selected, and the empty list then leaves the layer
        // count at 0 both times.
        var result = Window(new Chr.BD.ChangeSelfStatusConditionConfig { endFrame = 4, ConditionSelector = [new() { Status = [] }] },
            () => caster.Status.GetStatusLayer(StatusHash.AbnFrozen));
        Assert.Equal((0, 0), result);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0f)]
    [InlineData(5f)]
    public void The_defence_level_is_the_actions_during_its_window_and_1_after_whatever_it_was_before(float before)
    {
        // The starting levels 2, 0 and 5 show that the exit does not restore the old value: it
        // writes 1 in each case.
        caster.Attr.SetAttr(AttrHash.DefenseLevel, before);
        var machine = world.Run(caster, new Chr.ChangeDefenseLevelConfig { DefenseLevel = 3, endFrame = 4 });
        ActionWorld.Steps(machine, 2);
        Assert.Equal(3f, caster.Attr[AttrHash.DefenseLevel]);
        ActionWorld.Steps(machine, 5);

        Assert.Equal(1f, caster.Attr[AttrHash.DefenseLevel]);
    }

    [Fact]
    public void A_growing_range_change_adds_equal_shares_up_to_the_end_frame_and_takes_them_back()
    {
        // A start other than 0 shows that the shares are added to the existing scale and that the
        // exit leaves the earlier 0.5 in place.
        caster.ExAttackRangeScale = 0.5f;
        var config = new Chr.BD.ChangeAttackRangeConditionConfig
        {
            beginFrame = 2,
            endFrame = 8,
            ConditionSelector = [new() { isDynamicBySpecifyDuration = true, endSpecifyFrame = 6, attackRangeOffset = new Vector3(0f, 0f, 4f) }],
        };
        var machine = world.Run(caster, config);
        var seen = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            ActionWorld.Steps(machine, 1);
            seen.Add(caster.ExAttackRangeScale);
        }

        // Frames 0 and 1 are before the window, frame 2 is its entry.
        Assert.Equal([0.5f, 0.5f, 0.5f, 0.75f, 1f, 1.25f, 1.5f, 1.5f], seen);
        // The ninth update plays frame 8, the end frame, and there the whole gain is taken back.
        // The offset, which grew towards 4 along z, is back at zero as well.
        ActionWorld.Steps(machine, 1);
        Assert.Equal(0.5f, caster.ExAttackRangeScale, 5);
        Assert.Equal(Vector3.Zero, caster.AttackRangeOffset);
    }

    /// <summary>
    /// The factor is (lasted - min) / (max - min), held between 0 and 1: (1 - 0.5) / (1.5 - 0.5) =
    /// 0.5, while 0 seconds gives 0 and 2 seconds gives 1. When min equals max there is no span to
    /// divide by, and the factor is 1 once that time is reached and 0 before it.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.5f, 1.5f, 0.5f)]
    [InlineData(0f, 0.5f, 1.5f, 0f)]
    [InlineData(2.0f, 0.5f, 1.5f, 1f)]
    [InlineData(1.0f, 1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 1f, 0f)]
    public void The_earlier_states_duration_scales_the_immediate_range_change(float lasted, float min, float max, float factor)
    {
        caster.actionMachineComponent = new ActionMachineComponent();
        var states = new[]
        {
            MachineFixture.State("Charge", 100, loop: true),
            MachineFixture.State("Act", 10, loop: true, actions: new Chr.BD.ChangeAttackRangeConditionConfig
            {
                endFrame = 4,
                ConditionSelector = [new() { isDynamicByPrevStateDuration = true, prevStateName = "Charge", minDuration = min, maxDuration = max, attackRangeOffset = new Vector3(2f, 0f, 0f) }],
            }),
        };
        var machine = world.Run(caster, states);
        // The component has to hold the machine before the change to Act, since the time spent in
        // Charge is used when that state is entered.
        caster.actionMachineComponent.ActionMachine = machine;
        // Turns seconds into a whole number of updates. For 0 seconds no update runs, and Act
        // follows without Charge having played a frame.
        int charged = (int)MathF.Round(lasted / ActionWorld.Step);
        ActionWorld.Steps(machine, charged);
        machine.ChangeState("Act", 1);
        ActionWorld.Steps(machine, 2);

        Assert.Equal(factor, caster.ExAttackRangeScale, 3);
        // The same factor scales the offset, so half of 2 gives 1 along x.
        Assert.Equal(2f * factor, caster.AttackRangeOffset.X, 3);
    }

    [Fact]
    public void A_buff_in_range_goes_to_the_caster_alone_or_to_every_enemy_within_range()
    {
        // With the caster at (5, 5), this player is 1 unit away and the other about 5.66, so a
        // range of 2 takes in the first alone.
        var near = world.Add<Player>(6f, 5f);
        var far = world.Add<Player>(9f, 9f);

        ActionWorld.Steps(world.Run(caster, new Chr.AddBuffRangeConfig { BuffID = 5003, Range = 2f, campMask = (int)CampMask.Self, endFrame = 4 }), 1);
        Assert.Single(world.Buffs.GetBuffs(caster.NodeID, 5003));
        // The near player is in range but outside the Self mask, so the camp decides here and not
        // the distance.
        Assert.Empty(world.Buffs.GetBuffs(near.NodeID, 5003));

        ActionWorld.Steps(world.Run(caster, new Chr.AddBuffRangeConfig { BuffID = 5001, Range = 2f, campMask = (int)CampMask.Enemy, endFrame = 4 }), 1);
        // The caster is an Enemy, so for it the enemy camp means the players.
        Assert.Single(world.Buffs.GetBuffs(near.NodeID, 5001));
        Assert.Empty(world.Buffs.GetBuffs(far.NodeID, 5001));
        Assert.Empty(world.Buffs.GetBuffs(caster.NodeID, 5001));
    }

    [Theory]
    [InlineData(false, 9002, 0)]
    [InlineData(true, 0, 9003)]
    public void A_group_chosen_at_exit_is_the_one_whose_conditions_pass_then(bool atExit, int groupAtEntry, int groupAtExit)
    {
        // It passes at entry and is switched off before the exit, so the moment of the check
        // decides the group: 9002 when checked at entry, 9003 when checked at exit. The second
        // entry has no conditions and serves as the fallback.
        var first = new SwitchChecker { pass = true };
        var config = new Chr.BD.AddBuffToSelfConditionConfig
        {
            AddOnStateExit = atExit,
            endFrame = 4,
            ConditionSelector =
            [
                new() { BuffGroupID = 9002, conditions = [first] },
                new() { BuffGroupID = 9003 },
            ],
        };
        var machine = world.Run(caster, config);
        ActionWorld.Steps(machine, 2);
        // Group 9002 is recognised by buff 5001 and group 9003 by buff 5002. The first must be
        // read before the window ends, and the second afterwards.
        bool burnAtEntry = world.Buffs.GetBuffs(caster.NodeID, 5001).Count > 0;
        first.pass = false;
        ActionWorld.Steps(machine, 5);

        Assert.Equal(groupAtEntry == 9002, burnAtEntry);
        Assert.Equal(groupAtExit == 9003, world.Buffs.GetBuffs(caster.NodeID, 5002).Count > 0);
        // The config reports the late check through this property, which has to agree with
        // AddOnStateExit.
        Assert.Equal(atExit, config.ConditionCheckOnExit);
    }
}
