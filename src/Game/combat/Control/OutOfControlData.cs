/*
 * Holds the record that OutOfControlStateComponent keeps for each active effect, plus the two
 * per-kind tables that steer it. OutOfControl checks GetAttackLevel before adding an effect, and
 * the component uses GetPriority to pick the current one. Being a struct, a record read from the
 * component's list is a copy, so changing it leaves the stored one as it was.
 */
using Engine;

/// <summary>
/// One active control effect of a character. == compares kind, probability and caster only; Equals and the hash
/// cover every field.
/// </summary>
public struct OutOfControlData : IEquatable<OutOfControlData>
{
    /// <summary>
    /// Both tables are built on first use and then kept, so the constants are read into them once.
    /// </summary>
    static Dictionary<OutOfControl_Type, int>? s_attackLevels;
    static Dictionary<OutOfControl_Type, int>? s_priorities;

    /// <summary>The effect's id within its component, from 1 upward.</summary>
    public int ID;
    public OutOfControl_Type outOfControl;
    public float probability;
    public int casterNodeID;
    public bool useSourceNodeID;
    public int sourceNodeID;

    public OutOfControlData(int id, OutOfControl_Type type, float probability, int casterNodeID, bool useSourceNodeID, int sourceNodeID)
    {
        ID = id;
        outOfControl = type;
        this.probability = probability;
        this.casterNodeID = casterNodeID;
        this.useSourceNodeID = useSourceNodeID;
        this.sourceNodeID = sourceNodeID;
    }

    /// <summary>
    /// Effects with ids 1 and 2 but the same kind, probability and caster are equal here, yet
    /// differ under Equals, which generic collections use.
    /// </summary>
    public static bool operator ==(OutOfControlData a, OutOfControlData b) =>
        a.outOfControl == b.outOfControl && a.probability == b.probability && a.casterNodeID == b.casterNodeID;

    public static bool operator !=(OutOfControlData a, OutOfControlData b) => !(a == b);

    public bool Equals(OutOfControlData other) =>
        ID == other.ID && outOfControl == other.outOfControl && probability.Equals(other.probability)
        && casterNodeID == other.casterNodeID && useSourceNodeID == other.useSourceNodeID && sourceNodeID == other.sourceNodeID;

    public override bool Equals(object? obj) => obj is OutOfControlData other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(ID, outOfControl, probability, casterNodeID, useSourceNodeID, sourceNodeID);

    /// <summary>True for a hero or an enemy drawn or stunned by the record.</summary>
    public static bool IsInOutOfControl(ICharacter? character, OutOfControlData data) =>
        character is Player or Enemy && data.outOfControl is OutOfControl_Type.Attract or OutOfControl_Type.Vertigo;

    public static bool IsForeChangeToIdle(ICharacter? character, OutOfControlData data) => IsInOutOfControl(character, data);

    /// <summary>A holder whose defence level is below this is affected.</summary>
    public static int GetAttackLevel(OutOfControl_Type type)
    {
        s_attackLevels ??= new Dictionary<OutOfControl_Type, int>
        {
            [OutOfControl_Type.Attract] = GlobalDefine.OOCStatusPriorityLow,
            [OutOfControl_Type.Vertigo] = GlobalDefine.OOCAttacPriorityHight,
            [OutOfControl_Type.Charming] = GlobalDefine.OOCStatusPriorityLow,
            [OutOfControl_Type.Confusion] = GlobalDefine.OOCAttacPriorityHight,
        };
        // The caller's test is strict, so a holder whose defence equals the level resists. A kind
        // without an entry, such as None, logs an error and yields 0, which leaves a holder at
        // defence 0 unaffected.
        if (s_attackLevels.TryGetValue(type, out int level)) return level;
        Log.Error("OutOfControl has not AttackLevel config: " + type);
        return 0;
    }

    public static int GetPriority(OutOfControl_Type type)
    {
        s_priorities ??= new Dictionary<OutOfControl_Type, int>
        {
            [OutOfControl_Type.Attract] = GlobalDefine.OOCAttacPriorityHight,
            [OutOfControl_Type.Vertigo] = GlobalDefine.OOCAttacPriorityHight,
            [OutOfControl_Type.Charming] = GlobalDefine.OOCAttacPriorityHight,
            [OutOfControl_Type.Confusion] = GlobalDefine.OOCAttacPriorityHight,
        };
        // All four kinds share one value, so GetCurIndex, which lets ties replace the earlier
        // pick, settles on the last one added. The fallback 0 still passes its starting bound of
        // 0, so a lone effect without an entry can become current.
        if (s_priorities.TryGetValue(type, out int priority)) return priority;
        Log.Error("OutOfControl has not Priority config: " + type);
        return 0;
    }
}
