/*
 * Feeds items to BattleLogic.PickUpItem and checks what each does: experience and level-ups,
 * queued offers, events sent or nothing at all. The level and item tables are small JSON texts
 * given to RefereeWorld, so thresholds and amounts are known. Several effects need a running
 * battle, so a test calls mWorld.Running() first when it wants them. Level-ups only queue an
 * offer; UpdateLogic sends it later. The last tests cover free offers and the damage totals.
 */
using System.Numerics;

namespace Game.Tests.Battle.Referee;

/// <summary>Collected items by type, experience and level-ups, the offers they queue and the kills of the stage.</summary>
public sealed class ExperienceTests : IDisposable
{
    /// <summary>
    /// There is no row above level 3, which the test for a level without a row depends on by
    /// starting at level 4.
    /// </summary>
    const string Levels = """
        {"Data": {"1": {"Level": 1, "MaxExp": 100}, "2": {"Level": 2, "MaxExp": 120}, "3": {"Level": 3, "MaxExp": 200}}}
        """;

    /// <summary>
    /// For experience items (type 0) custom1 is the experience given per piece: 1 for item 1 and 3
    /// for item 2.
    /// </summary>
    static string Item(int id, int type, int custom1 = 0, int collect = 1) =>
        $"\"{id}\": {{\"ItemID\": {id}, \"Path\": \"UI/Sprites/Items/ExpGem\", \"Tag\": 1, \"Scale\": 0.5, \"Type\": {type}, " +
        $"\"CollectType\": {collect}, \"CollectDistance\": 1.5, \"CustomInt1\": {custom1}, \"EffectID\": 0}}";

    static readonly string Items = "{\"Data\": {" + string.Join(", ",
        Item(1, 0, 1), Item(2, 0, 3), Item(3, 1), Item(4, 3), Item(5, 7), Item(6, 8, 77), Item(7, 2), Item(8, 5), Item(9, 12), Item(10, 4)) + "}}";

    readonly RefereeWorld mWorld = new(static c => c.With("BattleRoleLevel", Levels).With("BattleItem", Items));

    /// <summary>
    /// The battle data is static, so attributes set by one test would otherwise change the gains in
    /// the next.
    /// </summary>
    public void Dispose()
    {
        STBattle.GetCurBattleData().ClearBattleAttr();
        mWorld.Dispose();
    }

    BattleLogic Logic => mWorld.Logic;

    [Fact]
    public void Experience_over_two_levels_queues_both_offers_and_keeps_the_rest()
    {
        mWorld.Running();

        // 250 experience pays 100 for level 1 and 120 for level 2, leaving 30, which is below the
        // 200 of level 3. Each level reached queues its own number, so the cache holds 2 and then
        // 3.
        Logic.PickUpItem(new DropItem(1, 250, Vector3.Zero));

        Assert.Equal(3, Logic.mPlayerLevel);
        Assert.Equal(30, Logic.mPlayerExp);
        Assert.Equal([2, 3], Logic.skillBDLevelCache!.ToArray());
        Assert.True(Logic.updateExp);
    }

    [Fact]
    public void Offers_go_out_one_per_step()
    {
        mWorld.Running();
        Logic.skillBDLevelCache!.Enqueue(2);
        Logic.skillBDLevelCache.Enqueue(3);

        // One step takes one entry from the queue, oldest first, so two waiting offers need two
        // steps.
        Logic.UpdateLogic(1f / 30f);
        Assert.Single(mWorld.Events("SelectSkillBD"));
        Logic.UpdateLogic(1f / 30f);

        Assert.Equal(["SelectSkillBD,2,[]", "SelectSkillBD,3,[]"], mWorld.Events("SelectSkillBD"));
    }

    [Theory]
    [InlineData(0.5, 2, 1, 5)]
    [InlineData(0.0, 2, 2, 6)]
    [InlineData(-0.9, 1, 1, 1)]
    [InlineData(-1.0, 1, 5, 0)]
    public void GetExp_raises_the_gain_rounded_up(double getExp, int item, int count, int expected)
    {
        mWorld.Running();
        // The gain is amount * count * (1 + GetExp), rounded up. Item 2 with 0.5 gives 3 * 1.5 =
        // 4.5, so 5; item 1 with -0.9 gives 0.1, so still 1. At -1.0 the product is zero and
        // nothing is gained.
        STBattle.GetCurBattleData().SetBattleAttr(BattleLogic.GetExpKey, getExp, false);

        Logic.PickUpItem(new DropItem(item, count, Vector3.Zero));

        Assert.Equal(expected, Logic.mPlayerExp);
    }

