/*
 * Rolls drop tables, gathers items at the end of a stage and wins a battle, using a RefereeWorld
 * whose drop and item tables are replaced by the JSON below. The constructor adds a character
 * manager, an item manager and a hero to the game tree, listens for EnemyDropItem and starts the
 * battle. Tests then call the referee and look at the dropped ids, the live items and the recorded
 * events. Dispose undoes the static parts, the listener and the character manager, before it
 * closes the world.
 */
using System.Numerics;

namespace Game.Tests.Battle.Referee;

/// <summary>Drop tables, the items gathered at a stage's end and the kills a win makes, on a referee with live items and enemies.</summary>
public sealed class DropAndEndTests : IDisposable
{
    // Table 1 only ever draws key 0; table 2 always item 11 (a coin); table 3 item 10 (experience) or 11.
    const string Drops = """
        {"Data": {
          "1": {"DropID": 1, "ItemList": [0, 11], "WeightList": [100, 0]},
          "2": {"DropID": 2, "ItemList": [11], "WeightList": [100]},
          "3": {"DropID": 3, "ItemList": [10, 11], "WeightList": [50, 50]}
        }}
        """;

    /// <summary>
    /// Builds one row of the item table as JSON text; the doubled braces are literal braces inside
    /// the interpolated string. CollectDistance is fixed at 1.5, which the gathering test relies on
    /// to keep its items out of the hero's reach.
    /// </summary>
    static string Item(int id, int type, int collect) =>
        $"\"{id}\": {{\"ItemID\": {id}, \"Path\": \"UI/Sprites/Items/ExpGem\", \"Tag\": 1, \"Scale\": 0.5, \"Type\": {type}, " +
        $"\"CollectType\": {collect}, \"CollectDistance\": 1.5, \"CustomInt1\": 1, \"EffectID\": 0}}";

    // Items 0..8 carry the type of their id and wait to be touched; 10 is experience and 11 a coin, both touched.
    static readonly string Items = "{\"Data\": {" + string.Join(", ",
        Enumerable.Range(0, 9).Select(t => Item(t, t, 2)).Append(Item(10, 0, 2)).Append(Item(11, 1, 2))) + "}}";

    readonly RefereeWorld mWorld = new(static c => c.With("StageDrop", Drops).With("BattleItem", Items));
    readonly CharacterMgr mCharacters;
    readonly BattleItemMgr mItems = new();
    readonly List<int> mDropped = [];
    readonly Action<DropItem> mOnDrop;

    /// <summary>
    /// Field initialisers run before this body, so the world already exists when its game tree is
    /// used here. The character manager is created only after the static reset, and the battle
    /// starts last, once the hero and the listener are in place.
    /// </summary>
    public DropAndEndTests()
    {
        CharacterMgr.ResetForTests();
        mCharacters = new CharacterMgr();
        GameLoop.GetGameTree()!.AddChild(mCharacters);
        GameLoop.GetGameTree()!.AddChild(mItems);
        var hero = Characters.CharacterWorld.Make<Player>(0f, 0f);
        hero.IsSelfPlayer = true;
        mCharacters.CreateCharacter(hero);
        // The delegate is kept in a field because Dispose must hand RemoveListener the same one
        // that was registered.
        mOnDrop = d => mDropped.Add(d.ItemID);
        EventMgr.Instance.AddListener(EventDefine.EnemyDropItem, mOnDrop);
        mWorld.Running();
    }

    public void Dispose()
    {
        EventMgr.Instance.RemoveListener(EventDefine.EnemyDropItem, mOnDrop);
        CharacterMgr.ResetForTests();
        mWorld.Dispose();
    }

    BattleLogic Logic => mWorld.Logic;

