namespace Engine;

/// <summary>Which clock advances an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled frame time.</summary>
    Normal,

    /// <summary>Real frame time, whatever the time scale.</summary>
    UnscaledTime,
}

/// <summary>What an animator does while none of the renderers below it was seen in the last draw.</summary>
public enum AnimatorCullingMode
{
    AlwaysAnimate,

    /// <summary>Neither advances nor writes its pose until something below it is seen again.</summary>
    CullCompletely,
}

/// <summary>The state an animator's layer is in.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int hash, float length, bool loop, float normalizedTime, float speed)
    {
        ShortNameHash = hash;
        Length = length;
        IsLooping = loop;
        NormalizedTime = normalizedTime;
        Speed = speed;
    }

    /// <summary><see cref="Animator.StringToHash"/> of the state's name.</summary>
    public int ShortNameHash { get; }

    /// <summary>Seconds of the clip in use.</summary>
    public float Length { get; }

    public bool IsLooping { get; }

    /// <summary>Time in the state over its length: the whole part counts finished loops.</summary>
    public float NormalizedTime { get; }

    /// <summary>The state's own speed.</summary>
    public float Speed { get; }

    public bool IsName(string name) => name is not null && Animator.StringToHash(name) == ShortNameHash;
}
