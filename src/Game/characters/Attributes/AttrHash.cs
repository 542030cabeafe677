/// <summary>A character's attribute ids. 112 and 113 are not used.</summary>
public enum AttrHash
{
    DefenseLevel = 4,
    DefenseExtraLevel = 5,
    HPMax = 100,

    /// <summary>Kept equal to HPCur / HPMax by the health road.</summary>
    HPPct = 101,
    HPCur = 102,
    AttackVal = 103,
    GroundMoveSpeed = 104,
    GroundMoveSpeedPct = 105,
    BulletFlySpeedPct = 106,
    CriticalVal = 107,
    CriticalIncrVal = 108,
    CriticalDmgIncrPct = 109,
    FixedDmgReduceVal = 110,
    NormalAttackSpeedPct = 111,

    /// <summary>Absorbs damage first; never stored below 0.</summary>
    ShieldVal = 114,
    DmgReturn = 115,
    DmgRecover = 116,
    ActiveSkillCDRatio = 117,
    ActiveSkillCDValue = 118,
    AutoSkillCDRatio = 119,
    AutoSkillCDValue = 120,
    SummonEx = 121,

    /// <summary>Damage reductions by attack tag 0 to 3.</summary>
    DmgReduce0 = 122,
    DmgReduce1 = 123,
    DmgReduce2 = 124,
    DmgReduce3 = 125,
}
