/*
 * Checks what a random event's raid does to a battle that is already under way, be it enemies,
 * drops or followers. Running enters a battle and empties its own orders and counters, so that
 * enemies counted later come from the raid under test. Raids start through RandomEventMgr, except
 * that the cap test queues its group directly on BattleLogic, and the last test covers resuming
 * and saving instead. The host advances the battle step by step, so results that take time are
 * awaited before they are asserted.
 */
using System.Numerics;
using Engine;
using RandomEvent;

namespace Game.Tests.Battle.RandomEvents;

using Entry;

/// <summary>Raid groups arriving in the meadow's running stage: real timers, factories and item manager.</summary>
public sealed class RaidTests
{
    /// <summary>
    /// These are row IDs of the raid table; the rows themselves are read, and sometimes edited,
    /// through CfgReader.GetStageRaidData.
    /// </summary>
    const int EnemyRaid = 1;
    const int FollowerRaid = 2;
    const int DropRaid = 3;

    /// <summary>
    /// The caller owns the returned host and must dispose it. The battle is entered first, because
    /// its logic, whose lists are emptied here, comes from the entered host.
    /// </summary>
    static BattleEntryHost Running()
    {
        var host = new BattleEntryHost();
        host.EnterAndBegin(BattleEntryHost.Record());
        var logic = host.Logic;
        logic.orderList.Clear();
        // An entry far ahead keeps the stage running while the raid comes.
        logic.orderList.Add(new EnemyOrder { Time = 1_000_000, EnemyDatas = new(), AttrRatesDic = new() });
        logic.currentEnemy.Clear();
        logic.waitCreateEnemyCount = 0;
        return host;
    }

    static List<Enemy> Enemies() => CharacterMgr.Instance!.GetAllEnemiesList().ToList();

    static Vector3 RaidPoint(int id) => BattleLogic.Instance!.mRaidDatas![id].Position;

