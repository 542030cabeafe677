/*
 * Pins what a second application of the same row does for add types 0 to 6: start another
 * instance, add a layer, refresh timers or change nothing. NoopRow writes a row with a 5 s
 * duration, and the tests apply it, let some steps pass and apply it again. Timers tell the
 * outcomes apart, because an untouched layer has counted down while a refreshed or new one is back
 * at 5. Ended buffs and dead or null targets are covered as well.
 */
using Buffs;

namespace Game.Tests.Combat;

public sealed class BuffStackingTests
{
    const int Row = 71001;
    const int NoAction = 71900;

    static void NoopRow(int addType, int maxLayer, bool sourceIndependent)
    {
        BuffWorld.Action(NoAction, "AddAbnormalStatus", "AbnFrozen");
        BuffWorld.Buff(Row, [NoAction], addType, 5f, maxLayer, sourceIndependent);
    }

    /// <summary>
    /// Three steps of 1/30 s pass between the applications, so 4.9 marks an untouched timer and 5 a
    /// refreshed or new one. At a maximum of one layer, type 3 leaves 4.9 while type 6 refreshes to
    /// 5, and neither raises a layer event. A source-independent row gives a second caster its own
    /// instance, but the same caster still stacks.
    /// </summary>
    public static TheoryData<int, int, bool, bool, int, float[], int> Cases => new()
    {
        // add type, max layer, source independent, same caster -> instances, first buff's timers, its layer events
        { 0, 3, false, true, 2, [4.9f], 0 },
        { 1, 3, false, true, 2, [4.9f], 0 },
        { 2, 3, false, true, 1, [5f, 5f], 1 },
        { 2, 1, false, true, 1, [5f], 0 },
        { 3, 3, false, true, 1, [4.9f, 5f], 1 },
        { 3, 1, false, true, 1, [4.9f], 0 },
        { 4, 3, false, true, 1, [5f], 0 },
        { 5, 3, false, true, 1, [4.9f], 0 },
        { 6, 3, false, true, 1, [4.9f, 5f], 1 },
        { 6, 1, false, true, 1, [5f], 0 },
        { 2, 3, false, false, 1, [5f, 5f], 1 },
        { 5, 3, false, false, 1, [4.9f], 0 },
        { 2, 3, true, false, 2, [4.9f], 0 },
        { 3, 3, true, false, 2, [4.9f], 0 },
        { 5, 3, true, false, 2, [4.9f], 0 },
        { 3, 3, true, true, 1, [4.9f, 5f], 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_second_application_follows_the_rows_add_type(
        int addType, int maxLayer, bool sourceIndependent, bool sameCaster, int instances, float[] timers, int events)
    {
        using var world = new BuffWorld();
        NoopRow(addType, maxLayer, sourceIndependent);
        var holder = world.Add<Enemy>();
        var a = world.Add<Player>();
        var b = world.Add<Player>();

        world.Apply(Row, holder, a);
        var first = world.First(holder, Row)!;
        int raised = 0;
        // Attached after the first application, so just the second one is counted.
        first.onBuffLayerChange += _ => raised++;
        world.Steps(3);
        world.Apply(Row, holder, sameCaster ? a : b);

        Assert.Equal(instances, world.Mgr.GetBuffs(holder.NodeID, Row).Count);
        Assert.Equal(timers, first.Timers.ToArray(), new FloatNear(0.001f));
        Assert.Equal(events, raised);
    }

    [Fact]
    public void Four_refreshing_applications_keep_one_instance_of_three_full_layers()
    {
        using var world = new BuffWorld();
        NoopRow(2, 3, false);
        var holder = world.Add<Enemy>();
        for (int i = 0; i < 4; i++)
        {
            world.Apply(Row, holder);
            world.Steps(3);
        }
        // The fifth application meets a full stack of three and adds no layer. No step follows it,
        // so all three timers still show the full 5 s.
        world.Apply(Row, holder);

        var buff = Assert.Single(world.Mgr.GetBuffs(holder.NodeID, Row));
        Assert.Equal([5f, 5f, 5f], buff.Timers);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_buff_ended_but_still_linked_does_not_absorb_a_new_application(int addType)
    {
        using var world = new BuffWorld();
        NoopRow(addType, 3, false);
        var holder = world.Add<Enemy>();
        world.Apply(Row, holder);
        var ended = world.First(holder, Row)!;
        // The ended buff stays linked until the next step. The new application must therefore
        // start its own instance, even for types 3 and 5, which would otherwise stack on the old
        // buff or be refused.
        world.Mgr.RemoveBuff(ended);

        world.Apply(Row, holder);

        var buffs = world.Mgr.GetBuffs(holder.NodeID, Row);
        Assert.Equal(2, buffs.Count);
        Assert.Same(ended, buffs[0]);
        Assert.False(buffs[1].IsDestroy);
        Assert.Equal([5f], buffs[1].Timers);
        world.Steps(1);
        Assert.Single(world.Mgr.GetBuffs(holder.NodeID, Row));
    }

    [Fact]
    public void A_refused_application_still_answers_true_and_a_dead_target_false()
    {
        using var world = new BuffWorld();
        NoopRow(5, 1, false);
        var holder = world.Add<Enemy>();
        Assert.True(world.Mgr.TryAddBuff(holder, Row));
        // Type 5 leaves the existing buff as it is, yet the answer is still true. True therefore
        // does not prove that a buff was added.
        Assert.True(world.Mgr.TryAddBuff(holder, Row));
        Assert.Single(world.Mgr.GetBuffs(holder.NodeID, Row));

        holder.Dead();
        Assert.False(world.Mgr.TryAddBuff(holder, Row));
        Assert.False(world.Mgr.TryAddBuff(null, Row));
        Assert.False(world.Mgr.TryRemoveBuff(holder, Row));
    }

    /// <summary>
    /// Compares timers element by element within a tolerance, since repeated subtraction of 1/30 s
    /// does not land exactly on 4.9.
    /// </summary>
    sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
