/*
 * Checks two places where hits and buffs meet: HitPoint.AttackTarget rolling the buff groups
 * listed in a hit's Extras, and buff ticks that raise floating numbers. Each test loads the
 * configuration, opens a CombatWorld and adds its own BuffMgr to the GameLoop, which the finally
 * block removes again. The extra rows are written into the loaded tables, so loading has to come
 * first.
 */
using Buffs;
using Character.Attacks;

namespace Game.Tests.Combat;

using Data;

public sealed class HitBuffRollTests
{
    const int SelfGroup = 78201;
    const int OtherGroup = 78202;

    /// <summary>
    /// Both buffs share one action and differ only in ID and group, so the ID found on a character
    /// tells which roll put it there.
    /// </summary>
    static void Rows()
    {
        BuffWorld.Action(78001, "AddAbnormalStatus", "AbnStone");
        BuffWorld.Buff(78101, [78001]);
        BuffWorld.Buff(78102, [78001]);
        CfgReader.CfgBuffGroup!.Data[SelfGroup] = new CfgBuffGroupData { BuffGroupID = SelfGroup, Buffs = [78101] };
        CfgReader.CfgBuffGroup.Data[OtherGroup] = new CfgBuffGroupData { BuffGroupID = OtherGroup, Buffs = [78102] };
    }

    /// <summary>
    /// The ratios are only 0 and 1, so each roll has a fixed outcome. The mixed rows show that the
    /// attacker and the target are rolled independently.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 1f, true, true)]
    [InlineData(true, 0f, 1f, false, true)]
    [InlineData(true, 1f, 0f, true, false)]
    [InlineData(false, 1f, 1f, true, true)]
    [InlineData(false, 0f, 0f, false, false)]
    public void A_hit_rolls_its_buff_groups_for_the_attacker_and_the_target(bool before, float toSelf, float toOther, bool selfHas, bool otherHas)
    {
        using var config = new ConfigTestEnv().Load();
        using var world = new CombatWorld();
        var mgr = new BuffMgr();
        GameLoop.AddChild(null, mgr);
        try
        {
            Rows();
            var hero = world.Add<Player>(0f, 0f);
            var enemy = world.Add<Enemy>(0f, 2f);
            var hit = new HitPointData { HitID = 8001, HitCampMask = (int)CampMask.Enemy };
            if (before)
                hit.Extras.Add(new AddBuffBeforeConfig { buffGroupIDToSelf = SelfGroup, ratioToSelf = toSelf, buffGroupIDToOther = OtherGroup, ratioToOther = toOther });
            else
                hit.Extras.Add(new AddBuffAfterConfig { buffGroupIDToSelf = SelfGroup, ratioToSelf = toSelf, buffGroupIDToOther = OtherGroup, ratioToOther = toOther });
            var data = new Character.Attack.Data { hitPointData = hit };

            // 4321 stands for the source node and must come back as SourceNodeID, while the caster
            // and top caster are the hero. This keeps the source apart from the character that
            // attacks.
            Assert.True(HitPoint.AttackTarget(4321, hero, enemy, [], 0, data, hero));

            // SingleOrDefault also throws if the hit added the same buff twice, so one lookup
            // covers both absence and duplication.
            var self = mgr.GetBuffs(hero.NodeID, 78101).SingleOrDefault();
            Assert.Equal(selfHas, self is not null);
            if (self is not null)
            {
                Assert.Equal(4321, self.SourceNodeID);
                Assert.Equal(hero.NodeID, self.CasterNodeID);
                Assert.Equal(hero.NodeID, self.TopCasterNodeID);
            }
            var other = mgr.GetBuffs(enemy.NodeID, 78102).SingleOrDefault();
            Assert.Equal(otherHas, other is not null);
            if (other is not null) Assert.Equal(hero.NodeID, other.CasterNodeID);
        }
        finally
        {
            GameLoop.RemoveChild(null, mgr);
        }
    }

    [Fact]
    public void Damage_and_healing_ticks_raise_floating_numbers()
    {
        using var config = new ConfigTestEnv().Load();
        using var world = new CombatWorld();
        var mgr = new BuffMgr();
        GameLoop.AddChild(null, mgr);
        try
        {
            BuffWorld.HitPoint(78301, 0.25f);
            BuffWorld.Action(78302, "DotDamage", "78301", "1", "0", "0");
            BuffWorld.Action(78303, "DotRecover", "1", "0.1", "0", "1");
            BuffWorld.Buff(78304, [78302, 78303]);
            var hero = world.Add<Player>(0f, 0f);
            // A share of 0.25 of 48.8 is 12.2 and shows as 13, and a share of 0.1 is 4.88 and
            // shows as 5. Both fit rounding up, and plain rounding would give 12 for the damage.
            hero.Attr.SetAttr(AttrHash.AttackVal, 48.8f);
            var enemy = world.Add<Enemy>(0f, 2f);

            mgr.AddBuff(78304, false, hero.NodeID, hero.NodeID, hero.NodeID, enemy.NodeID);
            // The manager is stepped by hand, so the ticks depend on the number of calls and not
            // on real time. In 45 steps each action must tick exactly once.
            for (int i = 0; i < 45; i++) mgr.UpdateLogic(GameLoop.LogicDeltaTime);

            Assert.Equal(2, world.Floats.Count);
            // Damage comes before healing, the same order as the actions in the buff row.
            Assert.Equal((false, false, enemy.NodeID, 13f), (world.Floats[0].isCritical, world.Floats[0].isRecover, world.Floats[0].beHitter!.NodeID, world.Floats[0].totalDamage));
            Assert.Equal((true, 5f), (world.Floats[1].isRecover, world.Floats[1].totalDamage));
        }
        finally
        {
            GameLoop.RemoveChild(null, mgr);
        }
    }
}
