/*
 * Checks how RandomEventMgr counts progress reports, fires events at their thresholds and hands
 * the results on. Each test builds an EventWorld from event rows and, where needed, raid rows,
 * then reports progress through kills, health changes, the event bus or DoEvent. A fired event
 * shows up as a flip skill offer, a queued enemy group or a logged error. Raids pass through a
 * timed task first, so those tests advance the referee before they look at the queue.
 */
using RandomEvent;

namespace Game.Tests.Battle.RandomEvents;

/// <summary>Progress reports, used-up events, the chance roll, the results and the resume record of the random events.</summary>
public sealed class RandomEventTests
{
    const RandomEventType Kills = RandomEventType.ENEMY_KILL_COUNT;

    [Fact]
    public void Kill_thresholds_each_roll_once_and_a_used_up_kind_stops_counting()
    {
        // The two events share one counter: the first fires at kill 10 and the second at kill 20
        // without the count starting over.
        using var world = new EventWorld([EventWorld.Event(1, Kills, 10), EventWorld.Event(2, Kills, 20)]);
        var offersAfter = new List<int>();
        for (int kill = 1; kill <= 25; kill++)
        {
            world.Kill(1);
            offersAfter.Add(world.FlipOffers);
        }

        // Index 8 holds the state after kill 9, since the list starts at 0; the checks thus sit
        // just before and at each threshold.
        Assert.Equal(0, offersAfter[8]);
        Assert.Equal(1, offersAfter[9]);
        Assert.Equal(1, offersAfter[18]);
        Assert.Equal(2, offersAfter[19]);
        Assert.Equal(2, offersAfter[24]);
        Assert.False(world.Mgr.mAllEvents.ContainsKey(Kills));
        // Once event 2 has fired, no event of this kind is left, so kills 21 to 25 no longer raise
        // the counter.
        Assert.Equal(20, world.Mgr.mRecords[Kills]);
    }

    [Theory]
    [InlineData(RandomEventMgr.FullRate, 1)]
    [InlineData(0, 0)]
    public void The_chance_decides_the_result_and_the_event_is_used_up_either_way(int rate, int offers)
    {
        using var world = new EventWorld([EventWorld.Event(1, Kills, 1, rate)]);

        // Three kills pass a threshold of 1 more than once, yet the roll happens a single time; a
        // failed roll is not repeated on the next kill.
        world.Kill(3);

        Assert.Equal(offers, world.FlipOffers);
        Assert.Empty(world.Mgr.mAllEvents);
    }

    [Theory]
    [InlineData(51f, false)]
    [InlineData(50f, false)]
    [InlineData(49.9f, true)]
    public void A_hero_health_event_fires_only_below_its_share(float health, bool fires)
    {
        using var world = new EventWorld([EventWorld.Event(1, RandomEventType.PLAYER_HP, 50)]);
        var hero = world.Add<Player>(100f, 100f);
        CharacterMgr.MainPlayer = hero;

        // The change is relative: for 49.9 the hero loses 50.1 of 100. The comparison is strict,
        // so exactly 50 percent does not fire.
        hero.ChangeHP(health - 100f);

        Assert.Equal(fires ? 1 : 0, world.FlipOffers);
    }

    [Fact]
    public void A_crystal_health_event_reads_the_crystal_of_the_tower_list()
    {
        using var world = new EventWorld([EventWorld.Event(1, RandomEventType.CRYSTAL_HP, 30)]);
        // This ordinary tower stands at 10 percent, below the threshold of 30. If it were read in
        // place of the crystal, the event would fire on the first report.
        world.Add<Tower>(10f, 100f);
        var crystal = new Tower { IsCrystal = true };
        Characters.CharacterWorld.SetHealth(crystal, 100f, 100f);
        world.Registry.CreateCharacter(crystal);

        // This leaves the crystal at 40 percent, and the next hit takes it to 20, below the
        // threshold of 30.
        crystal.ChangeHP(-60f);
        Assert.Equal(0, world.FlipOffers);
        crystal.ChangeHP(-20f);
        Assert.Equal(1, world.FlipOffers);
    }

    [Fact]
    public void The_wave_number_report_sets_the_counter()
    {
        using var world = new EventWorld([EventWorld.Event(1, RandomEventType.TIMEBAR, 4)]);
        // Adding the reports up would give 7 and pass the threshold of 4; setting the counter
        // leaves it at 3, and a repeated wave changes nothing.
        foreach (int order in new[] { 1, 3, 3 }) EventMgr.Instance.Dispatch(EventDefine.DoRandomEvent, RandomEventType.TIMEBAR, order, 0);

        Assert.Equal(3, world.Mgr.mRecords[RandomEventType.TIMEBAR]);
        Assert.Equal(0, world.FlipOffers);
    }

    [Fact]
    public void A_kind_without_events_is_not_counted()
    {
        using var world = new EventWorld([EventWorld.Event(1, RandomEventType.TIMEBAR, 4)]);

        // Kills are reported here, but the only event waits for the time bar, so no counter entry
        // may be created for them.
        world.Kill(2);

        Assert.False(world.Mgr.mRecords.ContainsKey(Kills));
    }

