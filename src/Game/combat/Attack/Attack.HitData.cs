/*
 * Fills a pooled HitPointData from one HitPoint table row. GetHitPointData has CheckLimits report
 * an incomplete row, then copies the values, with the At helpers supplying zero for missing
 * entries. Begin keeps the result in the action's data and Data.Reset recycles it, so a build must
 * overwrite each field the last use left behind.
 */
using System.Numerics;
using Character.Attacks;
using Engine;

namespace Character;

/// <summary>Building hit data from a HitPoint row; short or absent lists read as zeros, reported once per row.</summary>
public sealed partial class Attack
{
    const int ForceMoveLength = 3;
    const int BuffConfigLength = 4;

    /// <summary>Hit ids the game has already warned about.</summary>
    sealed class WarnedHits
    {
        public readonly HashSet<int> Set = new HashSet<int>();
    }

    static HashSet<int> s_warnedHitIDs => GameContext.Current.Local<WarnedHits>().Set;

    /// <summary>The hit data of the row, or none (with the error line) when the row is missing. The attacker is not used.</summary>
    public static HitPointData? GetHitPointData(int hitID, ICharacter? attacker)
    {
        if (CfgReader.CfgHitPoint is null || CfgReader.GetHitPointData(hitID) is not { } row)
        {
            Log.Error(string.Format(MissingRowMessage, hitID));
            return null;
        }
        // This only logs; an incomplete row is still built.
        CheckLimits(hitID, row);
        var data = HitPointDataPool.Allocate();
        data.HitLevel = row.HitLevel;
        data.RepeatHitFrameGap = row.RepeatHitFrameGap;
        data.DamageRatio1 = row.DamageRatio1;
        // A present list is assigned without copying, so editing it through the hit data would
        // also edit the row's list.
        data.DamageRatio2 = row.DamageRatio2 ?? [];
        data.HitID = row.HitID;
        data.HitSound = row.HitSound ?? [];
        data.BeHitTrun = row.BeHitTrun;
        data.ForceMove = new Vector3(At(row.ForceMove, 0), At(row.ForceMove, 1), At(row.ForceMove, 2));
        data.ForceMoveDecayTime = row.MoveTime;
        int mask = 0;
        if (row.HitCampMask is { } camps)
        {
            // Camps are combined as bits: values 1 and 4 give 5, and an absent list leaves 0.
            for (int i = 0; i < camps.Count; i++) mask |= (int)camps[i];
        }
        data.HitCampMask = mask;

        var before = data.mBuffBefore;
        var buffs = row.AddBuffBeforeConfig;
        // List order is self group, self ratio, other group, other ratio. A ratio entry of 2500
        // becomes 0.25.
        before.buffGroupIDToSelf = At(buffs, 0);
        before.ratioToSelf = At(buffs, 1) / BuffRatioScale;
        before.buffGroupIDToOther = At(buffs, 2);
        before.ratioToOther = At(buffs, 3) / BuffRatioScale;
        var after = data.mBuffAfter;
        buffs = row.AddBuffAfterConfig;
        after.buffGroupIDToSelf = At(buffs, 0);
        after.ratioToSelf = At(buffs, 1) / BuffRatioScale;
        after.buffGroupIDToOther = At(buffs, 2);
        after.ratioToOther = At(buffs, 3) / BuffRatioScale;
        data.mHitEffect.effectID = row.HitEffectConfig;
        data.Extras.Clear();
        data.Extras.Add(before);
        data.Extras.Add(after);
        data.Extras.Add(data.mHitEffect);
        // GetExtra compares only sizes, and each build adds three extras, so a stale cache would
        // go unnoticed.
        data.ExtrasCache?.Clear();
        data.Checker.Clear();
        return data;
    }

    /// <summary>
    /// Only the upper bound is checked; index must not be negative.
    /// </summary>
    static float At(List<float>? list, int index) => list is not null && index < list.Count ? list[index] : 0f;

    static int At(List<int>? list, int index) => list is not null && index < list.Count ? list[index] : 0;

    static void CheckLimits(int hitID, CfgHitPointData row)
    {
        bool bad = row.ForceMove is not { Count: >= ForceMoveLength }
            || row.AddBuffBeforeConfig is not { Count: >= BuffConfigLength }
            || row.AddBuffAfterConfig is not { Count: >= BuffConfigLength }
            || row.HitCampMask is null || row.DamageRatio2 is null || row.HitSound is null;
        // The id is added only for a bad row, and Add returns false on a repeat, which keeps the
        // warning to one.
        if (bad && s_warnedHitIDs.Add(hitID))
            Log.Warning($"HitPoint {hitID}: ForceMove needs 3 values, each buff list 4, and HitCampMask, DamageRatio2 and HitSound must be present; missing values read as 0");
    }
}
