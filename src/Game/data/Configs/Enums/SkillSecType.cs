/// <summary>Values of the Skill column SkillSecType.</summary>
public enum SkillSecType
{
    None = 0,
    Wing = 1,
    Talent = 2,
}
