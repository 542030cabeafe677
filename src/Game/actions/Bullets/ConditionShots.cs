/*
 * Fires bullets for character actions whose settings are picked by condition: shots of a single
 * id, a burst that steps through a list of ids, and a fan spread around the caster's facing. The
 * shot and loop handlers pass their work to BulletFiring, while the fan calls BulletMgr itself.
 * Those first two also share PlayedBulletsData: entry joins the event bus, firing records node
 * ids, the bus handler swaps replaced ids, and exit soft-destroys what is still recorded. Entry
 * has to run before update and exit, because it prepares the bus, the loop position and the state
 * name they rely on.
 */
using System.Numerics;
using Bullets;
using Character.Conditions;
using Engine;
using Engine.Mathematics;
using Orvel.AM;

namespace Character.BD
{
    /// <summary>One selectable shot rule: the plain shot's fields under this sub-config's own conditions.</summary>
    public class PlayBulletConditionBaseConfig : ConditionConfigBase
    {
        public int BulletID;
        public int PlayGapFrame;
        public int PerShotBulletCount = 1;
        public bool IsFollowActionEnd;

        [ConditionTypes]
        public List<IItem>? Checker;
    }

    [ActionConfig(typeof(PlayBulletCondition))]
    public class PlayBulletConditionConfig : ConditionHoldFrames<PlayBulletConditionBaseConfig>
    {
    }

    /// <summary>One selectable burst stepping through a list of bullet ids, one id per entry.</summary>
    public class PlayBulletLoopListBaseConfig : ConditionConfigBase
    {
        public List<int> BulletIDList = [];
        /// <summary>
        /// Zero or less fires once at entry. Above zero, entry fires nothing and updates fire on
        /// multiples of the gap, so 5 fires at update counts 5, 10 and 15.
        /// </summary>
        public int PlayGapFrame;
        public int PerShotBulletCount = 1;
        /// <summary>
        /// Governs both ends: only when set are node ids recorded while firing and soft-destroyed
        /// at exit.
        /// </summary>
        public bool IsFollowActionEnd;

        [ConditionTypes]
        public List<IItem>? Checker;
    }

    [ActionConfig(typeof(PlayBulletLoopList))]
    public class PlayBulletLoopListConfig : ConditionHoldFrames<PlayBulletLoopListBaseConfig>
    {
    }

    /// <summary>One selectable fan centred on the caster's facing, its bullets sharing one damage-ratio record.</summary>
    public class PlayBulletScatteringConditionBaseConfig : ConditionConfigBase
    {
        public int BulletID;
        /// <summary>
        /// The fan stays centred for odd and even counts; zero or less fires nothing.
        /// </summary>
        public int BulletCount = 1;

        /// <summary>Degrees between neighbouring bullets.</summary>
        public float AngleGap;

        public float IncreaseRadio;
        public float MinRadioNum;
        public float MaxRadioNum = 1f;
    }

    [ActionConfig(typeof(PlayBulletScatteringCondition))]
    public class PlayBulletScatteringConditionConfig : ConditionHoldFrames<PlayBulletScatteringConditionBaseConfig>
    {
    }

    /// <summary>
    /// Recorded bullets that follow the bus's bullet hand-overs: a replaced bullet's id gives way to its successor,
    /// so the successor is the one soft-destroyed at the action's end. Listens from construction on; the handler's
    /// pool keeps every data object it makes.
    /// </summary>
    public abstract class PlayedBulletsData : IActionData
    {
        /// <summary>
        /// An id may outlive its bullet; ExitFollow skips ids for which GetBullet returns null.
        /// </summary>
        public readonly List<int> playedBullets = [];
        /// <summary>
        /// ExitFollow compares this with the machine's nextStateName and leaves the bullets alone
        /// when they match, so a state that loops into itself keeps them.
        /// </summary>
        public string? enterStateName;

        readonly Action<int, int> mOnChangeBullet;
        EventMgr? mListeningTo;

