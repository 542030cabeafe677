/// <summary>Passive-skill effects, named by the PassiveSkill column EffectType.</summary>
public enum EPSEffectType
{
    None = 0,
    AddBuff = 1,
    RecoverTowerHpRatio = 2,
    RecoverTowerHpValue = 3,
    KillTarget = 4,
    AddReviveCount = 5,
    RemoveBuff = 6,
    AddSummonCount = 7,
    ChangePetAttr = 8,
    PerChangePetAttr = 9,
    RePetReviveTime = 10,
    PetSacrificeSave = 11,
}
