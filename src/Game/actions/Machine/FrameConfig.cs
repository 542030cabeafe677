namespace Orvel.AM;

/// <summary>One frame of a state or a bullet: the shapes that hit and the shapes that can be hit.</summary>
public sealed class FrameConfig
{
    public bool stayAttackRange;
    public bool stayBodyRange;
    public List<RangeConfig> attackRanges = [];
    public List<RangeConfig> bodyRanges = [];

    public FrameConfig()
    {
    }

    public FrameConfig(List<RangeConfig>? attackRanges, List<RangeConfig>? bodyRanges)
    {
        CopyAttackRangeFrom(attackRanges);
        CopyBodyRangeFrom(bodyRanges);
    }

    /// <summary>Replaces the attack ranges by copies of the given ones and clears the stay flag; an absent list only empties.</summary>
    public void CopyAttackRangeFrom(List<RangeConfig>? ranges)
    {
        attackRanges.Clear();
        if (ranges is null)
            return;
        AppendCopies(ranges, attackRanges);
        stayAttackRange = false;
    }

    /// <summary>The same as <see cref="CopyAttackRangeFrom"/> for the body ranges.</summary>
    public void CopyBodyRangeFrom(List<RangeConfig>? ranges)
    {
        bodyRanges.Clear();
        if (ranges is null)
            return;
        AppendCopies(ranges, bodyRanges);
        stayBodyRange = false;
    }

    public List<RangeConfig> CopyAttackRanges() => Copies(attackRanges);

    public List<RangeConfig> CopyBodyRanges() => Copies(bodyRanges);

    private static List<RangeConfig> Copies(List<RangeConfig> source)
    {
        var copies = new List<RangeConfig>(source.Count);
        AppendCopies(source, copies);
        return copies;
    }

    private static void AppendCopies(List<RangeConfig> source, List<RangeConfig> target)
    {
        foreach (var range in source)
            target.Add(new RangeConfig(range));
    }
}
