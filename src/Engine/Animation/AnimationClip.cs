namespace Engine;

/// <summary>One animated value of a clip: the object at path below the animated root ("" = the root), its property, the curve.</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, string property, AnimationCurve curve)
    {
        Path = path ?? string.Empty;
        Property = property ?? string.Empty;
        Curve = curve ?? throw new ArgumentNullException(nameof(curve));
        Binding = AnimatedProperty.Parse(Property);
    }

    public string Path { get; }

    public string Property { get; }

    public AnimationCurve Curve { get; }

    /// <summary>What the property names, or an invalid binding when the name is not in the table.</summary>
    public AnimatedProperty Binding { get; }
}

/// <summary>
/// Keyframed tracks that move objects below an animated root. A looping clip wraps its time; a clip played once
/// holds its last pose after its length.
/// </summary>
public sealed class AnimationClip : Object
{
    string _name;
    readonly AnimationTrack[] _tracks;

    public AnimationClip(string name, float length, bool loop, IReadOnlyList<AnimationTrack> tracks)
    {
        if (!(length > 0f) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), "A clip's length is positive.");
        ArgumentNullException.ThrowIfNull(tracks);
        _name = name ?? string.Empty;
        Length = length;
        IsLooping = loop;
        _tracks = tracks.ToArray();
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public bool IsLooping { get; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    internal AnimationTrack[] TrackArray => _tracks;

    /// <summary>The clip time sampled at state time (seconds): wrapped for a loop, clamped to the length otherwise.</summary>
    public float SampleTime(float time)
    {
        if (!(time > 0f)) return 0f;
        if (!IsLooping) return Math.Min(time, Length);
        float t = time % Length;
        return t;
    }
}
