/*
 * Checks how battle attributes depend on the running referee, the BattleLogic installed through
 * SetForTests, and how battle node ids wrap around. The battle data, the installed referee and the
 * id counter are static state, so the tests clear or restore them in a finally block; otherwise a
 * failed assertion would leak values into later tests.
 */
namespace Game.Tests.Battle.Referee;

public sealed class BattleAttrLevelTests
{
    [Theory]
    [InlineData(1, 0.5, 10f, 10f, 0f)]
    [InlineData(5, 0.5, 10f, 30f, 2f)]
    [InlineData(3, 0.0, 10f, 10f, 0f)]
    public void Level_scaled_values_follow_the_referee_hero_level(int level, double value, float start, float scaled, float attr)
    {
        // The factor grows with the levels above 1. At level 5 with 0.5 the attribute is 0.5 * (5
        // - 1) = 2, and the value becomes 10 * (1 + 2) = 30; at level 1 nothing is added.
        var data = STBattle.GetCurBattleData();
        data.ClearBattleAttr();
        data.SetBattleAttr("FLPetAttack", value, false);
        BattleLogic.SetForTests(new BattleLogic { mPlayerLevel = level });
        try
        {
            float changed = start;
            BattleDataHelper.ApplyFLValueMul("FLPetAttack", ref changed);
            Assert.Equal(scaled, changed, 4);
            Assert.Equal(attr, BattleDataHelper.GetFLBattleAttr("FLPetAttack", 0), 4);
        }
        finally
        {
            BattleLogic.SetForTests(null);
            data.ClearBattleAttr();
        }
    }

    [Fact]
    public void Temporary_battle_attributes_go_to_the_referee_and_are_skipped_without_one()
    {
        var data = STBattle.GetCurBattleData();
        data.ClearBattleAttr();
        data.SetBattleAttr("GetExp", 0.5, true);
        Assert.Equal(0.5, data.GetBattleAttr("GetExp", 0));
        var logic = new BattleLogic();
        BattleLogic.SetForTests(logic);
        try
        {
            // Both calls raise the total, 0.5 + 0.25 + 0.25 = 1.0, but only this one is marked
            // temporary. The referee therefore records 0.25, without the 0.5 that was added before
            // it was installed.
            data.SetBattleAttr("GetExp", 0.25, true);
            data.SetBattleAttr("GetExp", 0.25, false);
            Assert.Equal(1.0, data.GetBattleAttr("GetExp", 0));
            Assert.Equal(0.25, logic.tempBattleAttrDict["GetExp"]);
        }
        finally
        {
            BattleLogic.SetForTests(null);
            data.ClearBattleAttr();
        }
    }

    [Fact]
    public void Battle_node_ids_start_again_after_the_largest_int()
    {
        int saved = BattleIDAllocator.BattleNodeID;
        try
        {
            BattleIDAllocator.BattleNodeID = int.MaxValue;
            Assert.Equal(1, BattleIDAllocator.AllocateBattleNodeID());
            Assert.Equal(2, BattleIDAllocator.AllocateBattleNodeID());
        }
        finally
        {
            BattleIDAllocator.BattleNodeID = saved;
        }
    }
}
