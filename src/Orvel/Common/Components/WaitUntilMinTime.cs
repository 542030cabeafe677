using Engine;

namespace Mossgate;

/// <summary>
/// A routine wait that lasts at least <see cref="waitMinTime"/> seconds and then until the predicate holds;
/// the predicate is first asked once the minimum time has passed.
/// </summary>
public class WaitUntilMinTime : CustomWait
{
    public Func<bool> predicate;
    public float waitMinTime;
    public bool useTimeScale;
    public float startTime;

    public WaitUntilMinTime(float waitMinTime, bool useTimeScale, Func<bool> predicate)
    {
        this.predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
        this.waitMinTime = waitMinTime;
        this.useTimeScale = useTimeScale;
        startTime = currentTime;
    }

    /// <summary>Scaled game time, or unscaled real time since start.</summary>
    public float currentTime => useTimeScale ? Time.ScaledTime : Time.RealtimeSinceStartup;

    public bool timeOver => currentTime - startTime >= waitMinTime;

    public override bool KeepWaiting => !timeOver || !predicate();
}
