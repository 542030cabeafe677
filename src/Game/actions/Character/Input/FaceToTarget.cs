/*
 * Turns the caster once, at entry, towards an enemy chosen through its weapon skill's data.
 * OnEnter gets the skill manager, finds the weapon skill and reads its row for the search range
 * and angle. A missing manager, skill or enemy ends the entry without a turn.
 */
using Orvel.AM;

namespace Character;

/// <summary>
/// On entry, turns to the weapon skill's preferred enemy (the nearest inside half its angle first) when that
/// enemy stands within <see cref="FaceToTargetConfig.ActiveDistance"/>.
/// </summary>
public sealed class FaceToTarget : BaseActionHandler<FaceToTarget.Data>
{
    public sealed class Data : IActionData
    {
        public SkillMgrComponent? SkillMgrComponent;
        public int SkillID = -1;

        public override void Reset()
        {
            SkillMgrComponent = null;
            SkillID = -1;
        }
    }

    public FaceToTarget() : base(DataPoolSize, DataPoolSize)
    {
    }

    public override void OnEnter(ActionNode node)
    {
        var character = ActionCaster.Of(node);
        var data = (Data)node.data!;
        data.SkillMgrComponent = ActionCaster.SkillsOf(character);
        if (data.SkillMgrComponent is not { } skills) return;
        // Looked up only while negative, so a found id is kept in the data until Reset.
        if (data.SkillID < 0) data.SkillID = FirstWeaponSkill(skills);
        if (skills.GetSkill(data.SkillID) is not { } skill) return;
        var row = CfgReader.GetSkillData(skill.skillID, skill.skillLevel);
        // Without a row, range and angle are 0 and the search still runs.
        float range = row?.SkillAreaSize ?? 0f;
        float angle = row?.PriorAngle ?? 0f;
        if (CharacterMgr.Instance?.FindNearestEnemyPriorityInsideAngle(range, angle * 0.5f) is not { } target) return;
        var offset = target.Position - character!.Position;
        // Height counts and the limit is inclusive: at 5, an offset of (3, 0, 4) still turns.
        if (offset.Length() <= ((FaceToTargetConfig)node.config!).ActiveDistance)
            character.movement?.ForceRotate(offset, true);
    }

    public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
    {
    }

    /// <summary>
    /// The first match in list order wins; -1 equals the unset id.
    /// </summary>
    static int FirstWeaponSkill(SkillMgrComponent skills)
    {
        var list = skills.mAutoAndWeaponSkills.AsList();
        for (int i = 0; i < list.Count; i++)
        {
            if ((SkillType)CfgReader.GetSkill_SkillType(list[i].skillID, list[i].skillLevel) == SkillType.WeaponSkill) return list[i].skillID;
        }
        return -1;
    }
}
