/*
 * Shows damage and heal numbers, taking their labels from one object pool per word kind. Awake
 * builds the pools from the child templates and reads the limits, and while enabled the component
 * listens for the float-word event. UpdateFloatWordUI filters an event, positions it and gates
 * heals, then CheckFloat takes a record from the pool and starts it. RecycleFloatWordObj must be
 * called for each finished word, because it returns the record and lowers the counts that the
 * limit depends on.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Turns every <see cref="EventDefine.RaiseFloatWord"/> into a pooled number over its character: thins numbers over
/// enemies when too many float, offsets them by side, staggers those close in time over one character, and merges
/// the hero's heals to one number per second.
/// Its children are the word templates, one per kind.
/// </summary>
public sealed class FloatWordMgr : Component
{
    /// <summary>
    /// Lower bound of a pool's limit; a configured pool count of 40 raises the limit to 40, while 5
    /// leaves it at 16.
    /// </summary>
    const int PoolCacheLimit = 16;

    /// <summary>GlobalData key of a kind's pool count: the most of its words floating at once, made ahead (measured).</summary>
    public const string PoolCountKeyPrefix = "FloatWordPool";
    const float RecoverGateSeconds = 1f;
    public const string EdgeCountKey = "EdgeFloatWordCount";
    public const string EdgeRuleKey = "EdgeFloatWordRule";

    public static FloatWordMgr? Instance { get => GameContext.Current.Get<FloatWordMgr>(); private set => GameContext.Current.Set(value); }

    /// <summary>
    /// The three dictionaries always get a kind together in InitFloatWordPool, so finding its pool
    /// guarantees that both counters can be indexed.
    /// </summary>
    readonly Dictionary<FloatWordType, ObjectPool<FloatWordObj>> mFloatWordPools = new();
    readonly Dictionary<FloatWordType, int> mFloating = new();
    readonly Dictionary<FloatWordType, int> mMostFloating = new();
    public Vector2 playerPos;
    public Vector2 enemyPos;
    public Vector2 recoverHPPos;
    /// <summary>
    /// Words floating now over all kinds, compared with edgeFloatCount; mFloating holds the same
    /// count per kind.
    /// </summary>
    public int floatCount;
    public int edgeFloatCount;
    public float edgeFloatRule = 1f;
    /// <summary>
    /// Healing held back while canRecoverFloat is false, waiting to be added to the next number
    /// shown.
    /// </summary>
    public float tempTotalRecover;
    public float recoverCurTime;
    public bool canRecoverFloat = true;

    readonly Action<DamageGroup> mOnFloatWord;
    readonly FloatWordStagger mStagger = new();

    public FloatWordMgr() => mOnFloatWord = UpdateFloatWordUI;

    protected override void Awake()
    {
        Instance = this;
        var children = new List<Transform>();
        // The children are copied to a list first, because building a pool can parent new words
        // under this same transform and so change the child list during the loop.
        for (int i = 0; i < Transform.ChildCount; i++) children.Add(Transform.GetChild(i));
        foreach (var child in children) InitFloatWordPool(child.SceneObject);
        edgeFloatCount = CharacterRows.GlobalInt(EdgeCountKey);
        edgeFloatRule = ReadRule();
    }

    static float ReadRule()
    {
        // A missing table or key gives 1, the same value as unreadable text below. No draw between
        // 0 and 1 exceeds it, so nothing is thinned out.
        if (CfgReader.CfgGlobalData is null || CfgReader.GetGlobalData_Value(EdgeRuleKey) is null) return 1f;
        try
        {
            return GlobalDataValue.GetFloat(EdgeRuleKey);
        }
        catch (FormatException e)
        {
            Log.Error(e.Message);
            return 1f;
        }
    }

    protected override void OnEnable() => EventMgr.Instance.AddListener(EventDefine.RaiseFloatWord, mOnFloatWord);

    protected override void OnDisable() => EventMgr.Instance.RemoveListener(EventDefine.RaiseFloatWord, mOnFloatWord);

    protected override void OnDestroy()
    {
        // Clears the shared reference only if it still points here, so a newer manager is not
        // unregistered by an older one's destruction.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    void InitFloatWordPool(SceneObject? template)
    {
        if (template is null || template.GetComponent<IFloatWord>() is not { } word) return;
        if (word.Type == FloatWordType.None)
        {
            Log.Error("Please Set FloatWordType");
            return;
        }
        var type = word.Type;
        int made = PoolCountOf(type);
        var pool = new ObjectPool<FloatWordObj>(() => MakeWord(template, type), 0, Math.Max(PoolCacheLimit, made));
        template.SetActive(false);
        // The first template of a kind wins. A duplicate has already been hidden above and gets no
        // pool, and since the pool starts empty, no words were made for it in vain.
        if (!mFloatWordPools.TryAdd(type, pool)) return;
        pool.PreCreate(made);
        mFloating[type] = 0;
        mMostFloating[type] = 0;
    }

    /// <summary>The kind's pool count from GlobalData ("FloatWordPool" + kind name), 0 without one.</summary>
    static int PoolCountOf(FloatWordType type)
    {
        string key = PoolCountKeyPrefix + type;
        return CfgReader.CfgGlobalData is not null && CfgReader.GetGlobalData_Value(key) is not null ? Math.Max(0, CharacterRows.GlobalInt(key)) : 0;
    }

    /// <summary>Per kind, the most words floating at once so far: the figures behind the pool counts.</summary>
    public IEnumerable<(FloatWordType Type, int MostFloating)> PoolMarks()
    {
        foreach (var (type, most) in mMostFloating) yield return (type, most);
    }

    FloatWordObj MakeWord(SceneObject template, FloatWordType type)
    {
        // Copies come from a template that has been switched off, so each one is activated here. A
        // resting word stays active and is hidden by alpha 0 instead; CheckFloat and
        // RecycleFloatWordObj only toggle that alpha.
        var instance = Instantiate(template, Transform, false)!;
        instance.Name = instance.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal);
        instance.SetActive(true);
        var t = instance.Transform;
        t.SetParent(Transform, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        t.LocalRotation = Quaternion.Identity;
        var group = instance.GetOrAddComponent<CanvasGroup>();
        group.Interactable = false;
        group.BlocksRaycasts = false;
        group.Alpha = 0f;
        var word = instance.GetComponent<IFloatWord>()!;
        var record = new FloatWordObj { ObjTrans = t, Rect = t as RectTransform, CanvasGroup = group, FloatWord = word, Type = type };
        // Links both ways, so the word can hand back its own record when it is recycled.
        word.FloatWordObj = record;
        return record;
    }

    public int GetFloatCount() => floatCount;

    /// <summary>True when a number over an enemy would be dropped now.</summary>
    public bool IsEffectLimit() =>
        edgeFloatCount > 0 && floatCount >= edgeFloatCount && PureAPI.GetRandom(0f, 1f) > edgeFloatRule;

    public void UpdateFloatWordUI(DamageGroup group)
    {
        var target = group.beHitter;
        // The main player's numbers are exempt from thinning. With an edge count of 20 and a rule
        // of 0.3, once 20 words float, a draw above 0.3 drops the number; an edge count of 0
        // switches the limit off.
        if (target is not null && !target.IsMainPlayer() && IsEffectLimit()) return;
        var pos = target is null ? Vector2.Zero : CalculateScreenPosition(target.Position);
        // A heal uses its own offset whatever the side, so the two side offsets apply to damage
        // only.
        if (group.isRecover) pos += recoverHPPos;
        else if (target is Player { IsSelfPlayer: true } or Follower) pos += playerPos;
        else if (target is Enemy) pos += enemyPos;
        // One heal number opens a one-second gate, during which further heals are only summed.
        // After a shown 50, heals of 30 and 20 are held; a heal of 40 once the gate reopens shows
        // 90.
        if (group.isRecover && target is Player)
        {
            if (!canRecoverFloat)
            {
                tempTotalRecover += group.totalDamage;
                return;
            }
            canRecoverFloat = false;
            group.totalDamage += tempTotalRecover;
            tempTotalRecover = 0f;
        }
        CheckFloat(group, pos);
    }

    /// <summary>Canvas-centred units of a world point, as the panel manager converts; zero without a camera.</summary>
    public Vector2 CalculateScreenPosition(Vector3 position) =>
        UIManager.Instance is { } ui && Alive(ui) ? ui.WorldToScreenPoint(position) : Vector2.Zero;

    protected override void Update()
    {
        // The timer runs only while the gate is closed and restarts from 0, so each shown heal
        // begins a full second.
        if (canRecoverFloat) return;
        recoverCurTime += Game.DeltaTime;
        if (recoverCurTime < RecoverGateSeconds) return;
        recoverCurTime = 0f;
        canRecoverFloat = true;
    }

    public void CheckFloat(DamageGroup group, Vector2 pos)
    {
        if (group.totalDamage <= 0f) return;
        // Recover is tested before critical, so a critical heal still appears as a heal.
        var type = group.isRecover ? FloatWordType.Recover : group.isCritical ? FloatWordType.Critical : FloatWordType.Normal;
        if (!mFloatWordPools.TryGetValue(type, out var pool)) return;
        // The stagger is keyed by the character's node id, so words over different characters do
        // not push each other apart. It is asked only after the checks above, so a number that is
        // not shown uses up no step.
        if (group.beHitter is { } target) pos += mStagger.Next(target.NodeID, Engine.Time.ScaledTime);
        var record = pool.Allocate();
        int floating = mFloating[type] + 1;
        mFloating[type] = floating;
        if (floating > mMostFloating[type]) mMostFloating[type] = floating;
        if (record.CanvasGroup is not null) record.CanvasGroup.Alpha = 1f;
        // The cast cuts off the fraction: 12.9 is shown as 12.
        record.FloatWord?.Float(group.beHitter, (int)group.totalDamage, pos);
        floatCount++;
    }

    /// <summary>
    /// Call it once per word started by CheckFloat. Each call with a record lowers floatCount, so a
    /// missed call would keep the limit engaged for longer and a repeated one would release it too
    /// early.
    /// </summary>
    public void RecycleFloatWordObj(FloatWordObj? record)
    {
        if (record is null) return;
        if (record.CanvasGroup is not null) record.CanvasGroup.Alpha = 0f;
        if (record.FloatWord is { } word && mFloatWordPools.TryGetValue(word.Type, out var pool))
        {
            pool.Recycle(record);
            if (mFloating[word.Type] > 0) mFloating[word.Type]--;
        }
        floatCount--;
    }
}
