/// <summary>The standard names of the battle attributes of <see cref="BattleData"/>; each constant is its own name.</summary>
public static class EBattleAttr
{
    /// <summary>
    /// ApplyHitForceMove adds the stored value to 1 before multiplying the velocity: 0.5 gives x
    /// 1.5, and an absent key reads as 0 and gives x 1. SetBattleAttr sums, so storing 0.5 twice
    /// gives x 2.
    /// </summary>
    public const string HitForceMoveV = "HitForceMoveV";
    /// <summary>
    /// Scales the time the same way, independently of the velocity: -0.25 leaves three quarters of
    /// it.
    /// </summary>
    public const string HitForceMoveT = "HitForceMoveT";
    public const string ReviveCount = "ReviveCount";
    public const string TrapAttack = "TrapAttack";
    public const string TrapTime = "TrapTime";
    public const string FreeBDCount = "FreeBDCount";
    public const string RefreshBDCount = "RefreshBDCount";
    public const string HPRecover1 = "HPRecover1";
    public const string HPRecover2 = "HPRecover2";
    public const string TrapCD = "TrapCD";
    /// <summary>
    /// The dictionary compares keys letter for letter, case included, so this text must equal the
    /// stored key exactly; a mismatch raises no error and just yields the reader's default.
    /// </summary>
    public const string StikeTimeDelay = "StikeTimeDelay";
    public const string GetCoin = "GetCoin";
    public const string GetExp = "GetExp";
    public const string CrystalAttack = "CrystalAttack";
    public const string CrystalHP = "CrystalHP";
    public const string TowerAttack = "TowerAttack";
    public const string TowerHP = "TowerHP";
    public const string FollowerHP = "FollowerHP";
    public const string FollowerAttack = "FollowerAttack";
    public const string PickUpRange = "PickUpRange";
    public const string PetCTDmg = "PetCTDmg";
    public const string FlyDuration = "FlyDuration";
    public const string FlyCD = "FlyCD";
    public const string PetAttack = "PetAttack";
    public const string PetHP = "PetHP";
    public const string PetReviveTime = "PetReviveTime";
    public const string PetCritical = "PetCritical";
}
