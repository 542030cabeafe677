/*
 * Releases a hand-made EnemyOrder into a running stage and watches it through three views: the
 * tracking in currentEnemy, the count in waitCreateEnemyCount, and the characters registered with
 * CharacterMgr. Running prepares the stage, Entry builds the order, and inserting it at the front
 * of orderList lets the stage release it as frames run. The list falling back to one entry is the
 * sign of release, so each test waits for that before it looks at the enemies.
 */
using System.Numerics;

namespace Game.Tests.Battle.Entry;

/// <summary>The spawning of a released entry in a running stage: real timers, real factories.</summary>
public sealed class SpawnTaskTests
{
    const int Unknown = 9999;

    /// <summary>
    /// Time 0 lies behind the clock of 1 set by Running, so the entry is due at once. Each enemy
    /// gets its own node ID, which lets the tests tell two enemies of the same kind apart.
    /// </summary>
    static EnemyOrder Entry(int interval, params int[] enemyIDs)
    {
        var enemies = new List<EnemyDataInOrder>();
        for (int i = 0; i < enemyIDs.Length; i++)
        {
            enemies.Add(new EnemyDataInOrder
            {
                ServerNodeID = BattleIDAllocator.AllocateBattleNodeID(),
                EnemyID = enemyIDs[i],
                AttrID = 1,
                Trans = new TransformData { Position = new Vector3(-8f + i, 0f, 20f) },
            });
        }
        return new EnemyOrder { Time = 0, Order = 1, DisplayOrder = 1, RefreshInterval = interval, EnemyDatas = enemies, AttrRatesDic = new() };
    }

    static BattleEntryHost Running()
    {
        var host = new BattleEntryHost();
        host.EnterAndBegin(BattleEntryHost.Record());
        var logic = host.Logic;
        // The stage's own orders, tracking and wait count are wiped after the battle has begun, so
        // later counts come from the test's entry alone.
        logic.orderList.Clear();
        // An entry far ahead keeps the stage from being cleared while the test's entry spawns.
        logic.orderList.Add(new EnemyOrder { Time = 1_000_000, EnemyDatas = new(), AttrRatesDic = new() });
        logic.currentEnemy.Clear();
        logic.waitCreateEnemyCount = 0;
        logic.mCurGameTime = 1f;
        return host;
    }

    static HashSet<int> Registered() => CharacterMgr.Instance!.GetAllEnemiesList().Select(e => e.NodeID).ToHashSet();

    // With no interval every enemy comes in the one run; an unknown enemy leaves the tracking and the wait at once.
    [Theory]
    [InlineData(new[] { 2001, 2001, 2001 })]
    [InlineData(new[] { 2001, Unknown, 2001 })]
    [InlineData(new[] { Unknown })]
    public void Without_an_interval_one_run_creates_every_enemy_and_a_refused_one_frees_its_place(int[] enemyIDs)
    {
        using var host = Running();
        var logic = host.Logic;
        var entry = Entry(0, enemyIDs);
        var known = entry.EnemyDatas.Where(e => e.EnemyID != Unknown).Select(e => e.ServerNodeID).ToHashSet();
        logic.orderList.Insert(0, entry);

        host.RunUntil(() => logic.orderList.Count == 1);
        // The tight limit of 3 leaves no room for enemies spread over several timed runs.
        host.RunUntil(() => logic.waitCreateEnemyCount == 0, 3);

        Assert.Equal(known, logic.currentEnemy.Keys.ToHashSet());
        host.RunUntil(() => known.IsSubsetOf(Registered()));
        // The wait above accepts extra enemies; this equality does not. With only the unknown
        // enemy, both sets are empty.
        Assert.Equal(known, Registered());
    }

    [Fact]
    public void With_an_interval_the_enemies_come_one_a_run_and_the_last_ends_the_wait()
    {
        using var host = Running();
        var logic = host.Logic;
        var entry = Entry(500, 2001, Unknown, 2001);
        logic.orderList.Insert(0, entry);

        host.RunUntil(() => logic.orderList.Count == 1);
        host.RunUntil(() => Registered().Count == 1);
        // The count stays at the full 3 after the first enemy has come, because it does not drop
        // one by one.
        Assert.Equal(3, logic.waitCreateEnemyCount);
        Assert.Contains(entry.EnemyDatas[0].ServerNodeID, Registered());

        host.RunUntil(() => logic.waitCreateEnemyCount == 0, 120);
        host.RunUntil(() => Registered().Count == 2);
        // Node IDs are handed out in rising order, so sorting gives back the entry's order without
        // the refused middle enemy.
        Assert.Equal([entry.EnemyDatas[0].ServerNodeID, entry.EnemyDatas[2].ServerNodeID], logic.currentEnemy.Keys.Order());
        Assert.Single(logic.spawnTaskIDs);
    }

    // Frames of 50 ms run one logic step of 33 ms each: the stage runs slow, and its spawns must slow with it.
    [Fact]
    public void When_frames_outlast_the_logic_step_the_spawns_keep_logic_time()
    {
        using var host = Running();
        var logic = host.Logic;
        var entry = Entry(500, 2001, 2001);
        logic.orderList.Insert(0, entry);
        host.RunUntil(() => logic.orderList.Count == 1);
        host.RunUntil(() => Registered().Count == 1);
        ulong start = logic.spawnTimers.CurMSTime;
        int steps = GameLoop.Instance!.CurFrameIndex;

        // Twelve frames are 600 ms of frame time, enough to pass the 500 ms interval, but only
        // about 400 ms of logic time. The second enemy must therefore still be missing afterwards.
        for (int i = 0; i < 12; i++) host.Menu.Step(0.05f);

        steps = GameLoop.Instance!.CurFrameIndex - steps;
        Assert.Equal(12, steps);
        Assert.InRange(logic.spawnTimers.CurMSTime - start, 399UL, 401UL);
        Assert.Single(Registered());
        host.RunUntil(() => Registered().Count == 2, 60);
        Assert.Equal(entry.EnemyDatas.Select(e => e.ServerNodeID).ToHashSet(), Registered());
    }
}
