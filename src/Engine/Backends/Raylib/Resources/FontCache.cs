namespace Engine.Backends.Raylib;

/// <summary>
/// Glyph atlases of the engine's fonts (and of the built-in Latin font) at a few pixel sizes, made on first use;
/// text is drawn from the nearest atlas at or above the asked size. Every atlas falls back to the built-in faces
/// (Latin, then the wide faces for Chinese, Japanese, Korean and Thai) for code points its own font lacks.
/// A font that cannot be read falls back to the built-in one; code points no face has are reported once.
/// </summary>
internal sealed class FontCache : IDisposable
{
    /// <summary>Atlas sizes in pixels.</summary>
    static readonly int[] Sizes = [16, 24, 32, 48, 64, 96, 128];

    /// <summary>Latin letters and common punctuation, built into every atlas when it is made.</summary>
    static readonly int[] LatinCodepoints = BuildLatin();

    /// <summary>The folder of the shipped fonts and their licences, beside the executable.</summary>
    public static string FontFolder => Path.Combine(AppContext.BaseDirectory, "Fonts");

    /// <summary>The built-in Latin font.</summary>
    public static string BuiltInFontPath => Path.Combine(FontFolder, "DejaVuSans.ttf");

    /// <summary>The built-in wide faces, in fallback order after the Latin one.</summary>
    public static readonly string[] FallbackFontFiles = ["wqy-microhei.ttc", "Loma.ttf"];

    sealed class Entry
    {
        public required int Generation;
        public required WeakReference<Font>? Owner;
        public required FontFace[] Faces;
        public readonly GlyphAtlas?[] Atlases = new GlyphAtlas?[Sizes.Length];
    }

    /// <summary>The shipped faces that could be read, Latin first, and a message for each that could not.</summary>
    internal sealed record ShippedFaces(FontFace[] Faces, string[] Errors);

    readonly int _generation;
    readonly List<Entry> _entries = new();
    readonly HashSet<int> _missing = new();
    readonly Action<int> _reportMissing;
    Task<ShippedFaces>? _reading;
    FontFace[]? _builtInFaces;
    Entry? _builtIn;

    /// <summary>A cache whose shipped faces come from reading (started earlier, e.g. on a worker), or are read on first use.</summary>
    public FontCache(int generation, Task<ShippedFaces>? reading = null)
    {
        _generation = generation;
        _reportMissing = ReportMissing;
        _reading = reading;
    }

    /// <summary>Starts reading the shipped faces on a worker thread; they are only files and bytes, no drawing context.</summary>
    public static Task<ShippedFaces> StartReadingShippedFaces() => Task.Run(ReadShippedFaces);

    /// <summary>Code points some text asked for that no font has, in the order first met.</summary>
    public IReadOnlyCollection<int> MissingCodepoints => _missing;

    static int[] BuildLatin()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);
        for (int c = 0x2010; c <= 0x2027; c++) list.Add(c);
        list.Add(0x20AC);
        return list.ToArray();
    }

    /// <summary>The atlas to draw font at size pixels with; null when no font at all can be read.</summary>
    public GlyphAtlas? Get(Font? font, float size)
    {
        var entry = font is null ? BuiltIn() : EntryOf(font) ?? BuiltIn();
        if (entry is null) return null;
        int slot = SlotFor(size);
        if (entry.Atlases[slot] is { } ready) return ready;
        var atlas = new GlyphAtlas(Sizes[slot], entry.Faces, _reportMissing);
        atlas.Seed(LatinCodepoints);
        entry.Atlases[slot] = atlas;
        return atlas;
    }

    void ReportMissing(int codepoint)
    {
        if (_missing.Add(codepoint)) Log.Warning("No font has a glyph for U+" + codepoint.ToString("X4") + ".");
    }

    static int SlotFor(float size)
    {
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (size <= Sizes[i]) return i;
        }
        return Sizes.Length - 1;
    }

    /// <summary>The entry of an engine font, or null (logged once) when its bytes are not a face the rasteriser can read.</summary>
    Entry? EntryOf(Font font)
    {
        if (font.BackendData is Entry entry && entry.Generation == _generation) return entry;
        if (font.BackendData is false) return null;
        var face = FontFace.From(font.Name, font.Data);
        if (face is null)
        {
            font.BackendData = false;
            Log.Error("Font " + font.Name + " could not be read.");
            return null;
        }
        entry = new Entry { Generation = _generation, Owner = new WeakReference<Font>(font), Faces = [face, .. BuiltInFaces()] };
        font.BackendData = entry;
        _entries.Add(entry);
        return entry;
    }

    Entry? BuiltIn()
    {
        if (_builtIn is not null) return _builtIn;
        var faces = BuiltInFaces();
        if (faces.Length == 0) return null;
        _builtIn = new Entry { Generation = _generation, Owner = null, Faces = faces };
        return _builtIn;
    }

    /// <summary>The shipped faces that could be read, Latin first; each one missing is logged once, on the drawing thread.</summary>
    FontFace[] BuiltInFaces()
    {
        if (_builtInFaces is not null) return _builtInFaces;
        var shipped = _reading?.GetAwaiter().GetResult() ?? ReadShippedFaces();
        _reading = null;
        foreach (string error in shipped.Errors) Log.Error(error);
        return _builtInFaces = shipped.Faces;
    }

    static ShippedFaces ReadShippedFaces()
    {
        var faces = new List<FontFace>();
        var errors = new List<string>();
        foreach (string file in (string[])["DejaVuSans.ttf", .. FallbackFontFiles])
        {
            string path = Path.Combine(FontFolder, file);
            try
            {
                var face = FontFace.From(file, File.ReadAllBytes(path)) ?? throw new IOException("not a TrueType font");
                faces.Add(face);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.Add("The built-in font " + path + " is missing: " + e.Message);
            }
        }
        return new ShippedFaces(faces.ToArray(), errors.ToArray());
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
            entry.Atlases[i]?.Dispose();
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
