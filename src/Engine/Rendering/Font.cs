namespace Engine;

/// <summary>
/// A font asset: its undecoded TrueType bytes. The window backend builds glyph atlases from them on first use;
/// text drawn with no font uses the backend's built-in Latin font.
/// </summary>
public sealed class Font : Object
{
    string _name;

    Font(string name, byte[] data)
    {
        _name = name;
        Data = data;
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>The TrueType file.</summary>
    public byte[] Data { get; }

    /// <summary>The drawing backend's own state for this font.</summary>
    internal object? BackendData;

    /// <summary>
    /// A font over TrueType bytes; logs an error and gives null when they are not a whole TrueType or OpenType file
    /// (its table directory is checked, so the glyph rasteriser never reads past the data).
    /// </summary>
    public static Font? FromTrueType(string? name, byte[]? data)
    {
        name ??= string.Empty;
        if (data is null || !TrueTypeHeader.IsValid(data))
        {
            Log.Error("Font " + name + " is not a TrueType font.");
            return null;
        }
        return new Font(name, data);
    }
}
