namespace Orvel.AM;

/// <summary>One state of a machine: its frames, one per logic step, and its actions with their frame windows.</summary>
public sealed class StateConfig
{
    public string msg = string.Empty;
    public string stateGroupName = string.Empty;
    public string stateName = "State";
    public string animationClipName = string.Empty;
    public string animationClipPath = string.Empty;
    public List<string>? animNames;
    public int dafualtAnimIndex;
    public float fadeTime = 0.05f;
    public bool enableLoop;
    public string nextStateName = string.Empty;
    public int nextAnimIndex = -1;
    public List<FrameConfig> frames = [];

    [ActionConfigTypes]
    public List<object> actions = [];

    public List<SyncEffectData> syncEffects = [];

    public string defaultAnimaName => GetAnimName(dafualtAnimIndex);

    public override string ToString() => stateName;

    /// <summary>The animation state name at the index, or the empty string.</summary>
    public string GetAnimName(int index)
    {
        var names = animNames;
        return names is not null && index >= 0 && index < names.Count ? names[index] : string.Empty;
    }

    public FrameConfig? GetAttackRangesFrame(int frameIndex) => RangesFrame(frameIndex, attack: true);

    public FrameConfig? GetBodyRangesFrame(int frameIndex) => RangesFrame(frameIndex, attack: false);

    public List<RangeConfig>? GetAttackRanges(int frameIndex) => GetAttackRangesFrame(frameIndex)?.attackRanges;

    public List<RangeConfig>? GetBodyRanges(int frameIndex) => GetBodyRangesFrame(frameIndex)?.bodyRanges;

    /// <summary>
    /// The stay rule: the frame at the (wrapped) index, or the nearest earlier one without the stay flag;
    /// none when the index is negative, there are no frames or no earlier frame is left.
    /// </summary>
    private FrameConfig? RangesFrame(int frameIndex, bool attack)
    {
        if (frameIndex < 0 || frames.Count == 0)
            return null;
        int i = frameIndex % frames.Count;
        var frame = frames[i];
        while (attack ? frame.stayAttackRange : frame.stayBodyRange)
        {
            if (--i < 0)
                return null;
            frame = frames[i];
        }
        return frame;
    }
}
