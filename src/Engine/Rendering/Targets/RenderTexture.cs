namespace Engine;

public enum RenderTextureFormat
{
    /// <summary>8 bits per channel.</summary>
    Default,
    /// <summary>Half floats per channel where the driver renders to them, else 8 bits.</summary>
    DefaultHDR,
}

/// <summary>
/// A texture cameras and full-screen draws render into, usable wherever a material takes a texture. The window
/// backend makes its image on first use; <see cref="Release"/> frees it (the next use makes it again).
/// Temporaries come from a pool by size, depth and format: <see cref="GetTemporary"/>, <see cref="ReleaseTemporary"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.Default)
        : base("RenderTexture", Positive(width, nameof(width)), Positive(height, nameof(height)))
    {
        if (depth < 0) throw new ArgumentOutOfRangeException(nameof(depth), depth, "The depth bits cannot be negative.");
        Depth = depth;
        Format = format;
        ActualFormat = format == RenderTextureFormat.DefaultHDR && !RenderTexturePool.HdrSupported() ? RenderTextureFormat.Default : format;
    }

    /// <summary>Bits of the depth buffer; 0 for none.</summary>
    public int Depth { get; }

    /// <summary>The format asked for.</summary>
    public RenderTextureFormat Format { get; }

    /// <summary>The format the image has: <see cref="RenderTextureFormat.Default"/> where half floats cannot be drawn into.</summary>
    public RenderTextureFormat ActualFormat { get; }

    /// <summary>Whether the backend holds an image for it now.</summary>
    public bool IsCreated { get; internal set; }

    /// <summary>Set by <see cref="DiscardContents"/>: the next draw into it need not keep what it holds.</summary>
    public bool ContentsDiscarded { get; internal set; }

    internal bool IsTemporary;
    internal bool InPool;
    internal int LastUsedFrame;

    /// <summary>Frees the backend's image; the texture stays usable and is made again at its next use.</summary>
    public void Release()
    {
        if (IsCreated) RenderTexturePool.CurrentDevice()?.Release(this);
        IsCreated = false;
    }

    /// <summary>Marks what it holds as no longer needed.</summary>
    public void DiscardContents() => ContentsDiscarded = true;

    /// <summary>A pooled texture of that size, depth and format; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        Positive(width, nameof(width));
        Positive(height, nameof(height));
        return EngineHost.Require().RenderTextures.Get(width, height, depth, format);
    }

    /// <summary>Gives a temporary back to the pool; null, a texture that is not a temporary, or one already back is ignored.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is null) return;
        EngineHost.Current?.RenderTextures.Return(texture);
    }

    private protected override void OnDestroyed()
    {
        Release();
        IsTemporary = false;
    }

    static int Positive(int value, string name)
    {
        if (value <= 0) throw new ArgumentOutOfRangeException(name, value, "A render texture's size must be positive.");
        return value;
    }
}
