/*
 * Checks the attack and body ranges a machine reports for its current frame, using a three-frame
 * looping state built by Swing. A query finds the frame in force by the stay flags, copies its
 * ranges, passes the copies through the registered modifiers and returns them in a list that the
 * next query reuses. The last test repeats switches, updates and queries on several machines and
 * requires that, once warm, they allocate nothing.
 */
using Orvel.AM;
using Orvel.AM.Ranges;

namespace Game.Tests.Actions.Machine;

using static Actions.MachineFixture;

public sealed class ActionMachineRangeTests : IDisposable
{
    private const float Dt = 1f / 30f;
    private readonly MachineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Doubles a range in place and counts its calls. Changing the argument is allowed here because
    /// the machine passes a copy and createNew is false.
    /// </summary>
    private sealed class Doubler : IRangeModify
    {
        public int calls;

        public RangeConfig RangeModify(RangeConfig rangeConfig, bool createNew)
        {
            Assert.False(createNew);
            calls++;
            rangeConfig.ScaleRange(2f);
            return rangeConfig;
        }
    }

    /// <summary>
    /// Frame 0 has its own ranges, frame 1 keeps both kinds, and frame 2 keeps only the body range.
    /// Attack counts therefore run 1, 1, 0 and body counts 1, 1, 1.
    /// </summary>
    private static StateConfig Swing()
    {
        var state = State("Swing", 3, loop: true);
        state.frames[0].attackRanges.Add(Range(new SectorItem { radius = 1.5f }));
        state.frames[0].bodyRanges.Add(Range(new BoxItem()));
        state.frames[1].stayAttackRange = true;
        state.frames[1].stayBodyRange = true;
        state.frames[2].stayBodyRange = true;
        return state;
    }

    [Fact]
    public void Attack_ranges_are_modified_copies_and_the_next_ask_recycles_the_previous_answer()
    {
        var modifier = new Doubler();
        var machine = fixture.Machine(Swing());
        machine.AddAttackRangeModifyItem(modifier);
        machine.LogicUpdate(Dt, Dt, 1);
        var config = (SectorItem)machine.GetStateConfig()!.frames[0].attackRanges[0].value!;

        var first = machine.GetAttackRanges();
        var firstShape = (SectorItem)first[0].value!;
        machine.LogicUpdate(Dt, Dt, 1);
        var second = machine.GetAttackRanges();

        // Same list and same shape object: a caller that holds on to an answer sees it overwritten
        // by the next query.
        Assert.Same(first, second);
        Assert.Same(firstShape, second[0].value);
        // The radius is 1.5 * 2 = 3 after both queries. It would be 6 if the second one had scaled
        // the recycled shape without first copying the config into it again.
        Assert.Equal(3f, firstShape.radius);
        Assert.Equal(1.5f, config.radius);
        Assert.Equal(2, modifier.calls);
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 1)]
    [InlineData(3, 0, 1)]
    [InlineData(4, 1, 1)]
    public void Ranges_follow_the_stay_rule_at_the_current_frame(int updates, int attacks, int bodies)
    {
        // The fourth update wraps to frame 0, which brings the attack range back.
        var machine = fixture.Machine(Swing());

        for (int i = 0; i < updates; i++)
            machine.LogicUpdate(Dt, Dt, 1);

        Assert.Equal(attacks, machine.GetAttackRanges().Count);
        Assert.Equal(bodies, machine.GetBodyRanges().Count);
    }

    [Fact]
    public void A_removed_modifier_no_longer_applies()
    {
        var modifier = new Doubler();
        var machine = fixture.Machine(Swing());
        machine.AddBodyRangeModifyItem(modifier);
        machine.RemoveBodyRangeModifyItem(modifier);
        machine.LogicUpdate(Dt, Dt, 1);

        var body = (BoxItem)machine.GetBodyRanges()[0].value!;

        // The box keeps its default size of one; a modifier still in place would have made it two.
        Assert.Equal(System.Numerics.Vector3.One, body.size);
        Assert.Equal(0, modifier.calls);
    }

    [Fact]
    public void Between_a_switch_and_the_new_states_first_frame_there_are_no_ranges()
    {
        var machine = fixture.Machine(State("Idle", 2, loop: true), Swing());
        machine.ChangeState("Swing", 1);

        // Zero frames apply the switch but play nothing, so the index is -1 and the attack range
        // of frame 0 in Swing is not yet in force.
        machine.LogicUpdate(Dt, Dt, 0);

        Assert.Empty(machine.GetAttackRanges());
    }

    [Fact]
    public void A_steady_update_with_range_queries_allocates_nothing()
    {
        var machines = new List<ActionMachine>();
        for (int m = 0; m < 4; m++)
        {
            var swing = Swing();
            swing.actions.Add(new RecordConfig { beginFrame = 0, endFrame = 1 });
            swing.actions.Add(new RecordConfig { beginFrame = 0, enableBeginEnd = false });
            var idle = State("Idle", 5, loop: true, actions: new RecordConfig { beginFrame = 2, endFrame = 2 });
            machines.Add(fixture.Machine([new RecordConfig { enableBeginEnd = false }], idle, swing));
        }
        void Run(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                foreach (var machine in machines)
                {
                    // Switches every twelve frames, so both states loop and their nodes are
                    // entered and left many times in the measured run.
                    if (f % 12 == 0)
                        machine.ChangeState(machine.stateName == "Idle" ? "Swing" : "Idle", 1);
                    machine.LogicUpdate(Dt, Dt, 1);
                    machine.GetAttackRanges();
                    machine.GetBodyRanges();
                }
            }
        }
        // The warm-up makes nine switches per machine and visits both states, so one-time
        // allocations fall outside the measurement.
        Run(100);

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
