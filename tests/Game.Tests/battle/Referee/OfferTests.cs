/*
 * Tests which skills the referee may offer and what it does with flip and tower items. The
 * constructor gives a main player a skill manager with three active slots; Slots and Own then set
 * the free places and the owned skills, which decide what CreateSkillBD lets into a weighted pool.
 * Offers, refreshes and flip choices are read back from the recorded events, tower level-ups from
 * a listener. Pools with a single candidate, or item weights of 100 against 0, make most outcomes
 * certain; elsewhere results are compared without regard to order.
 */
using Buffs;

namespace Game.Tests.Battle.Referee;

/// <summary>
/// Skill offers drawn from weighted pools for a main player whose slots the test sets, flip-skill choices kept to
/// the free slots, and tower-skill level-ups.
/// </summary>
public sealed class OfferTests : IDisposable
{
    // Pool 7: 30001 auto common (max 3), 30003 auto common (max 2), 30002 auto attr, 20001 active, 40001 wing.
    // Pool 8 lists 20001 again. Pool 9: 30003 and 30004 (auto common). Pool 10: 20001 alone.
    const string Pools = """
        {"Data": {
          "7": {
            "30001": {"BDID": 7, "SkillID": 30001, "Weight": [10, 20, 30]},
            "30003": {"BDID": 7, "SkillID": 30003, "Weight": [40, 50]},
            "30002": {"BDID": 7, "SkillID": 30002, "Weight": [45]},
            "20001": {"BDID": 7, "SkillID": 20001, "Weight": [60, 70]},
            "40001": {"BDID": 7, "SkillID": 40001, "Weight": [80]}
          },
          "8": {"20001": {"BDID": 8, "SkillID": 20001, "Weight": [5]}},
          "9": {
            "30003": {"BDID": 9, "SkillID": 30003, "Weight": [40, 50]},
            "30004": {"BDID": 9, "SkillID": 30004, "Weight": [40]}
          },
          "10": {"20001": {"BDID": 10, "SkillID": 20001, "Weight": [60, 70]}}
        }}
        """;

    // Flip items: always CustomInt1..CustomInt2 skills (CustomInt3 100) from pool CustomInt4. Tower items: weights crystal/towers.
    static string FlipItem(int id, int count, int pool) =>
        $"\"{id}\": {{\"ItemID\": {id}, \"Path\": \"UI/Sprites/Items/Flip\", \"Type\": 3, \"CollectType\": 0, \"CustomInt1\": {count}, " +
        $"\"CustomInt2\": {count}, \"CustomInt3\": 100, \"CustomInt4\": {pool}}}";

    /// <summary>
    /// One of the two weights is zero in the items below, so the draw can go only one way when both
    /// skills are able to grow.
    /// </summary>
    static string TowerItem(int id, int crystal, int towers) =>
        $"\"{id}\": {{\"ItemID\": {id}, \"Path\": \"UI/Sprites/Items/Tower\", \"Type\": 7, \"CollectType\": 0, \"CustomInt1\": {crystal}, \"CustomInt2\": {towers}}}";

    static readonly string Items = "{\"Data\": {" + string.Join(", ",
        FlipItem(71, 3, 7), FlipItem(72, 2, 9), FlipItem(73, 1, 10), TowerItem(81, 100, 0), TowerItem(82, 0, 100)) + "}}";

    readonly RefereeWorld mWorld = new(static c => c.With("SkillBDPool", Pools).With("BattleItem", Items));
    readonly CharacterMgr mCharacters = new();
    readonly Player mHero;
    readonly SkillMgrComponent mSkills;
    readonly List<bool> mTowerLevelUps = [];
    readonly Action<bool> mOnTowerLevelUp;

    /// <summary>
    /// Order matters: the skill manager is attached before its slots are filled, and Slots runs
    /// after the loop because it looks up Skill1 and Skill2 in the dictionary.
    /// </summary>
    public OfferTests()
    {
        GameLoop.GetGameTree()!.AddChild(mCharacters);
        mHero = Characters.CharacterWorld.Make<Player>(0f, 0f);
        mHero.IsSelfPlayer = true;
        mCharacters.CreateCharacter(mHero);
        mSkills = new SkillMgrComponent();
        mHero.AddChild(mSkills);
        mHero.skillMgrComponent = mSkills;
        foreach (var order in new[] { OptOrder.Skill1, OptOrder.Skill2, OptOrder.Skill3 })
            mSkills.mActiveSkills.Add(order, new Skill { OptOrder = order });
        Slots(active: 2, common: 4, attr: 1);
        mOnTowerLevelUp = mTowerLevelUps.Add;
        EventMgr.Instance.AddListener(EventDefine.TowerSkillLevelUp, mOnTowerLevelUp);
        mWorld.Running();
    }

