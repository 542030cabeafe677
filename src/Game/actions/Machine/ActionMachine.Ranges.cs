/*
 * Hands out the current frame's attack and body ranges as pooled copies, so modifiers get a copy
 * and not the wrapper held by the state config. Each getter recycles its previous copies, looks up
 * the state's ranges by frame index and runs its own modifier list over every copy. The returned
 * list is the machine's own field, which Destroy empties too.
 */
namespace Orvel.AM;

public sealed partial class ActionMachine
{
    /// <summary>Range wrappers shared by every machine.</summary>
    [ThreadStatic] static Stack<RangeConfig>? t_rangeConfigPool;
    /// <summary>
    /// Created on first use because a thread-static field starts null on each thread; wrappers are
    /// therefore shared per thread.
    /// </summary>
    private static Stack<RangeConfig> mRangeConfigPool => t_rangeConfigPool ??= new Stack<RangeConfig>();

    private readonly List<RangeConfig> mAttackRanges = [];
    private readonly List<RangeConfig> mBodyRanges = [];
    private readonly List<IRangeModify> mAttackRangeModifyItems = [];
    private readonly List<IRangeModify> mBodyRangeModifyItems = [];

    /// <summary>Copies of the attack ranges in force at the current frame, passed through the modifiers; valid until the next call.</summary>
    public List<RangeConfig> GetAttackRanges()
    {
        // Must come first: CopyInto only appends, and the wrappers given back here can be reused
        // at once.
        GiveBack(mAttackRanges);
        var source = GetStateConfig()?.GetAttackRanges(GetStateFrameIndex());
        return CopyInto(source, mAttackRanges, mAttackRangeModifyItems);
    }

    /// <summary>The same as <see cref="GetAttackRanges"/> for the body ranges.</summary>
    public List<RangeConfig> GetBodyRanges()
    {
        GiveBack(mBodyRanges);
        var source = GetStateConfig()?.GetBodyRanges(GetStateFrameIndex());
        return CopyInto(source, mBodyRanges, mBodyRangeModifyItems);
    }

    public void AddBodyRangeModifyItem(IRangeModify modify) => mBodyRangeModifyItems.Add(modify);

    public void RemoveBodyRangeModifyItem(IRangeModify modify) => mBodyRangeModifyItems.Remove(modify);

    public void AddAttackRangeModifyItem(IRangeModify modify) => mAttackRangeModifyItems.Add(modify);

    public void RemoveAttackRangeModifyItem(IRangeModify modify) => mAttackRangeModifyItems.Remove(modify);

    private static List<RangeConfig> CopyInto(List<RangeConfig>? source, List<RangeConfig> target, List<IRangeModify> modifiers)
    {
        // Without a state or ranges the caller gets the list just emptied, not null.
        if (source is null)
            return target;
        foreach (var range in source)
        {
            var copy = mRangeConfigPool.TryPop(out var pooled) ? pooled : new RangeConfig();
            copy.value = range.value?.Clone();
            // Each modifier receives the previous one's result, so the order of adding matters.
            foreach (var modifier in modifiers)
                copy = modifier.RangeModify(copy, false);
            target.Add(copy);
        }
        return target;
    }

    /// <summary>Recycles every copy's shape and its wrapper, then empties the list.</summary>
    private static void GiveBack(List<RangeConfig> ranges)
    {
        foreach (var range in ranges)
        {
            range.Reset();
            mRangeConfigPool.Push(range);
        }
        // Wrappers left listed would be pushed again next time, and one wrapper could then serve
        // two ranges.
        ranges.Clear();
    }
}
