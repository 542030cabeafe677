using System.Numerics;
using Orvel.AM;

namespace Character;

/// <summary>
/// Each logic step: consumes the first pressed skill slot's bit and, when the slot's active skill may be cast
/// from here, stops the walk and asks the skill manager to cast it with the slot's aim.
/// </summary>
public sealed class InputSkill : BaseActionHandler<InputSkill.Data>
{
    static readonly OptOrder[] s_slots = [OptOrder.Skill1, OptOrder.Skill2, OptOrder.Skill3];

    public sealed class Data : IActionData
    {
        public SkillMgrComponent? skillMgrComponent;

        public override void Reset() => skillMgrComponent = null;
    }

    public InputSkill() : base(DataPoolSize, DataPoolSize)
    {
    }

    public override void OnEnter(ActionNode node)
    {
        var config = (InputSkillConfig)node.config!;
        if (config.IsInputSkill || config.IsInputNonActionSkill)
            ((Data)node.data!).skillMgrComponent = ActionCaster.SkillsOf(ActionCaster.Of(node));
    }

    public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
    {
    }

    public override void OnFixedUpdate(ActionNode node, float deltaTime, float timeScale)
    {
        var config = (InputSkillConfig)node.config!;
        if (!config.IsInputSkill && !config.IsInputNonActionSkill) return;
        if (((Data)node.data!).skillMgrComponent is not { IsNotAllowCastSkill: false } skills) return;
        if (ActionCaster.Of(node) is not { CurFrameCharacterInput: { } input } character) return;
        if (TakePressedSlot(input) is not { } slot) return;
        if (!MayCast(skills.GetSkillByOptOrder(slot), config.IsInputSkill)) return;
        character.movement?.StopMove();
        Vector2 aim = input.GetOptSkill(slot);
        skills.CastActiveSkill(aim.X, aim.Y, config.Priority, slot);
    }

    /// <summary>The first slot whose bit the record holds, with that bit removed.</summary>
    static OptOrder? TakePressedSlot(CharacterInput input)
    {
        foreach (var slot in s_slots)
        {
            if (!input.HasOptOrder(slot, false)) continue;
            input.RemoveOptOrder(slot);
            return slot;
        }
        return null;
    }

    static bool MayCast(Skill? skill, bool isInputSkill)
    {
        if (skill is null || CfgReader.GetSkillData(skill.skillID, skill.skillLevel) is not { } row) return false;
        if ((SkillType)row.SkillType != SkillType.ActiveSkill) return false;
        return row.SkillActionType == SkillActionType.NonAction || isInputSkill;
    }
}
