using System.Numerics;
using Nodes;
using Orvel.AM;

namespace Bullets;

/// <summary>
/// One flying bullet: a node under <see cref="BulletMgr"/> that plays its config one frame per logic step, keeps the
/// counters that end it and the characters it struck, and raises hit hooks for its actions. Its caster is found by
/// node id and kept while it still holds that id and is not destroyed.
/// </summary>
public sealed partial class Bullet : IActor, IGetRanges, IDestroy, IUpdateLogic, IRangeExParams
{
    public delegate void OnSwitchCasterDelegate(int beforeEntityID, int afterEntityID);
    public delegate bool OnBulletPenetrateDelegate(List<int> beHitterList);
    public delegate void OnBlockAreaFixDelegate();

    // Scratch and pools: one per thread, as a host runs on one thread.
    [ThreadStatic] static ObjectPool<List<BulletActionNode>>? t_BANListPool;
    public static ObjectPool<List<BulletActionNode>> BANListPool => t_BANListPool ??= new(static () => new List<BulletActionNode>(), 0, 32);
    [ThreadStatic] static ObjectPool<List<int>>? t_HitTargetsPool;
    public static ObjectPool<List<int>> HitTargetsPool => t_HitTargetsPool ??= new(static () => new List<int>(), 0, 32);

    public List<BulletActionNode>? ActionNodes;
    public int WaitFrameCnt;
    public int WaitFrameDelay;
    public int FrameIndex = -1;
    public int BulletConfigID;
    public int CasterNodeID;
    public int FollowNodeID;
    public string? TemplatePath;
    public string? StartPath;
    public Vector3 Offset;
    public Vector3 StartPos;
    public Quaternion StartRotation = Quaternion.Identity;
    public int EffectID;
    public string? EffectPath;
    public Vector3 EffectOffset;
    public Vector3 EffectRotate;
    public Vector3 EffectScale = Vector3.One;
    public OnSwitchCasterDelegate? onSwitchCaster;
    public OnBulletPenetrateDelegate? onBulletPenetrate;
    public ICharacter.OnHitOnceDelegate? onHitOnce;
    public ICharacter.OnHitTargetDelegate? onHitTarget;
    public ICharacter.OnHitTargetDelegate? onHitBefore;
    public OnBlockAreaFixDelegate? onBlockAreaFix;
    public MapList<string, BlockAreaData>? mBlockArea;
    public int mSurvivalFrameCnt;
    public int SurvivalFrameCntEx;
    public float PenetrateProbability = 1f;
    public int PenetrateCount;
    public int LeftPenetrateCount;
    public List<int>? HitTargets;
    public bool CanBeHit;
    public int BeHitCount;
    public bool IsLoopBullet;
    public int BulletHitCount;
    public bool mIsCtor;
    public bool IsForceDestroy;
    public bool IsDestroy;
    public float FlySpeedPct;
    public int LeftBeHitCount;
    public Vector3 mAttackRangeOffset;
    public float ExAttackRangeScale;
    public BulletPlayEffectComponent? mBulletPlayEffectComponent;
    public BulletPlaySoundComponent? mBulletPlaySoundComponent;
    public BulletPlayBulletComponent? mBulletPlayBulletComponent;
    public int EffectPlayingID;

    /// <summary>The node id the travelling effect was asked for; a reused bullet no longer matches it.</summary>
    internal int mEffectRequestNodeID;

    Action<Effect>? mOnTravelEffectReady;

    /// <summary>
    /// Made once per bullet object: keeps the arrived travelling effect, or stops it when the bullet moved on. An
    /// effect asked for by an earlier use of the object is stopped and leaves this use's playing id alone.
    /// </summary>
    internal Action<Effect> OnTravelEffectReady => mOnTravelEffectReady ??= effect =>
    {
        bool sameUse = NodeID == mEffectRequestNodeID;
        if (sameUse) EffectPlayingID = effect.PlayingID;
        if (!sameUse || !IsAlive) EffectEmitter.StopEffect(effect.PlayingID, false, 0);
    };
    public BulletArrayStatistics? BulletArrayStatistics;
    public Vector3 LastPos;
    public float extraFloat = -1f;
    public float extraFloat2 = -1f;
    public int SingleLockTargetNodeID = -1;
    public Vector3 TargetPos;
    public int DelayDestroyFrameCnt;
    public float ExAttackDamageRatio;
    public Vector3? AutoFindTargetPos;

