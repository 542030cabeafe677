namespace Engine;

/// <summary>
/// Something a material can sample: an image (<see cref="FromPng"/>) or a render texture. Width and height are
/// in pixels; the drawing backend keeps its own state in <see cref="BackendData"/>.
/// </summary>
public abstract class Texture : Object
{
    string _name;

    private protected Texture(string name, int width, int height)
    {
        _name = name;
        Width = width;
        Height = height;
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>The encoded image (PNG); empty for textures drawn into.</summary>
    public virtual byte[] Data => [];

    public int Width { get; }

    public int Height { get; }

    /// <summary>The mip level asked for; kept for callers, the desktop renderer draws the full image.</summary>
    public int RequestedMipLevel { get; set; }

    /// <summary>The drawing backend's own state for this texture.</summary>
    internal object? BackendData;

    /// <summary>Marks the texture dead; what draws with it afterwards draws without it or reports it.</summary>
    internal void DestroyNow()
    {
        if (_destroyed) return;
        _destroyed = true;
        OnDestroyed();
    }

    private protected virtual void OnDestroyed() { }

    /// <summary>A texture over PNG bytes; logs an error and gives null when they are not a PNG image.</summary>
    public static Texture? FromPng(string? name, byte[]? data)
    {
        name ??= string.Empty;
        if (data is null || !PngHeader.TryReadSize(data, out int width, out int height))
        {
            Log.Error("Texture " + name + " is not a PNG image.");
            return null;
        }
        return new ImageTexture(name, data, width, height);
    }
}

/// <summary>
/// An image asset: its undecoded PNG bytes and its pixel size, read from the header. The window backend
/// decodes and uploads it the first time something draws with it; headless runs never decode it.
/// </summary>
public sealed class ImageTexture : Texture
{
    readonly byte[] _data;

    internal ImageTexture(string name, byte[] data, int width, int height) : base(name, width, height)
    {
        _data = data;
    }

    public override byte[] Data => _data;
}
