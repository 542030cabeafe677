using System.Numerics;
using Engine;

namespace Character.Conditions;

/// <summary>The stick is held: the input record's move direction is not zero. No input record: false.</summary>
public sealed class MoveChecker : CharacterChecker
{
    /// <summary>The single-precision square of 1e-5.</summary>
    const float MinSqrLength = 9.9999994e-11f;

    public bool isNot;

    public override bool Execute(ICharacter character) =>
        character.CurFrameCharacterInput is { } input && (input.GetMoveOpt().LengthSquared() >= MinSqrLength) != isNot;
}

/// <summary>
/// A positive distance casts a ray that long straight down onto ground, walls, machines and traps; without a
/// hit, or without a distance, the character's grounded flag answers.
/// </summary>
public sealed class GroundChecker : CharacterChecker
{
    static readonly int GroundLayers = LayerMask.GetMask("Ground", "Wall", "Machine", "Trap");

    public bool isNot;
    public float distance;

    public override bool Execute(ICharacter character)
    {
        // The flag first: when it is set the ray cannot change the answer.
        bool grounded = character.IsGrounded
            || distance > 0f && Physics.Raycast(character.Position, -Vector3.UnitY, distance, GroundLayers);
        return grounded != isNot;
    }
}

/// <summary>A searchable character of the camp stands within [nearRange, farRange] of the character.</summary>
public sealed class ContainEnemyInRangeChecker : CharacterChecker
{
    public bool isNot;
    public int CampType;
    public float nearRange;
    public float farRange;

    public override bool Execute(ICharacter character)
    {
        bool found = CharacterMgr.Instance is { } mgr && mgr.HasTargetInRange(character, CampType, character.Position, nearRange, farRange);
        return found != isNot;
    }
}

/// <summary>
/// The input record's operation bits against <see cref="events"/>: any shared bit, or with <see cref="fullMatch"/>
/// every held bit within them (an empty record passes). No input record: false.
/// </summary>
public sealed class KeyCodeChecker : CharacterChecker
{
    public int events;
    public bool isNot;
    public bool fullMatch;

    public override bool Execute(ICharacter character) =>
        character.CurFrameCharacterInput is { } input && input.HasOptOrder((OptOrder)events, fullMatch) != isNot;
}

/// <summary>The character is a tower whose AI has the skill; any other character fails, also with isNot.</summary>
public sealed class TowerSkillChecker : CharacterChecker
{
    public int SkillID;
    public bool isNot;

    public override bool Execute(ICharacter character) =>
        character is Tower && character.GetChild<TowerAIComponent>()?.mTowerAI is { } ai && ai.HasSkill(SkillID) != isNot;
}