        protected PlayedBulletsData()
        {
            // Must be assigned before Listen, which registers this delegate; the same instance is
            // later used to remove it.
            mOnChangeBullet = OnChangeBullet;
            Listen();
        }

        /// <summary>Joins the bus in use when it is not the one joined before (a new bus after a reset).</summary>
        public void Listen()
        {
            var bus = EventMgr.Instance;
            // Without this test, each entry would add the handler to the same bus again.
            if (ReferenceEquals(bus, mListeningTo)) return;
            mListeningTo?.RemoveListener(EventDefine.ChangeBullet, mOnChangeBullet);
            bus.AddListener(EventDefine.ChangeBullet, mOnChangeBullet);
            mListeningTo = bus;
        }

        /// <summary>
        /// Clearing the remembered bus lets a later Listen join again, even when the bus is the
        /// same one.
        /// </summary>
        public void StopListening()
        {
            mListeningTo?.RemoveListener(EventDefine.ChangeBullet, mOnChangeBullet);
            mListeningTo = null;
        }

        void OnChangeBullet(int oldID, int newID)
        {
            // Replaces in place and goes through the whole list, so duplicates change too: with 7
            // and 9 recorded, a hand-over from 7 to 12 leaves 12 and 9. Ids not recorded here are
            // ignored.
            for (int i = 0; i < playedBullets.Count; i++)
            {
                if (playedBullets[i] == oldID) playedBullets[i] = newID;
            }
        }

        /// <summary>
        /// Drops the ids but stays on the bus, so a reused object still hears hand-overs.
        /// </summary>
        public override void Reset() => playedBullets.Clear();
    }

    public sealed class PlayBulletCondition : ConditionActionHandler<PlayBulletCondition.Data, PlayBulletConditionBaseConfig>
    {
        public sealed class Data : PlayedBulletsData
        {
        }

        public PlayBulletCondition() : base(DataPoolSize, DataPoolSize)
        {
        }

        public override void OnEnter(ActionNode node)
        {
            var c = config!;
            var data = (Data)node.data!;
            // The data object may have been made under an earlier bus, so it rejoins before any
            // shot is recorded.
            data.Listen();
            BulletFiring.ShotEnter(node, data.playedBullets, ref data.enterStateName, c.BulletID, c.PlayGapFrame, c.PerShotBulletCount,
                c.IsFollowActionEnd, c.Checker);
        }

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
            var c = config!;
            BulletFiring.ShotUpdate(node, ((Data)node.data!).playedBullets, c.BulletID, c.PlayGapFrame, c.PerShotBulletCount,
                c.IsFollowActionEnd, c.Checker);
        }

