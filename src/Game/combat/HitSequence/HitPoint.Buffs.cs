/*
 * Rolls the optional buff groups that a hit's config grants to the attacker and to the target.
 * AttackTarget calls AddBuffBefore ahead of the before-hooks and damage, and AddBuffAfter once
 * damage and the hit reaction are done. Both read their own config extra, then share RollBuffs,
 * which sends each group that passes to RequestGroup.
 */
using Buffs;

/// <summary>The buff rolls of a hit, before and after damage, for the attacker and for the target.</summary>
public static partial class HitPoint
{
    public static void AddBuffBefore(HitPointData config, int casterNodeID, ICharacter attacker, ICharacter beHitter, List<int> beHitterList)
    {
        if (config.GetExtra<Character.Attacks.AddBuffBeforeConfig>() is not { } extra) return;
        RollBuffs(extra.buffGroupIDToSelf, extra.ratioToSelf, extra.buffGroupIDToOther, extra.ratioToOther, casterNodeID, attacker, beHitter);
    }

    public static void AddBuffAfter(HitPointData config, int casterNodeID, ICharacter attacker, ICharacter beHitter, List<int> beHitterList)
    {
        if (config.GetExtra<Character.Attacks.AddBuffAfterConfig>() is not { } extra) return;
        RollBuffs(extra.buffGroupIDToSelf, extra.ratioToSelf, extra.buffGroupIDToOther, extra.ratioToOther, casterNodeID, attacker, beHitter);
    }

    // One draw in [0, 100) per group; a ratio of 1 always passes, 0 never.
    static void RollBuffs(int groupToSelf, float ratioToSelf, int groupToOther, float ratioToOther, int casterNodeID, ICharacter attacker, ICharacter beHitter)
    {
        // A group id of 0 or less skips the draw. A ratio of 0.25 gives 25, so draws 0 to 24 pass
        // and 25 fails.
        if (groupToSelf > 0 && ratioToSelf * 100f > PureAPI.GetRandom(0, 100))
            RequestGroup(groupToSelf, casterNodeID, attacker, attacker);
        if (groupToOther > 0 && ratioToOther * 100f > PureAPI.GetRandom(0, 100))
            RequestGroup(groupToOther, casterNodeID, attacker, beHitter);
    }

    /// <summary>
    /// The attacker is the caster even when a bullet hit; the bullet's id then travels as
    /// sourceNodeID. Without a BuffMgr instance the request is dropped.
    /// </summary>
    static void RequestGroup(int groupID, int casterNodeID, ICharacter attacker, ICharacter holder) =>
        BuffMgr.Instance?.AddBuffGroup(new AddBuffParams
        {
            topCasterNodeID = 0,
            sourceNodeID = casterNodeID,
            casterNodeID = attacker.NodeID,
            holderNodeID = holder.NodeID,
            groupID = groupID,
        }, false);
}
