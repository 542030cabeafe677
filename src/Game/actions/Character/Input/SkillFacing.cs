using System.Numerics;
using Engine.Mathematics;
using Orvel.AM;

namespace Character;

/// <summary>On entry, turns to the last active cast's aim read as a stick direction; a zero aim keeps the facing.</summary>
public sealed class OptSkillDirection : BaseActionHandler<OptSkillDirection.Data>
{
    public sealed class Data : IActionData
    {
        public override void Reset()
        {
        }
    }

    public OptSkillDirection() : base(DataPoolSize, DataPoolSize)
    {
    }

    public override void OnEnter(ActionNode node)
    {
        var character = ActionCaster.Of(node);
        if (ActionCaster.SkillsOf(character) is not { } skills) return;
        Vector2 aim = skills.mCurSkillOptPercent;
        if (aim.LengthSquared() < ActionCaster.MinSqrAim) return;
        character!.movement?.ForceRotateOp(aim, true);
    }

    public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
    {
    }
}

/// <summary>Data of the turns that keep the skill manager.</summary>
public sealed class SkillFacingData : IActionData
{
    public SkillMgrComponent? SkillMgrComponent;

    public override void Reset() => SkillMgrComponent = null;
}

/// <summary>
/// On entry, turns to the last active cast's aim: the aim as a ground vector of at most unit length, taken through
/// the inverse camera turn.
/// </summary>
public class RotateToSkillDir : BaseActionHandler<SkillFacingData>
{
    public RotateToSkillDir() : base(DataPoolSize, DataPoolSize)
    {
    }

    public override void OnEnter(ActionNode node)
    {
        var character = ActionCaster.Of(node);
        var data = (SkillFacingData)node.data!;
        data.SkillMgrComponent = ActionCaster.SkillsOf(character);
        if (data.SkillMgrComponent is not { } skills) return;
        Vector2 d = Vectors.Normalize(skills.mCurSkillOptPercent);
        if (d.LengthSquared() < ActionCaster.MinSqrAim) return;
        Vector3 v = Vectors.ClampMagnitude(new Vector3(d.X, 0f, d.Y), 1f);
        character!.movement?.ForceRotate(OmbrelAPI.CameraDirConvertWorldDir(v), true);
    }

    public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
    {
    }
}

/// <summary>The same turn as <see cref="RotateToSkillDir"/>.</summary>
public sealed class RotateToSkillDirection : RotateToSkillDir
{
}