        public override void OnExit(ActionNode node)
        {
            var data = (Data)node.data!;
            if (config!.IsFollowActionEnd)
                BulletFiring.ExitFollow(node, data.playedBullets, data.enterStateName);
        }
    }

    public sealed class PlayBulletLoopList : ConditionActionHandler<PlayBulletLoopList.Data, PlayBulletLoopListBaseConfig>
    {
        public const string BulletIDErrorMessage = "PlayBulletLoopList OnEnter Config BulletID Error";

        /// <summary>
        /// curBulletIndex is a position in BulletIDList, not a bullet id. It starts at -1 so that
        /// the first passing entry lands on position 0, and the inherited Reset leaves it alone, so
        /// the sequence carries on when the object is reused.
        /// </summary>
        public sealed class Data : PlayedBulletsData
        {
            /// <summary>The id of the current entry; moves on by one at each entry that passes, wrapping round.</summary>
            public int curBulletIndex = -1;
        }

        public PlayBulletLoopList() : base(DataPoolSize, DataPoolSize)
        {
        }

        public override void OnEnter(ActionNode node)
        {
            var c = config!;
            var data = (Data)node.data!;
            data.Listen();
            if (!ValidIDs(c.BulletIDList) || !Condition.Checker(c.Checker, node)) return;
            // Advances once per passing entry, not per shot, so interval shots within one entry
            // repeat the same id. With three ids the positions run 0, 1, 2, then 3 wraps to 0.
            data.curBulletIndex++;
            if (data.curBulletIndex >= c.BulletIDList.Count) data.curBulletIndex = 0;
            if (c.PlayGapFrame <= 0) Fire(node, c, data);
            data.enterStateName = node.actionMachine?.stateName;
        }

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
            var c = config!;
            // The conditions are tested again on each update, so interval shots pause while they
            // fail and resume on a later multiple of the gap.
            if (!ValidIDs(c.BulletIDList) || c.PlayGapFrame <= 0 || !Condition.Checker(c.Checker, node)) return;
            if (BulletFiring.IsShot(c.PlayGapFrame, node.updateCnt)) Fire(node, c, (Data)node.data!);
        }

        public override void OnExit(ActionNode node)
        {
            var data = (Data)node.data!;
            if (config!.IsFollowActionEnd)
                BulletFiring.ExitFollow(node, data.playedBullets, data.enterStateName);
        }

        /// <summary>
        /// One id below 1 rejects the whole list and logs an error. An empty list passes, and Fire
        /// then stops it by its range check.
        /// </summary>
        static bool ValidIDs(List<int> ids)
        {
            for (int i = 0; i < ids.Count; i++)
            {
                if (ids[i] >= 1) continue;
                Log.Error(BulletIDErrorMessage);
                return false;
            }
            return true;
        }

        /// <summary>An empty list, or an index not advanced yet, fires nothing.</summary>
        static void Fire(ActionNode node, PlayBulletLoopListBaseConfig c, Data data)
        {
            int index = data.curBulletIndex;
            if (index < 0 || index >= c.BulletIDList.Count || BulletFiring.Caster(node) is not { } caster) return;
            // Passing null when bullets need not follow the action keeps the list empty.
            BulletFiring.FireShort(caster, c.BulletIDList[index], c.PerShotBulletCount, c.IsFollowActionEnd ? data.playedBullets : null);
        }
    }

    public sealed class PlayBulletScatteringCondition
        : ConditionActionHandler<PlayBulletScatteringCondition.Data, PlayBulletScatteringConditionBaseConfig>
    {
        public sealed class Data : IActionData
        {
            public override void Reset()
            {
            }
        }

        public PlayBulletScatteringCondition() : base(DataPoolSize, DataPoolSize)
        {
        }

        public override void OnEnter(ActionNode node)
        {
            var c = config!;
            if (c.BulletID <= 0 || BulletFiring.Caster(node) is not { } caster || BulletMgr.Instance is not { } mgr) return;
            var up = caster.Up;
            // Turns the facing back by half the whole spread. With 5 bullets 10 degrees apart the
            // first is at -20 and the rest at -10, 0, 10 and 20; with 4 they are at -15, -5, 5 and
            // 15.
            var first = Vector3.Transform(caster.Forward, Rotations.AngleAxis(-c.AngleGap * (c.BulletCount - 1) * 0.5f, up));
            // Created once per entry, outside the loop, so bullets of one fan share a record and
            // separate fans do not.
            var shared = new BulletArrayStatistics(c.IncreaseRadio, c.MinRadioNum, c.MaxRadioNum);
            for (int i = 0; i < c.BulletCount; i++)
            {
                // A bullet that was not created leaves its angle empty; the others keep their
                // places because the angle depends on i.
                if (mgr.CreateBullet(caster.NodeID, caster, c.BulletID, Vector3.Zero, false, 0, null, null) is not { } bullet) continue;
                bullet.BulletArrayStatistics = shared;
                var direction = Vector3.Transform(first, Rotations.AngleAxis(c.AngleGap * i, up));
                bullet.Rotation = Rotations.LookRotation(direction, up);
            }
        }

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
        }
    }
}
