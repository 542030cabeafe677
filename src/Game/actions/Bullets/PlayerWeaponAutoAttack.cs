/*
 * Casts the hero's weapon skill by itself while the action runs. OnEnter finds the caster's skill
 * manager and the first weapon skill in its list and keeps both in Data. Each update then passes
 * through gates in order, namely cooldown, skill still present, target found and target within
 * range, before it casts.
 */
using Orvel.AM;

namespace Character
{
    /// <summary>The hero's automatic attack: casts the weapon skill when its cooldown is over and an enemy is in reach.</summary>
    [ActionConfig(typeof(PlayerWeaponAutoAttack))]
    public class PlayerWeaponAutoAttackConfig : HoldFrames
    {
    }

    public sealed class PlayerWeaponAutoAttack : BaseActionHandler<PlayerWeaponAutoAttack.Data>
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

        public PlayerWeaponAutoAttack() : base(DataPoolSize, DataPoolSize)
        {
        }

        public override void OnEnter(ActionNode node)
        {
            var data = (Data)node.data!;
            if (BulletFiring.Caster(node)?.GetChild<SkillMgrComponent>() is not { } skills) return;
            // Stored before the search, so it is set even if the list holds no weapon skill;
            // SkillID then keeps its earlier value.
            data.SkillMgrComponent = skills;
            var list = skills.mAutoAndWeaponSkills.AsList();
            for (int i = 0; i < list.Count; i++)
            {
                if (CfgReader.GetSkill_SkillType(list[i].skillID, list[i].skillLevel) != (int)SkillType.WeaponSkill) continue;
                data.SkillID = list[i].skillID;
                return;
            }
        }

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
            var data = (Data)node.data!;
            // The cooldown comes first, so the target search is not run while the skill cannot be
            // cast.
            if (data.SkillMgrComponent is not { } skills || !skills.CheckSkillCd(data.SkillID)) return;
            if (BulletFiring.Caster(node) is not { } caster || skills.GetSkill(data.SkillID) is not { } skill) return;
            float range = CfgReader.GetSkill_SkillAreaSize(skill.skillID, skill.skillLevel);
            // Changes range in place before the search, so the search and the distance test below
            // share the same adjusted reach.
            BattleDataHelper.ApplyAssistPlayerSkillAR(data.SkillID, ref range);
            // The config holds the full angle and the search takes half of it: 60 becomes 30.
            float halfAngle = CfgReader.GetSkill_PriorAngle(skill.skillID, skill.skillLevel) * 0.5f;
            var target = CharacterMgr.Instance?.FindNearestEnemyPriorityInsideAngle(range, halfAngle);
            // The search is not told who the caster is, so the distance is measured again from
            // this caster. A target exactly at range still counts.
            if (target is not null && System.Numerics.Vector3.Distance(caster.Position, target.Position) <= range)
                skills.CastWeaponSkill(data.SkillID);
        }
    }
}
