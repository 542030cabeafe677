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
    /// A font over TrueType bytes; logs an error and gives null when they do not start like a TrueType or OpenType file.
    /// </summary>
    public static Font? FromTrueType(string? name, byte[]? data)
    {
        name ??= string.Empty;
        if (data is null || !LooksLikeTrueType(data))
        {
            Log.Error("Font " + name + " is not a TrueType font.");
            return null;
        }
        return new Font(name, data);
    }

    /// <summary>The sfnt version tags of TrueType (1.0 or "true") and OpenType ("OTTO") files.</summary>
    static bool LooksLikeTrueType(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return false;
        uint tag = (uint)(data[0] << 24 | data[1] << 16 | data[2] << 8 | data[3]);
        return tag is 0x00010000u or 0x74727565u or 0x4F54544Fu;
    }
}
