namespace Engine;

/// <summary>Frame times of the running host (zero when there is none).</summary>
public static class Time
{
    static FrameTime? Frame => EngineHost.Current?.FrameTime;

    /// <summary>Scaled time of the frame; inside FixedUpdate it is the fixed step.</summary>
    public static float DeltaTime => Frame is { } t ? (t.InFixedStep ? t.FixedDeltaTime : t.DeltaTime) : 0f;

    /// <summary>Unscaled, unclamped time of the frame.</summary>
    public static float UnscaledDeltaTime => Frame?.UnscaledDeltaTime ?? 0f;

    /// <summary>Multiplier from unscaled to scaled time; 0 pauses scaled time.</summary>
    public static float TimeScale
    {
        get => Frame?.TimeScale ?? 1f;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Error("Time scale must be a finite value of 0 or more, not " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }
            if (Frame is { } t) t.TimeScale = value;
        }
    }

    /// <summary>Scaled time since start, as of this frame.</summary>
    public static float ScaledTime => (float)(Frame?.ScaledTime ?? 0);

    /// <summary>Unscaled time since start at the beginning of this frame.</summary>
    public static float UnscaledTime => (float)(Frame?.UnscaledTime ?? 0);

    /// <summary>Real time since start, read now.</summary>
    public static float RealtimeSinceStartup => (float)(Frame?.RealtimeSinceStartup ?? 0);

    public static float FixedDeltaTime => Frame?.FixedDeltaTime ?? 0.02f;

    /// <summary>Frames begun since start; 1 during the first frame.</summary>
    public static int FrameCount => Frame?.FrameCount ?? 0;

    /// <summary>Frames per second the window loop aims for; -1 means the platform default.</summary>
    public static int TargetFrameRate
    {
        get => Frame?.TargetFrameRate ?? -1;
        set
        {
            if (Frame is { } t) t.TargetFrameRate = value;
        }
    }

    public static int VSyncCount
    {
        get => Frame?.VSyncCount ?? 1;
        set
        {
            if (Frame is { } t) t.VSyncCount = Math.Clamp(value, 0, 4);
        }
    }

    /// <summary>Whether frames keep running while the window is minimised.</summary>
    public static bool RunInBackground
    {
        get => Frame?.RunInBackground ?? false;
        set
        {
            if (Frame is { } t) t.RunInBackground = value;
        }
    }
}
