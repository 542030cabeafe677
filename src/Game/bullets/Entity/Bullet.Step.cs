/*
 * Drives a bullet from set-up to teardown. Init reads the config, builds a node per action and
 * sets the counters; UpdateLogic then plays a frame per step, and Destroy closes the nodes and
 * returns the pooled lists. LeftPenetrateCount is the shared switch: at 1 or more frames run, at 0
 * or less the removal countdown does. DestroyBullet merely sets that switch, so the removal itself
 * is left to the tests in UpdateLogic.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Bullets;

public sealed partial class Bullet
{
    public const string NoConfigMessage = "没有子弹配置";
    public const string FrameOverflowMessage = "当前子弹 帧序号 {0} 超过上限 {1}";

    /// <summary>Forgets the battle's logged faults (kept by the bullet manager).</summary>
    internal static void ClearLoggedFaults() => BulletMgr.Instance?.FaultLogged.Clear();

    /// <summary>Copies the config, builds the action nodes and attaches the timing components (the first time of each use only).</summary>
    public void Init(int casterNodeID, int bulletID, int followNodeID)
    {
        ActionNodes = BANListPool.Allocate();
        WaitFrameCnt = 0;
        WaitFrameDelay = 0;
        FrameIndex = -1;
        BulletConfigID = bulletID;
        CasterNodeID = casterNodeID;
        mCaster = null;
        FollowNodeID = followNodeID;
        // Forces a fresh lookup in GetBulletData, even when the bullet id is the same as before.
        mConfig = null;
        var config = GetBulletData();
        // A missing config is tolerated here; the first FrameStep throws for it, and UpdateLogic
        // logs that and ends the bullet.
        if (config is not null)
        {
            TemplatePath = config.TemplatePath;
            StartPath = config.StartPath;
            Offset = config.Offset;
            LocalScale = config.Scale;
            Rotation = Rotations.Euler(config.Rotate);
            EffectID = config.EffectID;
            EffectPath = config.EffectPath;
            IsLoopBullet = config.IsLoopBullet;
            mSurvivalFrameCnt = config.SurvivalFrameCnt;
            PenetrateProbability = config.PenetrateProbability;
            PenetrateCount = config.PenetrateCount;
            CanBeHit = config.CanBeHit;
            BeHitCount = config.BeHitCount;
        }
        if (EffectID > 0) ReadEffectRow(bulletID);
        // A configured 0 means no limit. BulletPenetrate and AddLeftPenetrateCount leave the
        // counter alone in that case, so additions cannot overflow int.MaxValue.
        LeftPenetrateCount = PenetrateCount > 0 ? PenetrateCount : int.MaxValue;
        LeftBeHitCount = BeHitCount;
        if (!mIsCtor)
        {
            mIsCtor = true;
            if (config is not null) BuildNodes(config);
            HitTargets = HitTargetsPool.Allocate();
            mBulletPlayEffectComponent = AttachKept(ref mKeptEffects);
            mBulletPlaySoundComponent = AttachKept(ref mKeptSounds);
            mBulletPlayBulletComponent = AttachKept(ref mKeptBullets);
        }
        // The first CurVelocity is measured from here, not from a stale position.
        LastPos = Position;
        CurVelocity = Vector3.Zero;
        IsForceDestroy = false;
        IsDestroy = false;
    }

    /// <summary>
    /// A missing table counts as a missing row: the error is logged and the effect fields keep
    /// their values.
    /// </summary>
    void ReadEffectRow(int bulletID)
    {
        var row = CfgReader.CfgPlayEffect is null ? null : CfgReader.GetPlayEffectData(EffectID);
        if (row is null)
        {
            Log.Error("EffectID Error， BulletID: " + bulletID + ", EffectID: " + EffectID);
            return;
        }
        EffectOffset = Vec3(row.Offset, EffectOffset);
        EffectRotate = Vec3(row.Rotate, EffectRotate);
        EffectScale = Vec3(row.Scale, EffectScale);
    }

    /// <summary>
    /// Two values give the fallback; of four, the first three are used.
    /// </summary>
    static Vector3 Vec3(List<float>? values, Vector3 fallback) =>
        values is { Count: >= 3 } ? new Vector3(values[0], values[1], values[2]) : fallback;

    /// <summary>
    /// Null entries are skipped; the rest keep config order, which is also the order FrameStep runs
    /// them in.
    /// </summary>
    void BuildNodes(BulletConfig config)
    {
        var actions = config.actions;
        for (int i = 0; i < actions.Count; i++)
        {
            if (actions[i] is not { } action) continue;
            var node = BulletHelper.CreateActionNode();
            node.bullet = this;
            node.config = action;
            node.beginFrameIndex = 0;
            node.handler = BulletHelper.GetActionHandler(action.GetType());
            ActionNodes!.Add(node);
        }
    }

    /// <summary>
    /// The view components' logic work, then one frame while penetrations are left, then the removal tests.
    /// A frame that throws is logged once per config and ends the bullet.
    /// </summary>
    public void UpdateLogic(float deltaTime)
    {
        mBodyColliderComponent?.UpdateLogic(deltaTime);
        mMoveViewComponent?.UpdateLogic(deltaTime);
        if (LeftPenetrateCount >= 1)
        {
            try
            {
                FrameStep(deltaTime);
            }
            catch (Exception e)
            {
                // Add is true just the first time an id is seen. Without a manager there is no
                // record, so the fault is logged each time.
                if (BulletMgr.Instance?.FaultLogged.Add(BulletConfigID) ?? true) Log.Error("Bullet " + BulletConfigID + " frame " + FrameIndex + ": " + e.Message);
                DestroyBullet();
            }
        }
        // FrameIndex counts from 0, so a survival of 30 ends the bullet in the step that leaves
        // the index at 29.
        if (!IsLoopBullet && FrameIndex >= SurvivalFrameCnt - 1) BulletMgr.Instance?.DestroyBullet(this);
        if (LeftPenetrateCount <= 0)
        {
            // Counted down before the test: a delay of 0 or 1 removes the bullet in this step, 3
            // in the third such step.
            DelayDestroyFrameCnt -= 1;
            if (DelayDestroyFrameCnt <= 0) BulletMgr.Instance?.DestroyBullet(this);
        }
        // Displacement per step, not divided by deltaTime: moving from x 2 to x 5 gives 3.
        CurVelocity = Position - LastPos;
        LastPos = Position;
    }

    void FrameStep(float deltaTime)
    {
        var config = GetBulletData() ?? throw new InvalidOperationException(NoConfigMessage);
        // The delay runs out first while frames still play, then the wait holds the frame. Delay 2
        // with wait 3 plays two steps, freezes three, then goes on.
        if (WaitFrameDelay > 0)
        {
            WaitFrameDelay -= 1;
        }
        else if (WaitFrameCnt > 0)
        {
            WaitFrameCnt -= 1;
            return;
        }
        FrameIndex += 1;
        int index = GetFrameIndex();
        int count = config.frames.Count;
        // GetFrameIndex has already wrapped the index, so this catches a config with no frames:
        // index 0 against count 0.
        if (index >= count) throw new InvalidOperationException(string.Format(FrameOverflowMessage, index, count));
        var nodes = ActionNodes;
        if (nodes is null) return;
        int loopCnt = GetLoopCnt();
        for (int i = 0; i < nodes.Count; i++)
        {
            // A node recycled by a teardown inside this step has no config left.
            if (IsDestroy) return;
            RunNode(nodes[i], index, loopCnt, deltaTime);
        }
    }

    static void RunNode(BulletActionNode node, int index, int loopCnt, float deltaTime)
    {
        if (node.config is not IBulletActionConfig config) return;
        if (!config.enableBeginEnd)
        {
            // A loop coming back to the begin frame does not enter a node that is updating or has
            // a nonzero updateCnt. No exit is called on this path; DisposeNodes closes the node.
            if (index == config.beginFrameIndex && node.updateCnt == 0 && !node.isUpdating) node.InvokeEnter();
            node.InvokeUpdate(deltaTime);
            return;
        }
        // With 10 frames, a loop bullet at FrameIndex 23 has loopCnt 2 and skips this action. A
        // non-loop bullet reports 0 even after its index wraps.
        if (!config.enableLoop && loopCnt > 0) return;
        // Enter, update and exit come in this order, so an action whose begin and end frames are
        // equal gets all three in one step.
        if (index == config.beginFrameIndex) node.InvokeEnter();
        node.InvokeUpdate(deltaTime);
        if (index == config.endFrameIndex) node.InvokeExit();
    }

    /// <summary>Resets the counters, plays the End timing (not at a battle's teardown), disposes the action nodes and raises the dead event.</summary>
    public void Destroy()
    {
        if (Game.IsDestroy) return;
        BulletHitCount = 0;
        LeftPenetrateCount = 0;
        ExAttackDamageRatio = 0f;
        FlySpeedPct = 0f;
        SurvivalFrameCntEx = 0;
        BeHitCount = 0;
        LeftBeHitCount = 0;
        EffectPlayingID = 0;
        DelayDestroyFrameCnt = 0;
        ExAttackRangeScale = 0f;
        ExBodyScale = 0f;
        IsForceDestroy = false;
        CanBeHit = false;
        IsDead = false;
        IsLoopBullet = false;
        // Set before any node is recycled, so a FrameStep loop that led here stops at its next
        // node.
        IsDestroy = true;
        StartPos = Vector3.Zero;
        Offset = Vector3.Zero;
        EffectOffset = Vector3.Zero;
        EffectRotate = Vector3.Zero;
        TargetPos = Vector3.Zero;
        AttackRangeOffset = Vector3.Zero;
        StartRotation = Quaternion.Identity;
        EffectScale = Vector3.One;
        BulletArrayStatistics = null;
        extraFloat = -1f;
        extraFloat2 = -1f;
        SingleLockTargetNodeID = -1;
        HitTargets?.Clear();
        // Only a bullet the manager removed plays its end; one still listed goes with the whole battle.
        if (BulletMgr.Instance?.IsListed(this) != true)
        {
            PlayEffects(TriggerTiming.End);
            PlaySound(TriggerTiming.End);
            PlayBullets(TriggerTiming.End);
        }
        DisposeNodes();
        // CanReuse needs this flag, so a teardown that throws earlier keeps the object from being
        // used again.
        IsDead = true;
        onDead?.Invoke(NodeID);
        BulletArrayStatistics = null;
        mBulletPlayEffectComponent = null;
        mBulletPlayBulletComponent = null;
        mBodyColliderComponent = null;
        mMoveViewComponent = null;
        // DisposeNodes has emptied the list, so the pool gets it back without nodes; dropping the
        // field keeps this bullet off a list another may take.
        if (ActionNodes is { } nodes) BANListPool.Recycle(nodes);
        ActionNodes = null;
        mConfig = null;
        mCaster = null;
        if (HitTargets is { } targets) HitTargetsPool.Recycle(targets);
        HitTargets = null;
    }

    void DisposeNodes()
    {
        if (ActionNodes is not { } nodes) return;
        for (int i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            // Exit must precede recycling, because handlers still read the node's bullet and data,
            // for example to unsubscribe their hit hooks.
            if (node.isUpdating) node.InvokeExit();
            BulletHelper.RecycleActionNode(node);
        }
        nodes.Clear();
    }
}