    /// <summary>
    /// The wing skill and the main player are static, so they are put back for the next test, and
    /// the listener is removed from the shared event manager.
    /// </summary>
    public void Dispose()
    {
        EventMgr.Instance.RemoveListener(EventDefine.TowerSkillLevelUp, mOnTowerLevelUp);
        STBattle.GetCurBattleData().wingSkillID = 0;
        CharacterMgr.MainPlayer = null;
        mWorld.Dispose();
    }

    BattleLogic Logic => mWorld.Logic;

    /// <summary>Free active slots (of Skill1 and Skill2) and the limits of automatic skills.</summary>
    void Slots(int active, int common, int attr)
    {
        // A skillID of 0 marks a slot as free, and 50001 just fills it. With active 1 only Skill1
        // is free. Skill3 is left alone, and new active skills are still refused when both of the
        // others are taken.
        mSkills.mActiveSkills[OptOrder.Skill1]!.skillID = active >= 1 ? 0 : 50001;
        mSkills.mActiveSkills[OptOrder.Skill2]!.skillID = active >= 2 ? 0 : 50001;
        mSkills.mMaxAutoSkillCount = common;
        mSkills.mMaxAttrSkillCount = attr;
    }

    /// <summary>
    /// AddSkill leaves a skill at level 1, so an update is needed only for higher levels. The
    /// assertion catches a level the skill can't have, which would otherwise spoil the test
    /// silently.
    /// </summary>
    void Own(int skillID, int level)
    {
        mSkills.AddSkill(skillID);
        if (level > 1) Assert.True(mSkills.UpdateSkillInfo(skillID, level));
    }

    /// <summary>
    /// Reads the pool before anything is drawn, so the result doesn't depend on chance. The entries
    /// keep the order in which they were added, and the tests compare that order.
    /// </summary>
    List<(int Skill, int Weight)> Weights(params int[] pools) =>
        Logic.CreateSkillBD([.. pools]).weightList.Select(w => (w.key, w.sourceWeight)).ToList();

    [Fact]
    public void A_pool_weighs_owned_skills_by_their_level_and_new_ones_by_the_first_weight()
    {
        Own(30001, 2);
        Own(30003, 2);

        // 30003 is at its maximum; the wing skill is not the battle's.
        Assert.Equal([(30001, 20), (30002, 45), (20001, 60)], Weights(7));
    }

    [Theory]
    [InlineData(0, 4, 1, new[] { 30001, 30003, 30002 })]
    [InlineData(2, 0, 1, new[] { 30002, 20001 })]
    [InlineData(2, 4, 0, new[] { 30001, 30003, 20001 })]
    [InlineData(0, 0, 0, new int[0])]
    public void New_skills_need_a_free_slot_of_their_kind(int active, int common, int attr, int[] expected)
    {
        Slots(active, common, attr);

        // Each zero limit removes one kind: no free active slot drops 20001, no common place drops
        // 30001 and 30003, and no attribute place drops 30002. The wing skill 40001 is absent
        // throughout because the battle has no such wing skill.
        Assert.Equal(expected, Weights(7).Select(w => w.Skill));
    }

    [Fact]
    public void The_wing_skill_joins_only_as_the_battles_wing_skill_and_a_skill_in_two_pools_twice()
    {
        STBattle.GetCurBattleData().wingSkillID = 40001;

        // Pools are joined in the order given, and a skill listed twice is not merged: 20001
        // appears with 60 from pool 7 and again with 5 from pool 8. Pool ids without a row add
        // nothing.
        Assert.Equal([(30001, 10), (30003, 40), (30002, 45), (20001, 60), (40001, 80), (20001, 5)], Weights(7, 8));
        Assert.Empty(Weights(-1, 99));
    }

    [Fact]
    public void An_offer_draws_without_putting_back_and_gives_the_level_each_skill_would_reach()
    {
        PureAPI.SeedRandomForTests(3);
        Own(30003, 1);
        // Three are asked for but pool 9 holds two skills, so both come out once each. The owned
        // 30003 is offered at level 2, its next level, and the new 30004 at level 1.
        Logic.skillBDCount = 3;

        var offer = Logic.GetSkillBDList([9]);

        Assert.Equal([(30003, 2), (30004, 1)], offer.Select(o => (o.SkillID, o.Level)).Order());
    }

    [Fact]
    public void A_random_id_list_stops_at_the_count_and_when_the_pool_is_empty()
    {
        PureAPI.SeedRandomForTests(4);

        Assert.Single(Logic.GetRandomSkillIDList(1, 9));
        // Sorting removes the draw order, so only the absence of repeats and the early stop are
        // checked. Pool 42 doesn't exist and gives an empty list.
        Assert.Equal([30003, 30004], Logic.GetRandomSkillIDList(5, 9).Order());
        Assert.Empty(Logic.GetRandomSkillIDList(3, 42));
    }

