/// <summary>How a scene trigger reacts to the hero: on entry (after its stay time), while inside, or by a tap.</summary>
public enum ESceneTriggerType
{
    Enter = 0,
    Keep = 1,
    Click = 2,
}

/// <summary>When a scene AI trigger speaks to a character.</summary>
public enum ESceneAITriggerType
{
    Enter = 0,
}

/// <summary>A scene responder's state; Cooldown is never entered.</summary>
public enum EResponderStatus
{
    Inactive = 0,
    Active = 1,
    Cooldown = 2,
}
