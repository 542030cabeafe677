using System.Numerics;
using Engine;
using Nodes;

/// <summary>
/// The battle's effect manager: a pool of instances per template path, the playing table by playing id, the ids
/// still loading and those stopped while loading, per-caster priority stacks and the callbacks waiting for an
/// instance. Dies with the battle.
/// </summary>
public sealed partial class EffectMgr : SingletonNode<EffectMgr>
{
    public const string PoolParentName = "EffectPoolParent";
    public const int PoolCacheMaxCount = 20;

    public Dictionary<string, InstancePoolAsync> EffectPoolDict = null!;

    /// <summary>Per effect row: the logic frame it last played on, where, and how many times in that frame.</summary>
    public readonly Dictionary<int, EffectEmitter.RecordEffectPlayData> RecordEffectPlayDatas = new();
    Transform? mEffectPoolParent;
    Dictionary<int, Effect> mPlayingEffectDict = null!;
    List<int> mLoadingEffectPlayingID = null!;
    List<int> mRemovedEffectPlayingID = null!;
    Dictionary<int, List<OnlyEffect>> mOnlyEffectPlayingID = null!;
    Dictionary<int, CoreEvent<Effect>> mWaitLoadEffectCallbackDict = null!;
    ObjectPool<CoreEvent<Effect>> mEventPool = null!;
    ObjectPool<PlayRequest> mRequestPool = null!;
    internal int mCurAllocatePlayingID;
    int edgeEffectCount;
    float edgeEffectRule = 1f;
    Action<Effect> mRecycle = null!;

    public override void Ctor()
    {
        base.Ctor();
        EffectPoolDict = new Dictionary<string, InstancePoolAsync>(StringComparer.Ordinal);
        mPlayingEffectDict = new Dictionary<int, Effect>();
        mLoadingEffectPlayingID = new List<int>();
        mRemovedEffectPlayingID = new List<int>();
        mOnlyEffectPlayingID = new Dictionary<int, List<OnlyEffect>>();
        mWaitLoadEffectCallbackDict = new Dictionary<int, CoreEvent<Effect>>();
        mEventPool = new ObjectPool<CoreEvent<Effect>>(static () => new CoreEvent<Effect>(), 0, ObjectPool<CoreEvent<Effect>>.DefaultMaxCount);
        mRequestPool = new ObjectPool<PlayRequest>(static () => new PlayRequest(), 0, ObjectPool<PlayRequest>.DefaultMaxCount);
        mRecycle = Recycle;
        mCurAllocatePlayingID = 0;
        edgeEffectCount = GlobalOr("EdgeEffectCount", 0, static key => GlobalDataValue.GetInt(key));
        edgeEffectRule = GlobalOr("EdgeEffectRule", 1f, static key => GlobalDataValue.GetFloat(key));
    }

    public override void Destroy()
    {
        foreach (var pool in EffectPoolDict.Values) pool.Clear();
        EffectPoolDict.Clear();
        mPlayingEffectDict.Clear();
        mLoadingEffectPlayingID.Clear();
        mRemovedEffectPlayingID.Clear();
        mOnlyEffectPlayingID.Clear();
        mWaitLoadEffectCallbackDict.Clear();
        mShownHitEffects.Clear();
        mShownHitKeys.Clear();
        mPoolBounds.Clear();
        mPoolsWarmed = false;
        mEffectPoolParent = null;
        base.Destroy();
    }

    /// <summary>The thinning settings; tests and the readout set them directly.</summary>
    public int EdgeEffectCount { get => edgeEffectCount; set => edgeEffectCount = value; }

    public float EdgeEffectRule { get => edgeEffectRule; set => edgeEffectRule = value; }

    /// <summary>Pre-increments the playing-id counter.</summary>
    public int AllocatePlayingID() => ++mCurAllocatePlayingID;

    /// <summary>
    /// Thinning: once the playing count reaches the threshold, a play survives with chance edgeEffectRule. The
    /// draw comes from the engine's generator, not the battle's: how many effects play depends on when their
    /// instances arrive, which must not change the fight's later draws.
    /// </summary>
    public bool IsEffectLimit()
    {
        if (edgeEffectCount <= 0 || mPlayingEffectDict.Count < edgeEffectCount) return false;
        return Engine.Mathematics.Random.Shared.Range(0f, 1f) > edgeEffectRule;
    }

    public Effect? GetEffect(int playingID) => mPlayingEffectDict.TryGetValue(playingID, out var effect) ? effect : null;

    public Effect? GetPlayingEffect(int playingID) => GetEffect(playingID) is { IsDestroy: false } effect ? effect : null;

    public List<Effect> GetEntityAllEffects(int casterEneityID)
    {
        var list = new List<Effect>();
        foreach (var effect in mPlayingEffectDict.Values)
        {
            if (!effect.IsDestroy && effect.CasterEntityID == casterEneityID) list.Add(effect);
        }
        return list;
    }

    public int GetPlayingEffectCount() => mPlayingEffectDict.Count;

    internal int LoadingCount => mLoadingEffectPlayingID.Count;

    internal int RemovedCount => mRemovedEffectPlayingID.Count;

    internal int WaitingCallbackCount => mWaitLoadEffectCallbackDict.Count;

    /// <summary>The first playing effect of the caster gets a lock of lockFrameCnt logic frames.</summary>
    public void LockFrameEffect(int casterEntityID, int lockFrameCnt)
    {
        foreach (var effect in mPlayingEffectDict.Values)
        {
            if (effect.CasterEntityID != casterEntityID) continue;
            effect.LockFrame(lockFrameCnt);
            return;
        }
    }

    // ---- pools ----

    public InstancePoolAsync GetPool(string effectResPath)
    {
        if (EffectPoolDict.TryGetValue(effectResPath, out var pool)) return pool;
        if (!Engine.Object.Alive(mEffectPoolParent))
        {
            var parent = new SceneObject(PoolParentName);
            parent.SetActive(false);
            mEffectPoolParent = parent.Transform;
        }
        pool = new InstancePoolAsync(effectResPath, mEffectPoolParent.SceneObject, 0, CacheLimitOf(effectResPath));
        EffectPoolDict[effectResPath] = pool;
        return pool;
    }

    public void PreLoadEffect(string effectResPath) => GetPool(effectResPath).PreloadAsset();

    public void AllocateEffectGo(string effectResPath, Vector3 pos, Quaternion rotate, Action<SceneObject>? callback) =>
        GetPool(effectResPath).Allocate(pos, rotate, callback);

    public void RecycleEffectGo(string effectResPath, SceneObject effectGo) => GetPool(effectResPath).Recycle(effectGo);

    /// <summary>The stop callback of every instance: out of the playing table and, unless destroyed, back to its pool.</summary>
    public void Recycle(Effect effct)
    {
        mPlayingEffectDict.Remove(effct.PlayingID);
        ForgetHitEffect(effct.PlayingID);
        if (effct.IsDestroy) return;
        GetPool(effct.ResPath).Recycle(effct.SceneObject);
    }

    static T GlobalOr<T>(string key, T fallback, Func<string, T> read)
    {
        if (CfgReader.CfgGlobalData is null || CfgReader.GetGlobalData_Value(key) is null) return fallback;
        try
        {
            return read(key);
        }
        catch (FormatException e)
        {
            Log.Error(e.Message);
            return fallback;
        }
    }
}
