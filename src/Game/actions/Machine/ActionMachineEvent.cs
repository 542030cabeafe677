namespace Orvel.AM;

/// <summary>What happened in one machine update.</summary>
[Flags]
public enum ActionMachineEvent
{
    None = 0,
    FrameChanged = 1,
    StateChanged = 2,
    AnimChanged = 4,
    HoldAnimDuration = 8,
    StateLastFrame = 16,
    All = 255,
}

/// <summary>The current frame's attack and body ranges.</summary>
public interface IGetRanges
{
    List<RangeConfig> GetAttackRanges();

    List<RangeConfig> GetBodyRanges();
}

/// <summary>Changes a copied range before the machine hands it out.</summary>
public interface IRangeModify
{
    RangeConfig RangeModify(RangeConfig rangeConfig, bool createNew);
}