    [Theory]
    [InlineData(new[] { 1 }, new int[0])]
    [InlineData(new[] { 2 }, new[] { 11 })]
    [InlineData(new[] { 2, 1, 2 }, new[] { 11, 11 })]
    [InlineData(new[] { 99 }, new int[0])]
    public void Each_drop_table_is_rolled_once_and_key_0_drops_nothing(int[] tables, int[] expected)
    {
        // Table 99 has no row and must be skipped quietly. With tables 2, 1, 2 the middle one
        // draws key 0, so two coins remain from three rolls.
        Logic.EnemyDrop([.. tables], new Vector3(3f, 0f, 4f));

        // The two checks look at different results: the events sent for the drops, then the items
        // that really exist in the world.
        Assert.Equal(expected, mDropped);
        Assert.Equal(expected.Length, mItems.GetAllItems().Count);
    }

    [Fact]
    public void Drop_tables_are_built_once_and_a_missing_one_is_not_kept()
    {
        var first = Logic.GetDropTable(3);

        // Assert.Same compares references, so the second call must return the stored table and not
        // an equal one built again.
        Assert.Same(first, Logic.GetDropTable(3));
        Assert.Equal([(10, 50), (11, 50)], first!.weightList.Select(w => (w.key, w.sourceWeight)));
        Assert.Null(Logic.GetDropTable(99));
        Assert.False(Logic.mDropWeightDataList.ContainsKey(99));
    }

    [Fact]
    public void The_end_gathers_coins_player_items_equipment_and_unlocks_only()
    {
        // The items lie about 14 units from the hero at the origin, far beyond their collect
        // distance of 1.5, so only the gathering call can start them moving. Ids equal types here,
        // so the ids asserted below are also the types that are gathered.
        var dropped = Enumerable.Range(0, 9).Select(t => mItems.CreateItem(new DropItem(t, 1, new Vector3(10f, 0f, 10f)))!).ToList();

        Logic.PickUpAllItems(true);

        Assert.Equal([1, 2, 5, 8], dropped.Where(i => i.mStartCollecting).Select(i => i.ItemID));
    }

    [Fact]
    public void A_win_kills_every_enemy_counts_them_and_gathers_their_coins_a_second_later()
    {
        var enemies = new[] { 2001, 2002, 2003, 2004 }.Select((id, i) =>
        {
            var enemy = Characters.CharacterWorld.Make<Enemy>(5f + i, 5f);
            enemy.EnemyConfigID = id;
            // Table 2 always yields one coin, so four kills must leave exactly four coins.
            enemy.ResetDropList([2]);
            Characters.CharacterWorld.SetHealth(enemy, 100f, 100f);
            mCharacters.CreateCharacter(enemy);
            return enemy;
        }).ToList();

        Logic.OnGameResult(1);

        Assert.All(enemies, e => Assert.True(e.IsDead));
        Assert.Equal(4, Logic.killEnemyCount);
        // These counters come on top of the total: all four kills are in killEnemyCount, while
        // air, elite and boss go up by one each.
        Assert.Equal((1, 1, 1), (Logic.killEnemyAirCount, Logic.killEnemyEliteCount, Logic.killEnemyBossCount));
        Assert.Equal(["KillEnemyCounter,1", "KillEnemyCounter,2", "KillEnemyCounter,3", "KillEnemyCounter,4"], mWorld.Events("KillEnemyCounter"));
        // ToList takes a snapshot, so coins that leave the manager during the wait can still be
        // checked afterwards.
        var coins = mItems.GetAllItems().ToList();
        Assert.Equal(4, coins.Count);
        Assert.DoesNotContain(coins, c => c.mStartCollecting);

        // The wait of 1100 ms passes the one-second delay before gathering but is short enough
        // that BattleOver hasn't been sent yet.
        mWorld.Wait(1100);

        // A coin may already have reached the hero by now, so a dead one counts as gathered too.
        Assert.All(coins, c => Assert.True(c.mStartCollecting || c.IsDead));
        Assert.Empty(mWorld.Events("BattleOver"));
    }
}