    [Fact]
    public void A_refresh_sends_a_new_offer_at_the_current_level()
    {
        // Pool 10 has a single skill, so the refreshed offer is known in advance: 20001 at level
        // 1. The 4 in the event is the player's level.
        Logic.SetBDPoolID(10);
        Logic.mPlayerLevel = 4;

        Assert.True(Logic.RequestRefreshBD());

        Assert.Equal(["SelectSkillBDRefresh,4,[20001:1]"], mWorld.Events("SelectSkillBDRefresh"));
    }

    /// <summary>The ids and levels of the flip choice sent for the item, as sets, and its pool; null when the empty offer went out.</summary>
    (HashSet<string> Ids, HashSet<string> Levels, string Pool)? Flip(int item)
    {
        Logic.flipSkillCache!.Enqueue(item);
        Logic.CheckFlipSkill();
        var flip = mWorld.Events("SelectFlipSkill");
        if (flip.Count == 0)
        {
            // With no flip event there must be exactly one ordinary offer with nil as its list; a
            // missing event of both kinds fails here and doesn't pass as null.
            Assert.Equal(["SelectSkillBD," + Logic.mPlayerLevel + ",nil"], mWorld.Events("SelectSkillBD"));
            return null;
        }
        var parts = Assert.Single(flip).Split(',');
        // The lists inside the event are separated by spaces, so splitting the whole text at
        // commas keeps each in one piece. A set folds repeats together, so callers can't tell how
        // often an id appeared.
        static HashSet<string> Set(string table) => table.Trim('[', ']').Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        return (Set(parts[1]), Set(parts[2]), parts[3]);
    }

    [Fact]
    public void A_flip_choice_keeps_an_owned_skill_with_no_slot_left_at_its_next_level()
    {
        Own(30001, 1);
        // The limit of one common skill is already used up by 30001. Slots limit new skills only,
        // so raising the owned one to level 2 remains possible.
        Slots(active: 0, common: 1, attr: 0);

        // 30001 fills the one common slot, so it is the only skill drawn, and it stays though no slot is left.
        var choice = Flip(71);

        Assert.NotNull(choice);
        Assert.Equal(["30001"], choice.Value.Ids);
        Assert.Equal(["2"], choice.Value.Levels);
        Assert.Equal("7", choice.Value.Pool);
    }

    [Fact]
    public void A_flip_choice_gives_each_free_slot_to_one_skill_only()
    {
        Slots(active: 2, common: 1, attr: 1);

        // Item 72 asks for two skills and pool 9 has two common ones, but only one common place is
        // free. Whichever is drawn first takes it, so the test accepts either id.
        var choice = Flip(72);

        Assert.NotNull(choice);
        Assert.Single(choice.Value.Ids);
        Assert.Subset(new HashSet<string> { "30003", "30004" }, choice.Value.Ids);
        Assert.Equal(["1"], choice.Value.Levels);
    }

    [Fact]
    public void A_flip_choice_with_nothing_takeable_sends_the_empty_offer()
    {
        // Pool 10 holds just the active skill 20001, and with no active slot free nothing can be
        // taken. The level set below is compared inside Flip as part of the empty offer's event.
        Slots(active: 0, common: 4, attr: 1);
        Logic.mPlayerLevel = 5;

        Assert.Null(Flip(73));
    }

    // Crystal skill, tower skill (4101 level 1 of 2, 4102 at maximum 2), item: who levels up (true = the crystal).
    [Theory]
    [InlineData(4101, 4102, 82, true)]
    [InlineData(4102, 4101, 81, false)]
    [InlineData(4101, 4101, 81, true)]
    [InlineData(4101, 4101, 82, false)]
    public void A_tower_skill_item_levels_up_whichever_can_grow_by_the_items_weights(int crystal, int towers, int item, bool expected)
    {
        // A skill at its maximum is ruled out before the weights count. In the first row item 82
        // gives the crystal weight 0, yet the crystal levels up because the towers can't; in the
        // last two rows both can grow and the weights decide.
        Logic.tempCrystalSkillID = crystal;
        Logic.tempTowerSkillID = towers;
        Logic.towerSKillCahe!.Enqueue(item);

        Logic.CheckTowerSkill();

        Assert.Equal([expected], mTowerLevelUps);
        // The item must also leave the queue, or the next check would use it again.
        Assert.Empty(Logic.towerSKillCahe);
    }

    [Fact]
    public void A_tower_skill_item_with_both_at_their_maximum_levels_nothing_up()
    {
        Logic.tempCrystalSkillID = 4102;
        Logic.tempTowerSkillID = 4203;
        Logic.towerSKillCahe!.Enqueue(81);

        Logic.CheckTowerSkill();

        // With neither side able to grow, no event may go out, even though item 81 gives the
        // crystal a weight of 100.
        Assert.Empty(mTowerLevelUps);
    }
}