    [Fact]
    public void A_queued_group_waits_under_the_cap_then_arrives_with_its_warning_at_its_point()
    {
        using var host = Running();
        var logic = host.Logic;
        // Present objects, waiting enemies and the group's 5 now add up to exactly the cap. With a
        // cap of 50 and 1 object, 44 would be waiting: 1 + 44 + 5 = 50, which still holds the
        // group back.
        logic.waitCreateEnemyCount = logic.maxEnemyCount - CharacterMgr.Instance!.GetObjectCount() - 5;
        logic.AddEventEnemy(1, EnemyRaid, new Dictionary<AttrHash, float>(), 5);
        host.Menu.Steps(10);
        Assert.Single(logic.eventEnemyList);
        Assert.Null(UIManager.Instance!.FindUIByName(UIWarningPanel.PanelName));

        // One fewer waiting puts the sum one below the cap, which is enough to release the group.
        logic.waitCreateEnemyCount -= 1;
        // Taken after the decrement, because members count as waiting until they are created and
        // the counter must come back to this value.
        int waiting = logic.waitCreateEnemyCount;
        host.RunUntil(() => logic.eventEnemyList.Count == 0, 10);
        host.RunUntil(() => UIManager.Instance!.FindUIByName(UIWarningPanel.PanelName) is { ActiveInHierarchy: true });
        host.RunUntil(() => Enemies().Count == 5, 600);

        var raid = CfgReader.GetStageRaidData(EnemyRaid)!;
        Assert.All(Enemies(), e => Assert.Contains(e.EnemyConfigID, raid.IDList!));
        // The earlier ones have begun to walk; the newest still stands at the point.
        Assert.Contains(Enemies(), e => Vector3.Distance(RaidPoint(raid.RaidPointID), e.Position) < 1f);
        host.RunUntil(() => logic.waitCreateEnemyCount == waiting);
        Assert.Equal(waiting, logic.waitCreateEnemyCount);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void Raid_enemies_with_the_clean_tag_keep_the_stage_from_being_won(int cleanTag, bool won)
    {
        using var host = Running();
        var logic = host.Logic;
        // This edits the loaded row in place, so it has to happen before the event reads it.
        CfgReader.GetStageRaidData(EnemyRaid)!.CleanTag = cleanTag;
        // With no orders left and all marked as sent, only living enemies can still hold the stage
        // open.
        logic.orderList.Clear();
        logic.IsSendAllOrder = true;

        RandomEventMgr.Instance!.CreateEventEnemy(1, EnemyRaid, null);
        host.Menu.Steps(120);

        Assert.Equal(won, logic.isStageEnded);
        if (!won) Assert.Equal(CfgReader.GetStageRaidData(EnemyRaid)!.Count, logic.currentEnemy.Count);
    }

    [Fact]
    public void A_drop_raid_drops_every_id_at_its_point()
    {
        using var host = Running();
        var drops = new List<DropItem>();
        Action<DropItem> listener = drops.Add;
        EventMgr.Instance.AddListener(EventDefine.EnemyDropItem, listener);
        try
        {
            // The listener is removed right after this call and no step runs in between, so the
            // drops must be dispatched during the call itself.
            RandomEventMgr.Instance!.CreateEventEnemy(3, DropRaid, null);
        }
        finally
        {
            EventMgr.Instance.RemoveListener(EventDefine.EnemyDropItem, listener);
        }

        var raid = CfgReader.GetStageRaidData(DropRaid)!;
        Assert.Equal(raid.IDList, drops.Select(static d => d.ItemID));
        Assert.All(drops, d => Assert.Equal((1, RaidPoint(raid.RaidPointID)), (d.Count, d.Position)));
    }

    [Fact]
    public void A_follower_raid_brings_allies_of_the_hero_living_the_second_life_time()
    {
        using var host = Running();
        var raid = CfgReader.GetStageRaidData(FollowerRaid)!;

        RandomEventMgr.Instance!.CreateEventEnemy(2, FollowerRaid, null);
        // Filtering by the raid's follower ID keeps other followers out of the count; the list is
        // read afresh on each call.
        List<Follower> Raised() => CharacterMgr.Instance!.GetAllFollowerList().Where(f => f.FollowerConfigID == raid.IDList![0]).ToList();
        host.RunUntil(() => Raised().Count >= raid.Count);
        var followers = Raised();

        Assert.Equal(raid.Count, followers.Count);
        float life = CfgReader.GetFollowerData(raid.IDList![0])!.LiveTime![1];
        Assert.All(followers, f => Assert.Equal((life, CharacterMgr.MainPlayer!.CampType), (f.lifeTime, f.CampType)));
    }

    [Fact]
    public void A_follower_raid_without_its_point_logs_it_and_creates_nothing()
    {
        using var host = Running();
        CfgReader.GetStageRaidData(FollowerRaid)!.RaidPointID = 77;
        // A baseline is compared instead of zero, so followers already present do not matter.
        int before = CharacterMgr.Instance!.GetAllFollowerList().Count;

        RandomEventMgr.Instance!.CreateEventEnemy(2, FollowerRaid, null);

        Assert.Equal(before, CharacterMgr.Instance!.GetAllFollowerList().Count);
        Assert.Contains(RandomEventMgr.PointError + "2, PointID:77", host.Logs.Messages(LogType.Error));
    }

    [Fact]
    public void An_enemy_raid_without_interval_creates_all_its_members_in_the_first_run()
    {
        using var host = Running();
        var logic = host.Logic;
        var raid = CfgReader.GetStageRaidData(EnemyRaid)!;
        raid.RefreshInterval = 0;
        raid.Count = 3;

        RandomEventMgr.Instance!.CreateEventEnemy(1, EnemyRaid, null);
        // The call only registers the members as waiting; the next step creates all three, where a
        // positive interval would spread them out.
        Assert.Equal(3, logic.waitCreateEnemyCount);
        host.Step();

        Assert.Equal(0, logic.waitCreateEnemyCount);
        Assert.Equal(3, logic.currentEnemy.Count);
        // The logic's own list is full after one step, but the character manager's list may fill
        // later, hence the wait.
        host.RunUntil(() => Enemies().Count == 3);
        Assert.Equal(3, Enemies().Count);
    }

    [Fact]
    public void A_resumed_battle_keeps_its_used_up_events_and_the_save_writes_them()
    {
        var saved = new BattleRevertData { playerLevel = 1 };
        // The save maps each remaining event ID to its threshold, so an event missing from it
        // counts as used up. Only event 2 may survive loading.
        saved.randomEvent[2] = 20;
        saved.randomEventRecord[(int)RandomEventType.ENEMY_KILL_COUNT] = 5;
        using var host = new BattleEntryHost();
        host.EnterAndBegin(BattleEntryHost.Record(), saved);
        var mgr = RandomEventMgr.Instance!;

        Assert.Equal(new[] { 2 }, mgr.mAllEvents.SelectMany(static t => t.Value.Keys));
        Assert.Equal(5, mgr.mRecords[RandomEventType.ENEMY_KILL_COUNT]);

        // The counter goes from 5 to 6, still below 20, so event 2 must be saved again unchanged.
        mgr.DoEvent(RandomEventType.ENEMY_KILL_COUNT, 0, 1);
        host.Logic.OnSaveRevertData();
        Assert.Equal(6, host.Logic.revertData!.randomEventRecord[(int)RandomEventType.ENEMY_KILL_COUNT]);
        Assert.Equal(new Dictionary<int, int> { [2] = 20 }, host.Logic.revertData.randomEvent);
    }
}
