/*
 * Covers how buffs run out, end and leave the manager, and how requests by row, group or list are
 * answered. Each test builds a BuffWorld, writes its rows, applies them to a holder, steps logic
 * time and then reads the buff or the manager's lists. A buff can be ended yet still linked to its
 * holder, so the tests look at the buff's own flags and at the manager's lists separately.
 */
using Buffs;

namespace Game.Tests.Combat;

public sealed class BuffLifeTests
{
    const int Row = 72001;
    const int Keep = 72002;
    const int NoAction = 72900;

    /// <summary>
    /// Writes into the loaded tables, so call it after the BuffWorld is built. Row takes its
    /// stacking and timing from the arguments, while Keep has no duration and survives its holder's
    /// death.
    /// </summary>
    static void Rows(int addType, float duration, int maxLayer)
    {
        BuffWorld.Action(NoAction, "AddAbnormalStatus", "AbnFrozen");
        BuffWorld.Buff(Row, [NoAction], addType, duration, maxLayer);
        BuffWorld.Buff(Keep, [NoAction], 1, 0f, 1, deadKeep: true);
    }

    [Fact]
    public void Single_time_layers_applied_a_second_apart_end_one_by_one()
    {
        using var world = new BuffWorld();
        Rows(3, 5f, 3);
        var holder = world.Add<Enemy>();
        world.Apply(Row, holder);
        var buff = world.First(holder, Row)!;
        var layersAtEvents = new List<int>();
        world.Seconds(1f);
        world.Apply(Row, holder);
        world.Seconds(1f);
        world.Apply(Row, holder);
        // Subscribed after the third application, so the list records just the losses: 2, 1, 0.
        buff.onBuffLayerChange += b => layersAtEvents.Add(b.CurLayer);

        // Now at 2 s: the layers end at 5, 6 and 7 s.
        world.Seconds(2.5f);
        Assert.Equal(3, buff.CurLayer);
        world.Seconds(1f);
        Assert.Equal(2, buff.CurLayer);
        world.Seconds(1f);
        Assert.Equal(1, buff.CurLayer);
        Assert.False(buff.IsDestroy);
        world.Seconds(1f);
        Assert.Equal([2, 1, 0], layersAtEvents);
        Assert.Empty(world.Mgr.GetBuffs(holder.NodeID, Row));
    }

    [Fact]
    public void Refreshing_layers_count_down_only_at_the_top_and_end_together()
    {
        using var world = new BuffWorld();
        Rows(2, 5f, 3);
        var holder = world.Add<Enemy>();
        world.Apply(Row, holder);
        world.Seconds(1f);
        world.Apply(Row, holder);
        var buff = world.First(holder, Row)!;

        // The second application at 1 s set both timers to 5. After 4.5 s the top one reads 0.5
        // and the lower one is still at 5, and when the top runs out the lower layer goes with it.
        world.Seconds(4.5f);
        Assert.Equal(2, buff.CurLayer);
        Assert.Equal(5f, buff.Timers[0]);
        Assert.Equal(0.5f, buff.Timers[1], 2);
        world.Seconds(1f);
        Assert.Equal(0, buff.CurLayer);
        Assert.Empty(world.Mgr.GetBuffs(holder.NodeID, Row));
    }

    [Fact]
    public void Without_a_duration_the_layer_never_runs_out_but_time_passes()
    {
        using var world = new BuffWorld();
        Rows(1, 0f, 1);
        var holder = world.Add<Enemy>();
        world.Apply(Row, holder);
        var buff = world.First(holder, Row)!;

        world.Seconds(10f);

        Assert.Same(buff, world.First(holder, Row));
        // A duration of 0 leaves the timer at 0 and GetLeftTime answers -1 for it, so neither
        // value may be read as expired. CurPassTime still advances.
        Assert.Equal([0f], buff.Timers);
        Assert.Equal(-1f, buff.GetLeftTime());
        Assert.Equal(10f, buff.CurPassTime, 2);
    }

    [Fact]
    public void A_holders_death_ends_its_buffs_unless_the_row_keeps_them()
    {
        using var world = new BuffWorld();
        Rows(1, 5f, 1);
        var holder = world.Add<Enemy>();
        world.Apply(Row, holder);
        world.Apply(Keep, holder);
        var ending = world.First(holder, Row)!;
        var kept = world.First(holder, Keep)!;

        // The ending buff is marked within this call, before any step runs. The second that
        // follows lets the manager unlink it and shows that the kept buff goes on counting.
        holder.Dead();

        Assert.True(ending.IsDestroy);
        Assert.True(ending.IsEnd);
        Assert.False(kept.IsDestroy);
        world.Seconds(1f);
        Assert.Empty(world.Mgr.GetBuffs(holder.NodeID, Row));
        Assert.Same(kept, world.First(holder, Keep));
        Assert.Equal(1f, kept.CurPassTime, 2);
    }

