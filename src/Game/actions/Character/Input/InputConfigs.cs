using Character.Conditions;
using Orvel.AM;

namespace Character;

/// <summary>Moves the character along the stick of its input record while the window is open.</summary>
[ActionConfig(typeof(InputMove))]
public class InputMoveConfig : HoldFrames
{
    public bool IsMoveNotRotate;

    /// <summary>Carried with the config; the move does not read it.</summary>
    public bool IsCoverMoveSpeed;

    /// <summary>Carried with the config; the move does not read it.</summary>
    public float CoverMoveSpeed;
}

/// <summary>An authoring record of a normal-attack input; no field is read.</summary>
[ActionConfig(typeof(InputAttack))]
public class InputAttackConfig : HoldFrames
{
    public bool InputNormalAttack = true;
    public bool InputBash;
    public bool IsDoSearcher = true;
    public bool IsForceSearcher;
    public float SecurityRange = 3f;
    public float NearRange = 4f;
    public float FarRange = 8f;
    public int Priority = 100;
    public float CoverAnimFadeTime = -1f;
    public bool DelayInvoke;
    public int ForceFrameIndex;
    public bool IsReplay;

    [ConditionTypes]
    public List<IItem>? Checker;
}

/// <summary>Casts the active skill whose button was pressed.</summary>
[ActionConfig(typeof(InputSkill))]
public class InputSkillConfig : HoldFrames
{
    /// <summary>Skills with their own state may be cast.</summary>
    public bool IsInputSkill = true;

    /// <summary>Skills without a state of their own may be cast.</summary>
    public bool IsInputNonActionSkill = true;

    public int Priority = 200;
}

/// <summary>An enemy's skill input; takes no action.</summary>
[ActionConfig(typeof(EnemyInputSkill))]
public class EnemyInputSkillConfig : HoldFrames
{
}

/// <summary>Turns to the aim of the last active cast, read as a stick direction.</summary>
[ActionConfig(typeof(OptSkillDirection))]
public class OptSkillDirectionConfig : HoldFrames
{
}

/// <summary>Turns to the aim of the last active cast through the inverse camera turn.</summary>
[ActionConfig(typeof(RotateToSkillDir))]
public class RotateToSkillDirConfig : HoldFrames
{
}

/// <summary>The same turn as <see cref="RotateToSkillDirConfig"/> under its other name.</summary>
[ActionConfig(typeof(RotateToSkillDirection))]
public class RotateToSkillDirectionConfig : HoldFrames
{
}

/// <summary>Turns to the weapon skill's preferred enemy when it is within <see cref="ActiveDistance"/>.</summary>
[ActionConfig(typeof(FaceToTarget))]
public class FaceToTargetConfig : HoldFrames
{
    public float ActiveDistance = 5f;
}

/// <summary>Walks up to the skill manager's near target, then casts the near skill.</summary>
[ActionConfig(typeof(NearTarget))]
public class NearTargetConfig : HoldFrames
{
}
