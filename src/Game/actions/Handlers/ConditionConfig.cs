using Character.Conditions;
using Orvel.AM;

namespace Character;

/// <summary>While its window runs, requests <see cref="StateName"/> once every checker passes: at once, or latched until a chosen frame.</summary>
[ActionConfig(typeof(Condition))]
public class ConditionConfig : HoldFrames
{
    public string StateName = string.Empty;
    public int Priority = 100;
    public float CoverAnimFadeTime = -1f;

    /// <summary>Latch the condition and request at the window's end frame or from <see cref="ForceFrameIndex"/> on.</summary>
    public bool DelayInvoke;

    public int ForceFrameIndex;

    /// <summary>Allows requesting the current state again.</summary>
    public bool IsReplay;

    [ConditionTypes]
    public List<IItem>? Checker;
}