    /// <summary>The view components; the bullet's own step drives their logic work, ahead of its frame.</summary>
    internal BulletBodyColliderComponent? mBodyColliderComponent;
    internal BulletMoveViewComponent? mMoveViewComponent;

    public int SurvivalFrameCntBase => mSurvivalFrameCnt;

    public int SurvivalFrameCnt => Math.Max(mSurvivalFrameCnt + SurvivalFrameCntEx, 0);

    public int HitTargetCount => HitTargets?.Count ?? 0;

    public bool IsAlive => !IsDead && LeftPenetrateCount > 0;

    /// <summary>1 + the caster's fly-speed attribute (1 without a caster) + <see cref="FlySpeedPct"/>.</summary>
    public float ExSpeedScale => 1f + (GetCaster()?.Attr?[AttrHash.BulletFlySpeedPct] ?? 0f) + FlySpeedPct;

    public Vector3 AttackRangeOffset
    {
        get => mAttackRangeOffset;
        set => mAttackRangeOffset = value;
    }

    public float AttackRangeScale => MathF.Max(ExAttackRangeScale + 1f, 0f);

    ICharacter? mCaster;

    /// <summary>
    /// The character registered under <see cref="CasterNodeID"/>: the one found last while it still holds that id
    /// (<see cref="Game.StillHolds"/>), else looked up afresh; a miss is never kept.
    /// </summary>
    public ICharacter? GetCaster()
    {
        if (Game.StillHolds(mCaster, CasterNodeID)) return mCaster;
        return mCaster = Game.GetNode<ICharacter>(CasterNodeID);
    }

    public int GetCampType() => GetCaster()?.CampType ?? 0;

    BulletConfig? mConfig;
    int mConfigID;

    /// <summary>The config of <see cref="BulletConfigID"/>, read through the cache once per id and then kept by the bullet.</summary>
    public BulletConfig? GetBulletData()
    {
        if (mConfig is null || mConfigID != BulletConfigID)
        {
            mConfig = BulletHelper.GetMachineConfig(BulletConfigID);
            mConfigID = BulletConfigID;
        }
        return mConfig;
    }

    /// <summary>The frame index modulo the frame count (−1 stays −1); with no frames, the index itself.</summary>
    public int GetFrameIndex()
    {
        int count = GetBulletData()?.frames.Count ?? 0;
        return count > 0 ? FrameIndex % count : FrameIndex;
    }

    /// <summary>The passes completed by a loop bullet; 0 for any other.</summary>
    public int GetLoopCnt()
    {
        if (!IsLoopBullet) return 0;
        int count = GetBulletData()?.frames.Count ?? 0;
        return count > 0 && FrameIndex >= count ? FrameIndex / count : 0;
    }

    public int GetMaxFrameIndex() => SurvivalFrameCnt - 1;

    /// <summary>The attack ranges of the current frame (the config's own list), or null.</summary>
    public List<RangeConfig> GetAttackRanges() => GetBulletData()?.GetAttackRanges(GetFrameIndex())!;

    /// <summary>The body ranges of the current frame (the config's own list), or null.</summary>
    public List<RangeConfig> GetBodyRanges() => GetBulletData()?.GetBodyRanges(GetFrameIndex())!;
}

public enum BlockAreaState
{
    Lock = 0,
    Block = 1,
}

/// <summary>An area a bullet may not enter, keyed by its uid.</summary>
public struct BlockAreaData
{
    public Vector3 center;
    public float radius;
    public string uid;
    public BlockAreaState state;
}
