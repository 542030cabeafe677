using System.Numerics;
using Character.Attacks;
using Engine;
using Orvel.AM;

namespace Character;

/// <summary>
/// The attack action: while the window is open, each machine update casts the current frame's attack ranges (or
/// the chosen indices) through <see cref="HitPoint.Attack"/> with the hit data built on entry.
/// </summary>
public sealed partial class Attack : BaseActionHandler<Attack.Data>
{
    /// <summary>The table's buff ratios are per ten thousand.</summary>
    public const float BuffRatioScale = 10000f;

    public const string MissingRowMessage = "HitPoint ID Error: {0}<-- 该HitPointID为空，@策划";

    public sealed class Data : IActionData, IAttackData
    {
        public readonly List<IActor> beHitList = [];
        public readonly List<int> beHitLastFrameCntList = [];
        public IAttackDecayRadio? attackDecayRadio;
        public float extraDamageRatio;
        public readonly Dictionary<AttrHash, float> extraAttr = [];
        public readonly List<List<RaycastHit>> result = [];
        public HitPointData? hitPointData;
        public bool ignoreRepeatHitCheck;
        public readonly List<int> beHitListCache = [];

        /// <summary>The config's own list, shared.</summary>
        public List<int> AttackRangeIndexSelect = [];

        /// <summary>The chosen ranges of the current update, refilled each time.</summary>
        internal readonly List<RangeConfig> mSelectedRanges = [];

        /// <summary>A bad range index was reported in this activation.</summary>
        internal bool mWarnedIndex;

        List<IActor> IAttackData.beHitList => beHitList;
        List<int> IAttackData.beHitListCache => beHitListCache;
        List<int> IAttackData.beHitLastFrameCntList => beHitLastFrameCntList;
        IAttackDecayRadio? IAttackData.attackDecayRadio => attackDecayRadio;
        float IAttackData.extraDamageRatio => extraDamageRatio;
        Dictionary<AttrHash, float> IAttackData.extraAttr => extraAttr;
        HitPointData? IAttackData.hitPointData => hitPointData;
        bool IAttackData.ignoreRepeatHitCheck => ignoreRepeatHitCheck;

        public override void Reset()
        {
            beHitList.Clear();
            beHitLastFrameCntList.Clear();
            beHitListCache.Clear();
            result.Clear();
            attackDecayRadio = null;
            extraDamageRatio = 0f;
            extraAttr.Clear();
            ignoreRepeatHitCheck = false;
            mSelectedRanges.Clear();
            mWarnedIndex = false;
            if (hitPointData is { } hit)
            {
                HitPointDataPool.Recycle(hit);
                hitPointData = null;
            }
        }
    }

    public Attack() : base(DataPoolSize, DataPoolSize)
    {
    }

    public override void OnEnter(ActionNode node)
    {
        var config = (AttackConfig)node.config!;
        Begin(node, (Data)node.data!, config.HitID, config.AttackRangeIndexSelect);
    }

    public override void OnUpdate(ActionNode node, float deltaTime, float timeScale) => UpdateAction(node, deltaTime, (Data)node.data!);

    /// <summary>Takes the range choice and builds the hit data of hitID.</summary>
    internal static void Begin(ActionNode node, Data data, int hitID, List<int>? select)
    {
        data.AttackRangeIndexSelect = select ?? [];
        data.hitPointData = GetHitPointData(hitID, node.actionMachine?.controller as ICharacter);
    }

    /// <summary>One attack update; nothing without hit data, a character controller or ranges.</summary>
    public static void UpdateAction(ActionNode node, float deltaTime, Data data)
    {
        if (data.hitPointData is not { } hit) return;
        if (node.actionMachine?.controller is not ICharacter character) return;
        if (!Condition.Checker(hit.Checker, node)) return;
        var exParams = new HitCheckExParam(character.AttackRangeOffset, character.AttackRangeScale, character.BodyScale);
        if (node.actionMachine is not IGetRanges source) return;
        var ranges = source.GetAttackRanges();
        var select = data.AttackRangeIndexSelect;
        if (select.Count > 0) ranges = Select(ranges, select, data, node);
        HitPoint.Attack(character.NodeID, ranges, character, exParams, character, node, data);
    }

    /// <summary>The ranges at the chosen indices, in choice order; an index past the frame's ranges is skipped, reported once per activation.</summary>
    static List<RangeConfig> Select(List<RangeConfig> ranges, List<int> select, Data data, ActionNode node)
    {
        var chosen = data.mSelectedRanges;
        chosen.Clear();
        for (int i = 0; i < select.Count; i++)
        {
            int index = select[i];
            if (index >= 0 && index < ranges.Count)
            {
                chosen.Add(ranges[index]);
            }
            else if (!data.mWarnedIndex)
            {
                data.mWarnedIndex = true;
                Log.Warning($"Attack range index {index} is outside the {ranges.Count} ranges of the frame ({node})");
            }
        }
        return chosen;
    }
}
