/*
 * Fires one configured bullet, or a burst of it, from a state-machine action. PlayBullet keeps its
 * running state in the node's Data and unpacks the config for BulletFiring. There the gap decides
 * the path: ShotEnter fires when it is zero or less, ShotUpdate when it is positive, so one entry
 * never uses both. When the config follows the action's end, both paths give FireShort the Data's
 * list, and OnExit hands that list on with the state name stored at entry.
 */
using Character.Conditions;
using Orvel.AM;

namespace Character
{
    /// <summary>A shot or burst of one bullet config, once at entry or every PlayGapFrame updates.</summary>
    [ActionConfig(typeof(PlayBullet))]
    public class PlayBulletConfig : HoldFrames
    {
        public int BulletID;
        public int PlayGapFrame;
        public int PerShotBulletCount = 1;

        /// <summary>The bullets are soft-destroyed when the action ends, unless the same state plays again.</summary>
        public bool IsFollowActionEnd;

        [ConditionTypes]
        public List<IItem>? Checker;
    }

    public sealed class PlayBullet : BaseActionHandler<PlayBullet.Data>
    {
        public sealed class Data : IActionData
        {
            /// <summary>
            /// Reaches FireShort only when IsFollowActionEnd is set; otherwise null is passed in
            /// its place.
            /// </summary>
            public readonly List<int> playedBullets = [];
            public string? enterStateName;

            public override void Reset() => playedBullets.Clear();
        }

        public PlayBullet() : base(DataPoolSize, DataPoolSize)
        {
        }

        public override void OnEnter(ActionNode node)
        {
            var c = (PlayBulletConfig)node.config!;
            BulletFiring.ShotEnter(node, (Data)node.data!, c.BulletID, c.PlayGapFrame, c.PerShotBulletCount, c.IsFollowActionEnd, c.Checker);
        }

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
            var c = (PlayBulletConfig)node.config!;
            BulletFiring.ShotUpdate(node, (Data)node.data!, c.BulletID, c.PlayGapFrame, c.PerShotBulletCount, c.IsFollowActionEnd, c.Checker);
        }

        public override void OnExit(ActionNode node)
        {
            var data = (Data)node.data!;
            if (((PlayBulletConfig)node.config!).IsFollowActionEnd)
                BulletFiring.ExitFollow(node, data.playedBullets, data.enterStateName);
        }
    }

    public static partial class BulletFiring
    {
        public static void ShotEnter(ActionNode node, PlayBullet.Data data, int bulletID, int gap, int count, bool follow, List<IItem>? checker)
        {
            // A checker that fails here does not cancel the later updates, because ShotUpdate asks
            // it again by itself.
            if (bulletID <= 0 || !Condition.Checker(checker, node) || Caster(node) is not { } caster) return;
            if (gap <= 0) FireShort(caster, bulletID, count, follow ? data.playedBullets : null);
            data.enterStateName = node.actionMachine?.stateName;
        }

        public static void ShotUpdate(ActionNode node, PlayBullet.Data data, int bulletID, int gap, int count, bool follow, List<IItem>? checker)
        {
            // A gap of zero or less stops here, since the entry has already taken that shot. The
            // checker comes before the IsShot test, so with a positive gap it runs on every
            // update, also on those that fire nothing.
            if (bulletID <= 0 || gap <= 0 || !Condition.Checker(checker, node)) return;
            if (!IsShot(gap, node.updateCnt) || Caster(node) is not { } caster) return;
            FireShort(caster, bulletID, count, follow ? data.playedBullets : null);
        }
    }
}
