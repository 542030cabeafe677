/// <summary>Whom a follower's skills aim at.</summary>
public enum ESkillToCharacter
{
    None = 0,
    Enemy = 1,
    Master = 2,
}
