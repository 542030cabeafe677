namespace Engine;

/// <summary>
/// Plays one clip at a time. Playback state lives here and advances by the clip's length in real time (the
/// engine's unscaled frame time), whether or not an audio device plays it; a looping source wraps, any other
/// stops at the end. Spatial blend 0 is flat; 1 places the sound at this object: its volume rolls off linearly
/// with the distance to the listener on the ground plane (x, z) from <see cref="MinDistance"/> (full) to
/// <see cref="MaxDistance"/> (silent), and it pans by its side of the listener's right axis.
/// Serialised (and copied by cloning): clip, volume, loop, spatial blend, minimum and maximum distance.
/// A clone starts stopped. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    internal int RegistryIndex = -1;
    internal int StartFrame;

    /// <summary>The clip to play. Changing it stops the source.</summary>
    [field: Serialized]
    public AudioClip? Clip
    {
        get => field;
        set
        {
            if (ReferenceEquals(field, value)) return;
            field = value;
            Stop();
        }
    }

    /// <summary>0 to 1.</summary>
    [field: Serialized]
    public float Volume
    {
        get => field;
        set => field = Clamp01(value);
    } = 1f;

    [field: Serialized]
    public bool Loop { get; set; }

    /// <summary>0 flat (2D) to 1 placed in the world (3D).</summary>
    [field: Serialized]
    public float SpatialBlend
    {
        get => field;
        set => field = Clamp01(value);
    }

    /// <summary>Ground distance within which a placed sound plays at full volume.</summary>
    [field: Serialized]
    public float MinDistance
    {
        get => field;
        set => field = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    } = 1f;

    /// <summary>Ground distance from which a placed sound is silent; never below <see cref="MinDistance"/> when used.</summary>
    [field: Serialized]
    public float MaxDistance
    {
        get => field;
        set => field = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    } = 500f;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds played into the clip.</summary>
    public float Time { get; private set; }

    /// <summary>Counts each start of the clip from its beginning: every <see cref="Play"/> and every loop.</summary>
    public int PlayCount { get; private set; }

    /// <summary>What the device should play at this frame: volume after roll-off.</summary>
    public float OutputVolume { get; internal set; }

    /// <summary>What the device should play at this frame: -1 left, 0 centre, 1 right.</summary>
    public float OutputPan { get; internal set; }

    /// <summary>The audio backend's own state for this source.</summary>
    internal object? BackendData;

    /// <summary>Plays the clip from its start (cutting off what played). Nothing happens without a clip or while disabled.</summary>
    public void Play()
    {
        if (Clip is null) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning("Cannot play a disabled audio source: " + SceneObject.Name);
            return;
        }
        IsPlaying = true;
        Time = 0f;
        PlayCount++;
        StartFrame = Engine.Time.FrameCount;
        SceneObject.Host.Audio.Started(this);
    }

    public void Stop()
    {
        IsPlaying = false;
        Time = 0f;
    }

    /// <summary>Moves playback on by seconds; a source started in this frame waits for the next.</summary>
    internal void Advance(float seconds, int frame)
    {
        if (!IsPlaying || frame == StartFrame) return;
        var clip = Clip;
        float length = clip is null ? 0f : clip.Length;
        if (length <= 0f)
        {
            Stop();
            return;
        }
        float time = Time + seconds;
        if (time < length)
        {
            Time = time;
            return;
        }
        if (!Loop)
        {
            Stop();
            return;
        }
        Time = time % length;
        PlayCount++;
    }

    protected override void OnEnable() => SceneObject.Host.Audio.Add(this);

    protected override void OnDisable()
    {
        Stop();
        SceneObject.Host.Audio.Remove(this);
    }

    static float Clamp01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
