using Orvel.AM;

namespace Character
{
    /// <summary>One selectable sword: its conditions, the bullet, how many may be out and the cooldown addition.</summary>
    public class PlaySwordCaseBulletsBaseConfig : ConditionConfigBase
    {
        public int BulletID;
        public int SwordMaxCount = 5;

        /// <summary>Seconds added to the skill's cooldown while every sword is out.</summary>
        public int ADReturnCD = 2;
    }

    /// <summary>Each cast sends out one returning sword; once all are out the next cast recalls them.</summary>
    [ActionConfig(typeof(PlaySwordCaseBullets))]
    public class PlaySwordCaseBulletsConfig : ConditionHoldFrames<PlaySwordCaseBulletsBaseConfig>
    {
        public int SkillID = 101012;
    }

    public sealed class PlaySwordCaseBullets : ConditionActionHandler<PlaySwordCaseBullets.Data, PlaySwordCaseBulletsBaseConfig>
    {
        public const string RecallSound = "Sound/Battle/P1001/101012-Feather-02";

        public sealed class Data : IActionData
        {
            public override void Reset()
            {
            }
        }

        public PlaySwordCaseBullets() : base(DataPoolSize, DataPoolSize)
        {
        }

        public override void OnEnter(ActionNode node)
        {
            var sub = config!;
            int skillID = ((PlaySwordCaseBulletsConfig)node.config!).SkillID;
            if (CharacterMgr.MainPlayer is not { } main || BulletFiring.Caster(node) is not { } caster) return;
            var changes = main.GetChild<SkillMgrComponent>()?.mSkillCDChangeDict;
            if (main.fireSwordCount >= sub.SwordMaxCount)
            {
                changes?.Remove(skillID);
                EventMgr.Instance?.Dispatch(EventDefine.SwordReturn, true);
                AudioManager.Instance?.Play3DSound(RecallSound, caster.Position, true);
                return;
            }
            main.ChangeFireSwordCount(true);
            BulletFiring.FireShort(caster, sub.BulletID, 1, null);
            if (changes is null) return;
            if (main.fireSwordCount >= sub.SwordMaxCount && !changes.ContainsKey(skillID))
                changes[skillID] = sub.ADReturnCD;
            else
                changes.Remove(skillID);
        }

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
        }
    }
}
