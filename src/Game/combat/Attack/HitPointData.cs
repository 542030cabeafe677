using System.Numerics;
using Character.Attacks;
using Character.Conditions;
using Orvel;

/// <summary>The hit parameters of one attack, built from a HitPoint table row; pooled.</summary>
public sealed class HitPointData
{
    public int HitID;
    public List<string> HitSound = [];
    public int HitLevel = 1;
    public BeHitTrun BeHitTrun = BeHitTrun.RelativeDir;
    public Vector3 ForceMove;
    public float ForceMoveDecayTime;
    public int RepeatHitFrameGap;
    public float DamageRatio1 = 1f;
    public List<float> DamageRatio2 = [];
    public int HitCampMask;

    [AttackTypes]
    public List<object> Extras = [];

    public List<IItem> Checker = [];
    public Dictionary<Type, object>? ExtrasCache;

    // One of each extra per hit data, refilled by every build.
    internal readonly AddBuffBeforeConfig mBuffBefore = new();
    internal readonly AddBuffAfterConfig mBuffAfter = new();
    internal readonly HitEffectConfig mHitEffect = new();

    /// <summary>The extra of exactly type T, or none; the lookup cache is rebuilt whenever it disagrees with <see cref="Extras"/> in size.</summary>
    public T? GetExtra<T>() where T : class
    {
        if (ExtrasCache is null || ExtrasCache.Count != Extras.Count)
        {
            ExtrasCache ??= [];
            ExtrasCache.Clear();
            for (int i = 0; i < Extras.Count; i++) ExtrasCache.TryAdd(Extras[i].GetType(), Extras[i]);
        }
        return ExtrasCache.TryGetValue(typeof(T), out var extra) ? extra as T : null;
    }
}

/// <summary>The pool of hit data: none made up front, 32 kept, one per thread.</summary>
public static class HitPointDataPool
{
    public const int InitCount = 0;
    public const int CacheLimit = 32;

    [ThreadStatic] static ObjectPool<HitPointData>? t_pool;

    /// <summary>One pool per thread: the battle code of a host runs on its thread.</summary>
    static ObjectPool<HitPointData> s_pool => t_pool ??= new(static () => new HitPointData(), InitCount, CacheLimit);

    public static HitPointData Allocate() => s_pool.Allocate();

    public static void Recycle(HitPointData hitPointData) => s_pool.Recycle(hitPointData);
}

namespace Character.Attacks
{
    /// <summary>The PlayEffect row played on the target.</summary>
    public sealed class HitEffectConfig
    {
        public int effectID;
    }

    /// <summary>Buff groups rolled for attacker and target before damage; ratios from 0 to 1.</summary>
    public sealed class AddBuffBeforeConfig
    {
        public int buffGroupIDToSelf;
        public float ratioToSelf;
        public int buffGroupIDToOther;
        public float ratioToOther;
    }

    /// <summary>The same rolls after damage.</summary>
    public sealed class AddBuffAfterConfig
    {
        public int buffGroupIDToSelf;
        public float ratioToSelf;
        public int buffGroupIDToOther;
        public float ratioToOther;
    }

    /// <summary>The extra types a hit data may carry, for config editing.</summary>
    [AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
    public sealed class AttackTypesAttribute : ObjectTypesAttribute
    {
        public AttackTypesAttribute() : base(typeof(HitEffectConfig), typeof(AddBuffBeforeConfig), typeof(AddBuffAfterConfig))
        {
        }
    }
}