    // The tower that dies is still listed when it reports; only living towers count.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_every_tower_fires_when_only_the_crystal_lives(bool otherTowerDead, bool fires)
    {
        using var world = new EventWorld([EventWorld.Event(1, RandomEventType.TOWER_ALL_DESTROY, 0)]);
        var crystal = new Tower { IsCrystal = true };
        Characters.CharacterWorld.SetHealth(crystal, 100f, 100f);
        world.Registry.CreateCharacter(crystal);
        var tower = world.Add<Tower>(100f, 100f);

        // In the first case the tower's own death sends the report. In the second the report is
        // sent by hand while the tower still lives, so it must be turned down.
        if (otherTowerDead) tower.Dead();
        else EventMgr.Instance.Dispatch(EventDefine.DoRandomEvent, RandomEventType.TOWER_ALL_DESTROY, 0, 0);

        Assert.Equal(fires ? 1 : 0, world.FlipOffers);
    }

    [Fact]
    public void A_flip_skill_offer_needs_no_raid_row_but_a_raid_does()
    {
        using var world = new EventWorld(
            [EventWorld.Event(1, Kills, 1, tempID: 3), EventWorld.Event(2, Kills, 1, result: RandomEventMgr.ResultRaid, tempID: 99)]);

        // Both events have a threshold of 1, so one kill fires both. The offer passes its tempID 3
        // straight to the cache, while the raid looks up row 99, finds none and logs its event ID
        // with the missing row ID.
        world.Kill(1);

        Assert.Equal(new[] { 3 }, world.Logic.flipSkillCache!.ToArray());
        Assert.Equal(new[] { RandomEventMgr.TempIDError + "2, TempID:99" }, world.Errors);
    }

    [Theory]
    [InlineData("Weight: []", RandomEventMgr.WeightError + "1")]
    [InlineData("TrunkAttrRates: [1.5]", RandomEventMgr.AttrCountError + "1")]
    public void A_faulty_raid_row_is_logged_and_dropped(string fault, string error)
    {
        using var world = new EventWorld([EventWorld.Event(1, Kills, 1, result: RandomEventMgr.ResultRaid, tempID: 5)], [EventWorld.Raid(5, fault)]);

        world.Kill(1);
        // Time passes here so that an empty queue means the raid was dropped and is not merely
        // pending. The error ends in event ID 1, not in raid row 5.
        world.Referee.Wait(200);

        Assert.Equal(new[] { error }, world.Errors);
        Assert.Empty(world.Logic.eventEnemyList);
        Assert.Empty(world.Mgr.mAllEvents);
    }

    [Fact]
    public void A_raid_without_delay_shakes_nothing_and_queues_at_the_next_logic_step_with_its_multipliers()
    {
        using var world = new EventWorld([EventWorld.Event(1, Kills, 1, result: RandomEventMgr.ResultRaid, tempID: 5)], [EventWorld.Raid(5, "Count: 4")]);
        var warn = world.WarnAnimator(0f);
        world.RaidPoint(1, 0f);

        world.Kill(1);
        // Even without a delay the group is not queued within the kill's own call; it takes one
        // logic frame.
        Assert.Empty(world.Logic.eventEnemyList);
        world.Referee.Lua.Frame(GameLoop.LogicDeltaTime);

        var group = Assert.Single(world.Logic.eventEnemyList);
        Assert.Equal((1, 5, 4), (group.eventID, group.tempID, group.enemyCount));
        // The multipliers travel with the group from the raid row, so they are still at hand when
        // its enemies are created later.
        Assert.Equal(new Dictionary<AttrHash, float> { [AttrHash.HPMax] = 1.5f }, group.attrDic);
        Assert.False(warn.GetBool(BattleLogic.ShakeParameter));
        Assert.Empty(world.Mgr.raidWarnAnimDic);
    }

    // Warning animators stand at z 10 and -10; the first (largest z first) not beyond the point shakes, else the last.
    [Theory]
    [InlineData(15f, 10f)]
    [InlineData(5f, -10f)]
    [InlineData(-20f, -10f)]
    public void A_delayed_raid_shakes_the_warning_nearest_below_its_point(float pointZ, float shakenZ)
    {
        // The delay matters: a raid without one does not shake a warning at all.
        using var world = new EventWorld([EventWorld.Event(1, Kills, 1, result: RandomEventMgr.ResultRaid, tempID: 5)], [EventWorld.Raid(5, "delayExcute: 2")]);
        var high = world.WarnAnimator(10f);
        var low = world.WarnAnimator(-10f);
        world.RaidPoint(1, pointZ);

        world.Kill(1);

        // Both animators are checked, so exactly one may shake. A point at -20 lies below both of
        // them and falls back to the last, at -10.
        Assert.Equal(shakenZ == 10f, high.GetBool(BattleLogic.ShakeParameter));
        Assert.Equal(shakenZ == -10f, low.GetBool(BattleLogic.ShakeParameter));
    }

