/*
 * Checks the referee's wave step one UpdateLogic call at a time, without scripts, config or a game
 * tree, by setting its fields and reading them back. The battle clock mCurGameTime releases the
 * head of orderList once it is past the entry's time and the enemies fit under the cap, and a
 * waiting raid group goes first. The second class follows the separate stageTime, whose passing
 * seconds are raised through a static passive-skill event. Both classes reset the static
 * BattleLogic reference on Dispose so that no later test meets their referee.
 */
using Engine;

namespace Game.Tests.Battle.Referee;

/// <summary>
/// The wave step under the enemy cap, on a referee with no registry (no characters count) and no factories: a
/// released entry's spawning starts in its step and every enemy is refused, giving its place back.
/// </summary>
public sealed class WaveReleaseTests : IDisposable
{
    const float Step = 1f / 30f;

    readonly BattleLogic mLogic = new();

    public WaveReleaseTests()
    {
        // UpdateLogic needs the stage both begun and battling: with the first flag off the stage
        // time stands still, with the second off no second is raised.
        mLogic.IsBegin = true;
        mLogic.isBattling = true;
        mLogic.loadEnemyOrder = true;
    }

    public void Dispose() => BattleLogic.SetForTests(null);

    static EnemyOrder Entry(int time, int enemies, int display = 1)
    {
        var list = new List<EnemyDataInOrder>();
        // The ids stay distinct between entries of different times as long as an entry has at most
        // 100 enemies; entries of the same time share them.
        for (int i = 0; i < enemies; i++) list.Add(new EnemyDataInOrder { ServerNodeID = 100000 + time * 100 + i, EnemyID = 2001 });
        return new EnemyOrder { Time = time, DisplayOrder = display, EnemyDatas = list, AttrRatesDic = new() };
    }

    // The cap is 300; the waiting count stands in for characters and announced enemies alike.
    [Theory]
    [InlineData(300, 0, false, false)]
    [InlineData(290, 10, false, true)]
    [InlineData(289, 10, true, true)]
    [InlineData(0, 1, true, true)]
    public void An_entry_is_released_only_when_its_enemies_fit_under_the_cap(int waiting, int enemies, bool released, bool clockMoves)
    {
        // The sum must stay below the cap: 289 + 10 = 299 is released, 290 + 10 = 300 is not. A
        // cap that is already full stops the clock too, while an entry that merely does not fit
        // lets it run on.
        mLogic.waitCreateEnemyCount = waiting;
        mLogic.mCurGameTime = 1f;
        mLogic.orderList.Add(Entry(0, enemies));

        mLogic.UpdateLogic(Step);

        Assert.Equal(released ? 0 : 1, mLogic.orderList.Count);
        Assert.Equal(released ? 1 : 0, mLogic.orderIndex);
        Assert.Equal(clockMoves, mLogic.mCurGameTime > 1f);
        Assert.Equal(released ? 1 : 0, mLogic.spawnTaskIDs.Count);
        Assert.Equal(waiting, mLogic.waitCreateEnemyCount);
    }

    [Fact]
    public void A_raid_group_at_the_head_blocks_the_waves_and_the_clock_until_it_fits()
    {
        mLogic.waitCreateEnemyCount = 295;
        mLogic.mCurGameTime = 10f;
        mLogic.orderList.Add(Entry(0, 1));
        // With the group's five, 295 gives 300 and is held back, 294 gives 299 and goes. The wave
        // entry has been due since 0 and still waits through both steps.
        mLogic.AddEventEnemy(1, 1, null, 5);

        mLogic.UpdateLogic(Step);
        Assert.Single(mLogic.eventEnemyList);
        Assert.Single(mLogic.orderList);
        Assert.Equal(10f, mLogic.mCurGameTime);

        mLogic.waitCreateEnemyCount = 294;
        mLogic.UpdateLogic(Step);
        Assert.Empty(mLogic.eventEnemyList);
        Assert.Single(mLogic.orderList);
    }

