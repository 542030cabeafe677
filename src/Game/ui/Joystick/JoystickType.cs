/// <summary>Where a stick sits: Fixed stays put; Moved jumps under the press and returns home at release.</summary>
public enum JoystickType
{
    Fixed = 0,
    Moved = 1,
}

/// <summary>When a button sends its order: at release, every frame while held, at press; SelectArea sends nothing.</summary>
public enum JoystickTriggerType
{
    Up = 0,
    LongPress = 1,
    Down = 2,
    SelectArea = 3,
}
