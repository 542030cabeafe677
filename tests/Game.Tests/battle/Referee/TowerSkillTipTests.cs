using Engine;

namespace Game.Tests.Battle.Referee;

using Panels;

/// <summary>A tower-skill item picked up when neither the crystal nor the towers can grow, with the shipped menus.</summary>
public sealed class TowerSkillTipTests
{
    const int TowerSkillItem = 6;

    [Fact]
    public void With_every_tower_skill_at_its_maximum_the_item_shows_the_tip_and_levels_nothing_up()
    {
        using var host = PanelHost.Start(h => h.CopyRepoContent("UI"));
        var levelUps = new List<bool>();
        Action<bool> heard = levelUps.Add;
        EventMgr.Instance.AddListener(EventDefine.TowerSkillLevelUp, heard);
        try
        {
            // 4102 and 4203 are the last levels of the crystal's and the towers' star skills.
            var logic = new BattleLogic { tempCrystalSkillID = 4102, tempTowerSkillID = 4203, towerSKillCahe = new Queue<int>() };
            logic.towerSKillCahe.Enqueue(TowerSkillItem);

            logic.CheckTowerSkill();

            var tip = UIManager.Instance!.FindUIByName("UICommonTipsPanel");
            Assert.NotNull(tip);
            Assert.Equal("Every tower skill is at its highest level", tip.GetComponent<UICommonTipsPanel>()!.showText!.Text);
            Assert.Empty(levelUps);
            Assert.Empty(logic.towerSKillCahe);
        }
        finally
        {
            EventMgr.Instance.RemoveListener(EventDefine.TowerSkillLevelUp, heard);
        }
    }
}
