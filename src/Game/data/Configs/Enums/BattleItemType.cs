/// <summary>Values of the BattleItem column Type.</summary>
public enum BattleItemType
{
    Exp = 0,
    Coin = 1,
    PlayerItem = 2,
    FlipSkill = 3,
    SPSkill = 4,
    PlayerEquip = 5,
    Buff = 6,
    TowerSkill = 7,
    TowerUnlock = 8,
}
