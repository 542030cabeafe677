/// <summary>Stage affixes, named by the AffixEffect column EType.</summary>
public enum EAffixType
{
    NoPetEnter = 1,
    TrapCD = 101,
    TowerSkillCD = 201,
    TowerDmg = 202,
    EnemyImmuneControl = 301,
    EnemyFocusOnCrystal = 302,
    EnemyFromPlayerDmg = 303,
    EnemyFromTowerDmg = 304,
    EnemyAttack = 305,
    EnemyHP = 306,
    EnemySpeed = 37,
    EnemyImmuneDmgTime = 308,
    EnemyOverDmg = 309,
}