    [Fact]
    public void A_buff_ended_in_the_step_is_unlinked_at_its_end_one_ended_later_after_the_next_step()
    {
        using var world = new BuffWorld();
        // 0.05 s is one and a half steps of 1/30 s, so the buff outlives the first step and runs
        // out in the second, which also unlinks it.
        Rows(1, 0.05f, 1);
        var holder = world.Add<Enemy>();
        world.Apply(Row, holder);
        world.Steps(1);
        Assert.NotNull(world.First(holder, Row));
        world.Steps(1);
        Assert.Empty(world.Mgr.GetBuffs(holder.NodeID, Row));

        world.Apply(Row, holder);
        var later = world.First(holder, Row)!;
        // Called between steps, RemoveBuff leaves the buff in the holder's list. The next step
        // takes it out and sets its HolderNodeID back to 0.
        world.Mgr.RemoveBuff(later);
        Assert.Same(later, world.First(holder, Row));
        world.Steps(1);
        Assert.Empty(world.Mgr.GetBuffs(holder.NodeID, Row));
        Assert.Equal(0, later.HolderNodeID);
    }

    /// <summary>
    /// The counter is lowered before it is handed out, so -1000 gives -1001 first. From
    /// int.MinValue there is nothing lower, so the ids resume at -11001 and the error is logged.
    /// </summary>
    [Theory]
    [InlineData(-1000, -1001, -1002, false)]
    [InlineData(int.MinValue, -11001, -11002, true)]
    public void Buff_ids_count_down_and_wrap_with_an_error(int counter, int first, int second, bool error)
    {
        using var world = new BuffWorld();
        Rows(1, 5f, 1);
        var holder = world.Add<Enemy>();
        BuffMgr.SetBuffIDCounterForTests(counter);
        try
        {
            world.Apply(Row, holder);
            world.Apply(Row, holder);
            var buffs = world.Mgr.GetBuffs(holder.NodeID, Row);
            Assert.Equal([first, second], buffs.Select(b => b.BuffID));
            Assert.Equal(error, world.Errors.Contains("AllocateBuffID maximum value reached"));
        }
        finally
        {
            // The counter is static and outlives this world, so it is put back even when an
            // assertion fails.
            BuffMgr.SetBuffIDCounterForTests(-1000);
        }
    }

    [Fact]
    public void Groups_apply_their_rows_in_order_and_a_missing_group_or_list_is_told()
    {
        using var world = new BuffWorld();
        Rows(1, 5f, 1);
        BuffWorld.Buff(Row + 10, [NoAction]);
        BuffWorld.Buff(Row + 11, [NoAction]);
        // The rows are listed against their numeric order, so a result sorted by id would fail the
        // test.
        CfgReader.CfgBuffGroup!.Data[72100] = new CfgBuffGroupData { BuffGroupID = 72100, Buffs = [Row + 11, Row] };
        var holder = world.Add<Enemy>();

        // Four requests: a known group, an explicit list, neither of the two, and an unknown
        // group. The first two add their rows in the order given. The third is reported as group 0
        // and the fourth as 72199, and neither adds a buff.
        world.Mgr.AddBuffGroup(new AddBuffParams { groupID = 72100, holderNodeID = holder.NodeID, casterNodeID = holder.NodeID }, false);
        world.Mgr.AddBuffGroup(new AddBuffParams { buffIDs = [Row + 10, Row], holderNodeID = holder.NodeID }, false);
        world.Mgr.AddBuffGroup(new AddBuffParams { holderNodeID = holder.NodeID }, false);
        world.Mgr.AddBuffGroup(new AddBuffParams { groupID = 72199, holderNodeID = holder.NodeID }, false);

        var ids = world.Mgr.GetHolderBuffs(holder.NodeID)!.Select(b => b.BuffConfigID);
        Assert.Equal([Row + 11, Row, Row + 10, Row], ids);
        Assert.Contains("BuffGroup is null: 0", world.Infos);
        Assert.Contains("BuffGroup is null: 72199", world.Infos);
    }

    [Fact]
    public void Requests_for_missing_rows_or_missing_and_dead_holders_add_nothing()
    {
        using var world = new BuffWorld();
        Rows(1, 5f, 1);
        var dead = world.Add<Enemy>();
        dead.Dead();
        // A dead holder and an unknown holder are passed over without an error, so the count must
        // stay put. The missing row is reported although its holder is dead too, so that report
        // does not depend on a live holder.
        int errorsBefore = world.Errors.Count;

        world.Mgr.AddBuff(Row, true, 0, 0, 0, dead.NodeID);
        world.Mgr.AddBuff(Row, true, 0, 0, 0, 123456);
        Assert.Equal(errorsBefore, world.Errors.Count);
        world.Mgr.AddBuff(72999, true, 0, 0, 0, dead.NodeID);

        Assert.Null(world.Mgr.GetHolderBuffs(dead.NodeID));
        Assert.Contains("Add buff error, buff config is null, buffConfigID:72999", world.Errors);
    }
}
