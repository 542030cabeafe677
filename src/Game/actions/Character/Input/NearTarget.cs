using System.Numerics;
using Orvel.AM;

namespace Character;

/// <summary>
/// Each update: walks up to the skill manager's near target and casts the near skill once it is in reach (or an
/// enemy of the hero is near); without a target within the near range it asks the machine for Idle.
/// </summary>
public sealed class NearTarget : BaseActionHandler<NearTarget.Data>
{
    public sealed class Data : IActionData
    {
        public SkillMgrComponent? SkillMgrComponent;
        public ActionMachineComponent? ActionMachineComponent;

        public override void Reset()
        {
            SkillMgrComponent = null;
            ActionMachineComponent = null;
        }
    }

    public NearTarget() : base(DataPoolSize, DataPoolSize)
    {
    }

    public override void OnEnter(ActionNode node)
    {
        var character = ActionCaster.Of(node);
        var data = (Data)node.data!;
        data.SkillMgrComponent = ActionCaster.SkillsOf(character);
        data.ActionMachineComponent = character?.actionMachineComponent;
    }

    public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
    {
        var data = (Data)node.data!;
        var character = ActionCaster.Of(node);
        var skills = data.SkillMgrComponent;
        if (character is not null && skills is not null && Game.GetNode<ICharacter>(skills.NearTargetNodeID) is { } target)
        {
            Vector3 offset = target.Position - character.Position;
            float distance = offset.Length();
            if (distance <= skills.NearRange)
            {
                if (distance <= CfgReader.GetSkill_SkillAreaSize(skills.NearskillID, skills.NearskillLevel)
                    || CharacterMgr.Instance?.GetNearestEnemy(skills.NearRange) is not null)
                {
                    bool cast = skills.CastWeaponSkill(skills.NearskillID);
                    skills.ClearNearTarget();
                    if (!cast) GoIdle(data);
                }
                else
                {
                    character.movement?.MoveDir(offset, false);
                }
                return;
            }
        }
        GoIdle(data);
    }

    static void GoIdle(Data data) => data.ActionMachineComponent?.ActionMachine?.ChangeState(ActionAniStr.Idle, 0, -1, 0f, -1f, false);
}
