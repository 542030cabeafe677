using Orvel.AM;

namespace Character;

/// <summary>What the character actions read of the machine's owner.</summary>
internal static class ActionCaster
{
    /// <summary>Below this squared length an aim counts as none.</summary>
    public const float MinSqrAim = 9.9999994e-11f;

    public static ICharacter? Of(ActionNode node) => node.actionMachine?.controller as ICharacter;

    public static SkillMgrComponent? SkillsOf(ICharacter? character) => character?.GetChild<SkillMgrComponent>();
}