    [Fact]
    public void Release_needs_the_clock_strictly_past_the_entry_time()
    {
        mLogic.orderList.Add(Entry(1, 0));
        int steps = 0;
        // Steps of 1/30 add up inexactly in floats, so the test loops until the release and does
        // not count on a fixed number of steps; the limit of 100 only ends a loop that would never
        // release.
        while (mLogic.orderList.Count > 0 && steps < 100)
        {
            mLogic.UpdateLogic(Step);
            steps++;
        }
        Assert.True(mLogic.mCurGameTime > 1f);
        // One step earlier the clock was not yet past 1, so the entry went at the first chance: a
        // step moves the clock before it compares.
        Assert.True(mLogic.mCurGameTime - Step <= 1f);
    }

    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5.1f, true)]
    public void With_nothing_tracked_the_clock_jumps_to_the_next_entry_after_five_seconds(float clock, bool skips)
    {
        mLogic.mCurGameTime = clock;
        mLogic.orderList.Add(Entry(30, 1));

        mLogic.UpdateLogic(Step);

        if (skips)
        {
            // The jump lands exactly on the entry's time, which is not yet past it, so the release
            // takes one more step.
            Assert.Equal(30f, mLogic.mCurGameTime);
            Assert.Single(mLogic.orderList);
            mLogic.UpdateLogic(Step);
            Assert.Empty(mLogic.orderList);
        }
        else
        {
            // 4.9 + 1/30 is still under five seconds, so the clock only takes its normal step.
            Assert.Equal(clock + Step, mLogic.mCurGameTime, 5);
        }
    }

    [Fact]
    public void The_released_entry_sets_the_wave_starts_its_spawning_and_the_list_empties_into_all_sent()
    {
        mLogic.mCurGameTime = 1f;
        mLogic.orderList.Add(Entry(0, 3, display: 2));

        mLogic.UpdateLogic(Step);
        Assert.Single(mLogic.spawnTaskIDs);
        // Spawning has begun as a timer task, but no enemy is tracked, since without factories
        // each one is refused.
        Assert.Empty(mLogic.currentEnemy);
        Assert.Equal(2, mLogic.mCurOrder);

        mLogic.UpdateLogic(Step);
        Assert.True(mLogic.IsSendAllOrder);
    }

    [Fact]
    public void The_per_second_count_keeps_the_excess_over_a_second()
    {
        mLogic.IsSendAllOrder = true;
        // Enemies still tracked, so the stage goes on.
        for (int i = 0; i < 5; i++) mLogic.currentEnemy[200000 + i] = 2001;
        // 31 steps make about 1.033 s, safely past one second despite float rounding. The counter
        // must then hold the 0.033 left over; a reset to zero would lose it and let the seconds
        // drift.
        for (int i = 0; i < 31; i++) mLogic.UpdateLogic(Step);
        Assert.Equal(mLogic.stageTime - 1f, mLogic.secondTimeCount, 4);
    }

    [Fact]
    public void Warm_steps_that_release_nothing_allocate_nothing()
    {
        for (int i = 0; i < 100; i++) mLogic.orderList.Add(Entry(1_000_000, 10));
        // A tracked enemy keeps the idle jump away, which would otherwise move the clock to the
        // far entries and release them.
        mLogic.currentEnemy[1] = 2001;
        // Three seconds of steps get first-use allocations out of the way, the once-per-second
        // work included.
        for (int i = 0; i < 90; i++) mLogic.UpdateLogic(Step);

        // The count is kept per thread, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) mLogic.UpdateLogic(Step);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(100, mLogic.orderList.Count);
    }

    [Fact]
    public void Nothing_runs_before_the_stage_logic_begins()
    {
        mLogic.IsBegin = false;
        mLogic.orderList.Add(Entry(0, 1));
        mLogic.UpdateLogic(Step);
        Assert.Equal(0f, mLogic.stageTime);
        Assert.Single(mLogic.orderList);
    }
}

/// <summary>The per-second passive trigger of the stage clock.</summary>
public sealed class BattleTimeTriggerTests : IDisposable
{
    readonly BattleLogic mLogic = new() { IsBegin = true, isBattling = true, loadEnemyOrder = true };
    readonly List<int> mRaised = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that was added; the event is
    /// static and would otherwise go on calling this test.
    /// </summary>
    readonly PassiveSkillComponent.PSEventHandler mListener;

    public BattleTimeTriggerTests()
    {
        mListener = (trigger, target, value) =>
        {
            if (trigger == EPSTriggerType.BattleTime && target is null) mRaised.Add(value);
        };
        PassiveSkillComponent.OnGlobalPSEvent += mListener;
        // An entry far ahead and a tracked enemy: the stage is neither cleared nor idle while the clock runs.
        mLogic.orderList.Add(new EnemyOrder { Time = 1_000_000, EnemyDatas = new(), AttrRatesDic = new() });
        mLogic.currentEnemy[1] = 2001;
    }

    public void Dispose()
    {
        PassiveSkillComponent.OnGlobalPSEvent -= mListener;
        BattleLogic.SetForTests(null);
    }

    // Binary-exact steps, so the raised values are the whole seconds rounded up at the moment of each raise.
    [Theory]
    [InlineData(0.25f, 12, 0f, 0f, new[] { 1, 2, 3 })]
    [InlineData(0.5f, 5, 0f, 0f, new[] { 1, 2 })]
    [InlineData(0.75f, 3, 0f, 0f, new[] { 2, 3 })]
    [InlineData(0.5f, 4, 40f, 0.5f, new[] { 41, 42 })]
    public void Every_stage_second_raises_the_time_trigger_with_the_stage_time_rounded_up(float step, int steps, float stageTime, float carried, int[] expected)
    {
        mLogic.stageTime = stageTime;
        mLogic.secondTimeCount = carried;

        for (int i = 0; i < steps; i++) mLogic.UpdateLogic(step);

        // With steps of 0.75 the second one reaches 1.5 s and raises 2, carrying 0.5; the third
        // reaches 2.25 s with 1.25 counted and raises 3. In the last row the carried 0.5 makes the
        // first step complete a second at 40.5, which raises 41.
        Assert.Equal(expected, mRaised);
    }

    [Fact]
    public void A_paused_stage_raises_nothing()
    {
        mLogic.isBattling = false;
        // 15 seconds' worth of steps, which would raise 15 times in a running stage.
        for (int i = 0; i < 60; i++) mLogic.UpdateLogic(0.25f);
        Assert.Empty(mRaised);
    }
}
