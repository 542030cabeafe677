using Orvel.AM;

namespace Character;

/// <summary>After a delay, lunges towards the nearest opposing character found at entry.</summary>
[ActionConfig(typeof(ForceMove))]
public class ForceMoveConfig : HoldFrames
{
    public float LockRange = 5f;
    public float MoveSpeed = 2f;

    /// <summary>Seconds of the lunge.</summary>
    public float DurationTime = 1f;

    /// <summary>Delay before the lunge, counted at <see cref="ForceMove.SecondsPerFrame"/>.</summary>
    public int DelayFrames = 35;
}

/// <summary>Kills the character on entry.</summary>
[ActionConfig(typeof(CharacterDead))]
public class CharacterDeadConfig : HoldFrames
{
}

/// <summary>An authoring record; the scale is not applied.</summary>
[ActionConfig(typeof(ActionSpeedScale))]
public class ActionSpeedScaleConfig : HoldFrames
{
    public float SpeedScale = 1f;
}

/// <summary>Writes its text to the log on entry and exit.</summary>
[ActionConfig(typeof(ActionTest))]
public class ActionTestConfig : HoldFrames
{
    public string sayText = string.Empty;
}

/// <summary>Shows or hides the model on entry; with <see cref="revert"/>, the opposite at exit.</summary>
[ActionConfig(typeof(ModelVisible))]
public class ModelVisibleConfig : HoldFrames
{
    public bool visible;
    public bool revert;
}

/// <summary>Shows or hides the model on entry; unless told otherwise, the opposite at exit.</summary>
[ActionConfig(typeof(ActivateOrHideModel))]
public class ActivateOrHideModelConfig : HoldFrames
{
    public bool ActiveState;
    public bool IsExitRevert = true;
}