    [Fact]
    public void A_level_without_a_row_keeps_the_experience()
    {
        mWorld.Running();
        Logic.mPlayerLevel = 4;

        // Without a row there is no threshold to compare with, so the experience piles up and the
        // level stays.
        Logic.PickUpItem(new DropItem(1, 1000, Vector3.Zero));

        Assert.Equal(4, Logic.mPlayerLevel);
        Assert.Equal(1000, Logic.mPlayerExp);
    }

    [Fact]
    public void With_offers_off_a_level_up_queues_nothing()
    {
        mWorld.Running();
        Logic.EnableSkillBD(false);

        // Exactly 100 is enough to leave level 1: the threshold counts as reached at equality, not
        // only when passed.
        Logic.PickUpItem(new DropItem(1, 100, Vector3.Zero));

        Assert.Equal(2, Logic.mPlayerLevel);
        Assert.Empty(Logic.skillBDLevelCache!);
    }

    // Item, battling, the event it sends or the queue it joins.
    [Theory]
    [InlineData(3, true, "PickUpBattleItem,3,2", "")]
    [InlineData(3, false, "PickUpBattleItem,3,2", "")]
    [InlineData(7, false, "PickUpBattleItem,7,2", "")]
    [InlineData(8, true, "PickUpBattleItem,8,2", "")]
    [InlineData(9, true, "PickUpBattleItem,9,2", "")]
    [InlineData(6, false, "FeatureUnlockShowUI,77,true", "")]
    [InlineData(4, true, "", "flip")]
    [InlineData(4, false, "", "")]
    [InlineData(5, true, "", "tower")]
    [InlineData(5, false, "", "")]
    [InlineData(10, true, "", "")]
    [InlineData(1, false, "", "")]
    public void Each_item_type_does_its_own_thing(int item, bool battling, string sent, string queue)
    {
        if (battling) mWorld.Running();

        Logic.PickUpItem(new DropItem(item, 2, Vector3.Zero));

        // Kill counter events are filtered out because they don't come from the item. The flip and
        // tower items (4 and 5) join their queue only during battle, while the items that send an
        // event do so in the rows without a battle as well.
        Assert.Equal(sent.Length == 0 ? [] : [sent], mWorld.Events().Where(e => !e.StartsWith("KillEnemyCounter", StringComparison.Ordinal)));
        Assert.Equal(queue == "flip" ? [item] : [], Logic.flipSkillCache!.ToArray());
        Assert.Equal(queue == "tower" ? [item] : [], Logic.towerSKillCahe!.ToArray());
        // This holds for experience item 1 too, because its row runs without a battle and the
        // pickup is then ignored.
        Assert.Equal(0, Logic.mPlayerExp);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void An_empty_stack_does_nothing(int count)
    {
        mWorld.Running();
        // Item 3 sends an event when picked up with a positive count, so an empty event list shows
        // that the count stopped it.
        Logic.PickUpItem(new DropItem(3, count, Vector3.Zero));
        Assert.Empty(mWorld.Events());
    }

    [Fact]
    public void An_item_without_a_row_is_logged()
    {
        mWorld.Running();
        Logic.PickUpItem(new DropItem(999, 1, Vector3.Zero));
        Assert.Contains(BattleLogic.PickUpNoRowError + "999", mWorld.Config.Errors);
    }

    [Fact]
    public void Free_offers_follow_the_battle_attribute()
    {
        // The fraction is dropped: 2.7 gives two free offers, both queued at the starting level 1.
        STBattle.GetCurBattleData().SetBattleAttr(BattleLogic.FreeBDCountKey, 2.7, false);

        Logic.InitFreeRet();

        Assert.Equal([1, 1], Logic.skillBDLevelCache!.ToArray());
    }

    [Theory]
    [InlineData(1f, 4)]
    [InlineData(0.5f, 0)]
    [InlineData(2.5f, 8)]
    public void Damage_totals_round_each_hit_down(float each, long expected)
    {
        // Each hit is cut to a whole number before it's added: 1.25 counts as 1, so four hits give
        // 4, whereas rounding the sum would give 5. Hits of 0.75 add nothing at all.
        for (int i = 0; i < 4; i++) Logic.AddTotalDamage(each + 0.25f);
        Logic.AddHitPointDamageDatas(8001, 1.5);
        // Damage per hit point is kept unrounded and summed by id: 1.5 + 2.25 = 3.75.
        Logic.AddHitPointDamageDatas(8001, 2.25);

        Assert.Equal(expected, Logic.GetTotalDamage());
        Assert.Equal(3.75, Logic.hitPointDamageDatas[8001]);
    }
}
