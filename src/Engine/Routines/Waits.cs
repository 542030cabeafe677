namespace Engine;

/// <summary>Yielded by a routine to continue on the next frame (as does yielding null).</summary>
public sealed class WaitForNextFrame
{
}

/// <summary>Yielded by a routine to continue once this much scaled time has passed. Holds no state, so one instance may be shared.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}

/// <summary>Base of waits that decide themselves: the routine continues once <see cref="KeepWaiting"/> reads false.</summary>
public abstract class CustomWait
{
    /// <summary>Polled when yielded and then once per frame.</summary>
    public abstract bool KeepWaiting { get; }
}

/// <summary>Continues once the condition holds.</summary>
public sealed class WaitUntil : CustomWait
{
    readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition)
    {
        _condition = condition ?? throw new ArgumentNullException(nameof(condition));
    }

    public override bool KeepWaiting => !_condition();
}

/// <summary>Continues once the condition no longer holds.</summary>
public sealed class WaitWhile : CustomWait
{
    readonly Func<bool> _condition;

    public WaitWhile(Func<bool> condition)
    {
        _condition = condition ?? throw new ArgumentNullException(nameof(condition));
    }

    public override bool KeepWaiting => _condition();
}

/// <summary>
/// Continues once this much real (unscaled) time has passed since it was yielded. Reusable: after it ends,
/// or after <see cref="Reset"/>, the next yield starts a new wait of <see cref="Seconds"/>.
/// </summary>
public sealed class WaitForSecondsRealtime : CustomWait
{
    double _deadline = double.NaN;

    public WaitForSecondsRealtime(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; set; }

    public override bool KeepWaiting
    {
        get
        {
            double now = EngineHost.Current?.FrameTime.RealtimeSinceStartup ?? 0;
            if (double.IsNaN(_deadline)) _deadline = now + Seconds;
            if (now < _deadline) return true;
            _deadline = double.NaN;
            return false;
        }
    }

    public void Reset() => _deadline = double.NaN;
}
