/// <summary>Values of the Skill column SkillType.</summary>
public enum SkillType
{
    None = 0,
    WeaponSkill = 1,
    ActiveSkill = 2,
    AutoSkill = 3,
}
