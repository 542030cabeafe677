namespace Engine;

/// <summary>
/// An image asset: its undecoded PNG bytes and its pixel size, read from the header. The window backend
/// decodes and uploads it the first time something draws with it; headless runs never decode it.
/// </summary>
public sealed class Texture : Object
{
    string _name;

    Texture(string name, byte[] data, int width, int height)
    {
        _name = name;
        Data = data;
        Width = width;
        Height = height;
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>The encoded image (PNG).</summary>
    public byte[] Data { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The mip level asked for; kept for callers, the desktop renderer draws the full image.</summary>
    public int RequestedMipLevel { get; set; }

    /// <summary>The drawing backend's own state for this texture.</summary>
    internal object? BackendData;

    /// <summary>A texture over PNG bytes; logs an error and gives null when they are not a PNG image.</summary>
    public static Texture? FromPng(string? name, byte[]? data)
    {
        name ??= string.Empty;
        if (data is null || !PngHeader.TryReadSize(data, out int width, out int height))
        {
            Log.Error("Texture " + name + " is not a PNG image.");
            return null;
        }
        return new Texture(name, data, width, height);
    }
}
