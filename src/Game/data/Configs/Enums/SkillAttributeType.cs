/// <summary>Values of the Skill column SkillAttributeType.</summary>
public enum SkillAttributeType
{
    None = 0,
    Common = 1,
    Summon = 2,
    Attr = 3,
}
