namespace Engine.Tweening;

/// <summary>
/// A value animated over time: after an optional delay it runs for <see cref="Duration"/> seconds, mapping the
/// elapsed time through its ease (default <see cref="Ease.OutQuad"/>), then completes. It runs on scaled frame
/// time unless asked for unscaled time, starts by itself, and can be paused, tagged with an id and killed (a
/// killed tween does not complete). A tween whose target was destroyed ends silently. Tweens inside a sequence
/// follow the sequence's time.
/// </summary>
public abstract class Tween
{
    /// <summary>The overshoot (back eases) and amplitude (elastic eases) used unless set.</summary>
    public const float DefaultOvershootOrAmplitude = 1.70158f;

    float _position;
    Action? _onComplete;

    private protected Tween(float duration, Object? target)
    {
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        Target = target;
    }

    /// <summary>Seconds from the end of the delay to completion.</summary>
    public float Duration { get; private protected set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    public float OvershootOrAmplitude { get; private set; } = DefaultOvershootOrAmplitude;

    public float Period { get; private set; }

    public string? Id { get; private set; }

    /// <summary>Runs on unscaled frame time.</summary>
    public bool Unscaled { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Neither complete nor killed.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>Seconds run past the delay (at most the duration).</summary>
    public float Elapsed => Math.Clamp(_position - Delay, 0f, Duration);

    /// <summary>The sequence this tween belongs to, or null.</summary>
    public Sequence? Sequence { get; internal set; }

    /// <summary>The object whose death ends the tween.</summary>
    internal Object? Target { get; }

    internal bool Started { get; private set; }

    /// <summary>The delay plus the duration.</summary>
    internal float FullDuration => Delay + Duration;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetEase(Ease ease, float overshootOrAmplitude, float period = 0f)
    {
        Ease = ease;
        OvershootOrAmplitude = overshootOrAmplitude;
        Period = period;
        return this;
    }

    /// <summary>Seconds to wait before starting (a negative value counts as 0).</summary>
    public Tween SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>The action to run when the tween completes (replaces an earlier one).</summary>
    public Tween OnComplete(Action? action)
    {
        _onComplete = action;
        return this;
    }

    public Tween SetId(string? id)
    {
        Id = id;
        return this;
    }

    /// <summary>Runs on unscaled frame time (true) or scaled frame time (false, the default).</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        Unscaled = unscaled;
        return this;
    }

    public Tween Pause()
    {
        IsPaused = true;
        return this;
    }

    public Tween Play()
    {
        IsPaused = false;
        return this;
    }

    /// <summary>Stops the tween where it is; with complete it jumps to its end and completes first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) GoTo(FullDuration);
        IsKilled = true;
    }

    /// <summary>Advances by dt seconds of its own time; false once it has ended.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (IsPaused) return true;
        GoTo(_position + dt);
        return IsActive;
    }

    /// <summary>Puts the tween at position seconds from its start (delay included), starting and completing it on the way.</summary>
    internal void GoTo(float position)
    {
        if (!IsActive) return;
        _position = position;
        if (position < Delay) return;
        if (Target is not null && !Target.IsAlive)
        {
            IsKilled = true;
            return;
        }
        if (!Started)
        {
            Started = true;
            Begin();
        }
        float t = Math.Min(position - Delay, Duration);
        Apply(Duration > 0f ? EaseCurves.Evaluate(Ease, t, Duration, OvershootOrAmplitude, Period) : 1f, t);
        if (position - Delay >= Duration && IsActive) Complete();
    }

    /// <summary>Back to the start before a sequence takes the tween over.</summary>
    internal void Rewind()
    {
        _position = 0f;
        Started = false;
        IsPaused = false;
    }

    void Complete()
    {
        IsComplete = true;
        if (_onComplete is null) return;
        try
        {
            _onComplete();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Called when the delay ends, before the first value: takes the start value from the target.</summary>
    private protected abstract void Begin();

    /// <summary>Shows the value at eased progress (0 at the start, 1 at the end; an ease may overshoot); time is the seconds past the delay.</summary>
    private protected abstract void Apply(float eased, float time);
}