    [Fact]
    public void Two_raids_at_one_point_share_the_warning_and_the_first_arrival_stills_it()
    {
        using var world = new EventWorld(
            [EventWorld.Event(1, Kills, 1, result: RandomEventMgr.ResultRaid, tempID: 5), EventWorld.Event(2, Kills, 2, result: RandomEventMgr.ResultRaid, tempID: 6)],
            [EventWorld.Raid(5, "delayExcute: 1"), EventWorld.Raid(6, "delayExcute: 3")]);
        var warn = world.WarnAnimator(0f);
        world.RaidPoint(1, 5f);

        world.Kill(2);
        Assert.True(warn.GetBool(BattleLogic.ShakeParameter));
        // The dictionary is keyed by event ID, so both raids have an entry of their own that
        // refers to the same warning.
        Assert.Same(world.Mgr.raidWarnAnimDic[1], world.Mgr.raidWarnAnimDic[2]);

        // This passes the first delay of 1 but not the second of 3. The warning goes still
        // although event 2 is yet to come.
        world.Referee.Wait(1100);
        Assert.Single(world.Logic.eventEnemyList);
        Assert.False(warn.GetBool(BattleLogic.ShakeParameter));

        // In total 3100 have now passed, beyond the second delay, and the last entry must be gone
        // too.
        world.Referee.Wait(2000);
        Assert.Equal(2, world.Logic.eventEnemyList.Count);
        Assert.Empty(world.Mgr.raidWarnAnimDic);
    }

    [Fact]
    public void A_pending_raid_lives_in_the_referees_task_list_and_the_stage_end_drops_it()
    {
        using var world = new EventWorld([EventWorld.Event(1, Kills, 1, result: RandomEventMgr.ResultRaid, tempID: 5)], [EventWorld.Raid(5, "delayExcute: 1")]);

        world.Kill(1);
        Assert.Single(world.Logic.spawnTaskIDs);
        world.Logic.StageEnd(2);
        // The wait runs past the raid's delay of 1, so a task that had survived the stage end
        // would have queued its group by now.
        world.Referee.Wait(1500);

        Assert.Empty(world.Logic.eventEnemyList);
    }

    [Fact]
    public void Save_and_load_keep_used_up_events_used_up_and_the_counters()
    {
        string[] events = [EventWorld.Event(1, Kills, 2), EventWorld.Event(2, Kills, 5), EventWorld.Event(3, RandomEventType.TIMEBAR, 9)];
        var saved = new BattleRevertData();
        // The first world is disposed before the second is built, because both work through the
        // same shared instances.
        using (var world = new EventWorld(events))
        {
            world.Kill(3);
            world.Mgr.SaveToData(saved);
        }
        // Three kills used up event 1, whose threshold is 2, so it is missing here. The time bar
        // never reported and therefore has an event but no counter.
        Assert.Equal(new Dictionary<int, int> { [2] = 5, [3] = 9 }, saved.randomEvent);
        Assert.Equal(new Dictionary<int, int> { [(int)Kills] = 3 }, saved.randomEventRecord);

        using var resumed = new EventWorld(events);
        resumed.Mgr.LoadFromData(saved);
        // The counter resumes at 3 and reaches 4. Had event 1 come back, it would fire now; event
        // 2 fires with the next kill, at 5.
        resumed.Kill(1);
        Assert.Equal(0, resumed.FlipOffers);
        resumed.Kill(1);
        Assert.Equal(1, resumed.FlipOffers);
        Assert.Equal(RandomEventType.TIMEBAR, Assert.Single(resumed.Mgr.mAllEvents).Key);
    }

    [Fact]
    public void The_manager_leaves_the_bus_when_destroyed()
    {
        using var world = new EventWorld([EventWorld.Event(1, Kills, 1)]);
        // Leaving the tree must also end the manager's subscription, otherwise the kill below
        // would still produce an offer.
        GameLoop.GetGameTree()!.RemoveChild(world.Mgr);

        world.Kill(1);

        Assert.Equal(0, world.FlipOffers);
    }

    [Fact]
    public void A_report_that_fires_nothing_allocates_nothing()
    {
        // Neither event can fire: about 1,100 reports stay far below 1,000,000, and a hero at full
        // health is not below 10 percent.
        using var world = new EventWorld([EventWorld.Event(1, Kills, 1_000_000), EventWorld.Event(2, RandomEventType.PLAYER_HP, 10)]);
        CharacterMgr.MainPlayer = world.Add<Player>(100f, 100f);
        // These warm-up rounds keep one-time allocations, such as creating the counter entry, out
        // of the measurement.
        for (int i = 0; i < 100; i++)
        {
            world.Mgr.DoEvent(Kills, 0, 1);
            world.Mgr.DoEvent(RandomEventType.PLAYER_HP, 0, 0);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1_000; i++)
        {
            world.Mgr.DoEvent(Kills, 0, 1);
            world.Mgr.DoEvent(RandomEventType.PLAYER_HP, 0, 0);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
