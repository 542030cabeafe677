using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>
/// Glyph atlases of the engine's fonts (and of the built-in Latin font) at a few pixel sizes, made on first use;
/// text is drawn from the nearest atlas at or above the asked size. A font that cannot be read falls back to the built-in one.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    /// <summary>Atlas sizes in pixels.</summary>
    static readonly int[] Sizes = [16, 24, 32, 48, 64, 96, 128];

    /// <summary>Latin letters and common punctuation: ASCII, Latin-1, Latin Extended-A, dashes, quotes, ellipsis, euro.</summary>
    static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>Where the build puts the built-in font, beside the executable.</summary>
    public static string BuiltInFontPath => Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf");

    sealed class Entry
    {
        public required int Generation;
        public required WeakReference<Font>? Owner;
        public required byte[] Data;
        public readonly Raylib_cs.Font?[] Atlases = new Raylib_cs.Font?[Sizes.Length];
        public bool Broken;
    }

    readonly int _generation;
    readonly List<Entry> _entries = new();
    Entry? _builtIn;
    bool _builtInMissing;

    public FontCache(int generation)
    {
        _generation = generation;
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);
        for (int c = 0x2010; c <= 0x2027; c++) list.Add(c);
        list.Add(0x20AC);
        return list.ToArray();
    }

    /// <summary>The atlas to draw font at size pixels with; raylib's own small font when no font can be had.</summary>
    public Raylib_cs.Font Get(Font? font, float size)
    {
        var entry = font is null ? BuiltIn() : EntryOf(font);
        if (entry is null || entry.Broken)
        {
            if (font is not null) return Get(null, size);
            return RL.GetFontDefault();
        }
        int slot = SlotFor(size);
        if (entry.Atlases[slot] is { } ready) return ready;
        var atlas = LoadAtlas(entry.Data, Sizes[slot]);
        if (atlas is null)
        {
            entry.Broken = true;
            Log.Error("Font " + (font?.Name ?? BuiltInFontPath) + " could not be read.");
            return font is not null ? Get(null, size) : RL.GetFontDefault();
        }
        entry.Atlases[slot] = atlas;
        return atlas.Value;
    }

    static int SlotFor(float size)
    {
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (size <= Sizes[i]) return i;
        }
        return Sizes.Length - 1;
    }

    Entry EntryOf(Font font)
    {
        if (font.BackendData is Entry entry && entry.Generation == _generation) return entry;
        entry = new Entry { Generation = _generation, Owner = new WeakReference<Font>(font), Data = font.Data };
        font.BackendData = entry;
        _entries.Add(entry);
        return entry;
    }

    Entry? BuiltIn()
    {
        if (_builtIn is not null || _builtInMissing) return _builtIn;
        try
        {
            byte[] data = File.ReadAllBytes(BuiltInFontPath);
            if (!TrueTypeHeader.IsValid(data)) throw new IOException("not a TrueType font");
            _builtIn = new Entry { Generation = _generation, Owner = null, Data = data };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _builtInMissing = true;
            Log.Error("The built-in font " + BuiltInFontPath + " is missing: " + e.Message);
        }
        return _builtIn;
    }

    static Raylib_cs.Font? LoadAtlas(byte[] data, int size)
    {
        Raylib_cs.Font atlas;
        fixed (byte* bytes = data)
        fixed (int* codepoints = Codepoints)
        {
            sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'t', (sbyte)'t', (sbyte)'f', 0 };
            atlas = RL.LoadFontFromMemory(type, bytes, data.Length, size, codepoints, Codepoints.Length);
        }
        if (atlas.Texture.Id == 0 || atlas.GlyphCount == 0 || atlas.Texture.Id == RL.GetFontDefault().Texture.Id) return null;
        RL.SetTextureFilter(atlas.Texture, TextureFilter.Bilinear);
        return atlas;
    }

    /// <summary>Unloads the atlases of fonts whose engine objects are gone.</summary>
    public void Sweep()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            if (entry.Owner is null || entry.Owner.TryGetTarget(out _)) continue;
            Unload(entry);
            _entries[i] = _entries[^1];
            _entries.RemoveAt(_entries.Count - 1);
        }
    }

    static void Unload(Entry entry)
    {
        for (int i = 0; i < entry.Atlases.Length; i++)
        {
            if (entry.Atlases[i] is { } atlas) RL.UnloadFont(atlas);
            entry.Atlases[i] = null;
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries) Unload(entry);
        _entries.Clear();
        if (_builtIn is not null) Unload(_builtIn);
        _builtIn = null;
    }
}
