using System.Numerics;

namespace Bullets;

public sealed partial class Bullet
{
    // The components this object attaches on each use, kept with it between uses.
    BulletPlayEffectComponent? mKeptEffects;
    BulletPlaySoundComponent? mKeptSounds;
    BulletPlayBulletComponent? mKeptBullets;
    BulletBodyColliderComponent? mKeptBodyColliders;
    BulletMoveViewComponent? mKeptMoveView;

    /// <summary>Whether the bullet left the tree whole (its destroy ran to the end), so its object may be used again.</summary>
    internal bool CanReuse => IsNodeDestroy && IsDead && IsDestroy && Parent is null && ChildCount == 0;

    /// <summary>
    /// Makes a removed bullet new again under a new node id: every field as a new object has it, no hooks, hit
    /// records, block areas, actions or view state of its last use; its kept components wait for the next attach.
    /// </summary>
    internal bool ReuseAsNew(int nodeID)
    {
        if (!CanReuse || !ReuseAs(nodeID)) return false;
        ResetEntity();
        ResetActor();
        return true;
    }

    void ResetEntity()
    {
        ActionNodes = null;
        WaitFrameCnt = 0;
        WaitFrameDelay = 0;
        FrameIndex = -1;
        BulletConfigID = 0;
        CasterNodeID = 0;
        mCaster = null;
        FollowNodeID = 0;
        TemplatePath = null;
        StartPath = null;
        Offset = Vector3.Zero;
        StartPos = Vector3.Zero;
        StartRotation = Quaternion.Identity;
        EffectID = 0;
        EffectPath = null;
        EffectOffset = Vector3.Zero;
        EffectRotate = Vector3.Zero;
        EffectScale = Vector3.One;
        onSwitchCaster = null;
        onBulletPenetrate = null;
        onHitOnce = null;
        onHitTarget = null;
        onHitBefore = null;
        onBlockAreaFix = null;
        mBlockArea = null;
        mSurvivalFrameCnt = 0;
        SurvivalFrameCntEx = 0;
        PenetrateProbability = 1f;
        PenetrateCount = 0;
        LeftPenetrateCount = 0;
        HitTargets = null;
        CanBeHit = false;
        BeHitCount = 0;
        IsLoopBullet = false;
        BulletHitCount = 0;
        mIsCtor = false;
        IsForceDestroy = false;
        IsDestroy = false;
        FlySpeedPct = 0f;
        LeftBeHitCount = 0;
        mAttackRangeOffset = Vector3.Zero;
        ExAttackRangeScale = 0f;
        mBulletPlayEffectComponent = null;
        mBulletPlaySoundComponent = null;
        mBulletPlayBulletComponent = null;
        EffectPlayingID = 0;
        mEffectRequestNodeID = 0;
        BulletArrayStatistics = null;
        LastPos = Vector3.Zero;
        extraFloat = -1f;
        extraFloat2 = -1f;
        SingleLockTargetNodeID = -1;
        TargetPos = Vector3.Zero;
        DelayDestroyFrameCnt = 0;
        ExAttackDamageRatio = 0f;
        AutoFindTargetPos = null;
        mBodyColliderComponent = null;
        mMoveViewComponent = null;
        mConfig = null;
        mConfigID = 0;
    }

    void ResetActor()
    {
        sceneObject = null;
        transform = null;
        LocalScale = Vector3.One;
        mHeight = 0f;
        mRadius = 0f;
        mRotation = Quaternion.Identity;
        mExBodyScale = 0f;
        IsGrounded = false;
        CurVelocity = Vector3.Zero;
        PreVelocity = Vector3.Zero;
        IsDead = false;
        onDeadBefore = null;
        onDead = null;
        onRevive = null;
        Position = Vector3.Zero;
        Forward = Vector3.Zero;
        Right = Vector3.Zero;
        Up = Vector3.UnitY;
    }

    /// <summary>Attaches a kept component as a new child node, or a new one the first time.</summary>
    T AttachKept<T>(ref T? kept) where T : IBulletComponent, new()
    {
        if (kept is null || !kept.ReuseAs(Game.AllocateNodeID)) kept = new T();
        AddChild(kept);
        return kept;
    }

    internal BulletBodyColliderComponent AttachBodyColliders() => AttachKept(ref mKeptBodyColliders);

    internal BulletMoveViewComponent AttachMoveView() => AttachKept(ref mKeptMoveView);
}
