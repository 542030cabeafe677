using Engine;

/// <summary>
/// The battle's timer of delayed and repeating callbacks on whole milliseconds of unscaled real time, so its
/// tasks keep running while the engine's time scale is slowed or stopped. Ticked by the view pass of the game
/// loop; main thread only.
/// </summary>
public class TimeTaskMgr : TimeTaskMgrBase<TimeTaskMgr, TimeTaskMgr.TimeTask>
{
    /// <summary>One timer task.</summary>
    public sealed class TimeTask : TimeTaskBase
    {
    }

    /// <summary>The clock follows the engine's unscaled frame time; deltaTime is not used.</summary>
    protected override float PassMilliseconds(float deltaTime) => Time.UnscaledDeltaTime * 1000f;
}
