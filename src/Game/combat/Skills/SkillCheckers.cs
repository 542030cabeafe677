namespace Character.Conditions;

/// <summary>The character's skill manager holds the skill. No manager or no such skill: false whatever isNot says.</summary>
public sealed class SkillChecker : CharacterChecker
{
    public int SkillID;
    public bool isNot;

    public override bool Execute(ICharacter character) =>
        character.GetChild<SkillMgrComponent>()?.GetSkill(SkillID) is not null && !isNot;
}

/// <summary>
/// The held skill's level is Level (inThisLevel) or at least Level. No manager or no such skill: false whatever
/// isNot says.
/// </summary>
public sealed class SkillLevelChecker : CharacterChecker
{
    public bool isNot;
    public int SkillID;
    public int Level;
    public bool inThisLevel;

    public override bool Execute(ICharacter character)
    {
        if (character.GetChild<SkillMgrComponent>()?.GetSkill(SkillID) is not { } skill) return false;
        bool match = inThisLevel ? skill.skillLevel == Level : skill.skillLevel >= Level;
        return match != isNot;
    }
}
