namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens, callbacks and pauses that runs as one tween (eased linearly unless set). Append puts a
/// step at the current end, Join at the time of the last step put by Append, Insert or Join, Insert at a given
/// time. A tween in a sequence takes its start value when the sequence reaches it, ignores its own pause and
/// time scale, and completes on its own as the sequence passes its end; a callback runs once when reached.
/// </summary>
public sealed class Sequence : Tween
{
    struct Step
    {
        public float At;
        public Tween? Tween;
        public Action? Callback;
        public bool Done;
    }

    readonly List<Step> _steps = new();
    float _lastStepTime;

    internal Sequence() : base(0f, null)
    {
        SetEase(Ease.Linear);
    }

    /// <summary>Puts tween at the end of the timeline.</summary>
    public Sequence Append(Tween? tween)
    {
        _lastStepTime = Duration;
        return Add(Duration, tween);
    }

    /// <summary>Puts tween at the time of the last step appended, inserted or joined.</summary>
    public Sequence Join(Tween? tween) => Add(_lastStepTime, tween);

    /// <summary>Puts tween at seconds from the start of the timeline.</summary>
    public Sequence Insert(float seconds, Tween? tween)
    {
        float at = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        _lastStepTime = at;
        return Add(at, tween);
    }

    /// <summary>Puts a call at the end of the timeline.</summary>
    public Sequence AppendCallback(Action? callback)
    {
        _lastStepTime = Duration;
        if (callback is not null && CanChange()) _steps.Add(new Step { At = Duration, Callback = callback });
        return this;
    }

    /// <summary>Lengthens the timeline by seconds.</summary>
    public Sequence AppendInterval(float seconds)
    {
        _lastStepTime = Duration;
        if (CanChange() && float.IsFinite(seconds) && seconds > 0f) Duration += seconds;
        return this;
    }

    Sequence Add(float at, Tween? tween)
    {
        if (tween is null || !CanChange()) return this;
        if (!tween.IsActive || tween.Sequence is not null || tween == this)
        {
            Log.Warning("A tween that has ended or already belongs to a sequence cannot be added to another.");
            return this;
        }
        tween.Sequence = this;
        tween.Rewind();
        _steps.Add(new Step { At = at, Tween = tween });
        Duration = Math.Max(Duration, at + tween.FullDuration);
        return this;
    }

    bool CanChange()
    {
        if (!Started && IsActive) return true;
        Log.Warning("A sequence cannot change once it has started.");
        return false;
    }

    private protected override void Begin()
    {
    }

    private protected override void Apply(float eased, float time)
    {
        float position = Duration > 0f ? Math.Clamp(eased, 0f, 1f) * Duration : 0f;
        if (time >= Duration) position = Duration;
        var steps = _steps;
        for (int i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            if (step.Done || position < step.At) continue;
            if (step.Callback is { } callback)
            {
                step.Done = true;
                steps[i] = step;
                try
                {
                    callback();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
                continue;
            }
            var tween = step.Tween!;
            try
            {
                tween.GoTo(position - step.At);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                tween.Kill();
            }
            if (!tween.IsActive)
            {
                step.Done = true;
                steps[i] = step;
            }
        }
    }
}
