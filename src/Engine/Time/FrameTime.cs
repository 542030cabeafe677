namespace Engine;

/// <summary>The host's time state for the current frame.</summary>
internal sealed class FrameTime
{
    /// <summary>Most scaled time the fixed steps may cover in one frame.</summary>
    internal const double MaxFixedTimePerFrame = 1.0 / 3.0;

    /// <summary>Tolerance for float-made frame times that land a hair short of a whole step.</summary>
    const double StepTolerance = 1e-6;

    readonly IClock _clock;
    readonly double _start;
    double _frameStart;
    double _accumulator;

    internal FrameTime(IClock clock)
    {
        _clock = clock;
        _start = clock.Now;
        _frameStart = _start;
    }

    internal float DeltaTime;
    internal float UnscaledDeltaTime;
    internal float TimeScale = 1f;
    internal double ScaledTime;
    internal double UnscaledTime;
    internal float FixedDeltaTime = 0.02f;
    internal int FrameCount;
    internal int TargetFrameRate = -1;
    internal int VSyncCount = 1;
    internal bool RunInBackground;
    internal bool InFixedStep;

    internal double RealtimeSinceStartup => _clock.Now - _start;

    /// <summary>Step 2: reads the clock and sets this frame's times.</summary>
    internal void BeginFrame()
    {
        FrameCount++;
        double now = _clock.Now;
        double unscaled = Math.Max(0, now - _frameStart);
        _frameStart = now;
        double scaled = unscaled * TimeScale;
        UnscaledDeltaTime = (float)unscaled;
        DeltaTime = (float)scaled;
        ScaledTime += scaled;
        UnscaledTime = now - _start;
        _accumulator = Math.Min(_accumulator + scaled, MaxFixedTimePerFrame);
    }

    /// <summary>Step 3: true while another fixed step is due; consumes it.</summary>
    internal bool TakeFixedStep()
    {
        double step = FixedDeltaTime;
        if (_accumulator + StepTolerance < step) return false;
        _accumulator = Math.Max(0, _accumulator - step);
        return true;
    }
}
