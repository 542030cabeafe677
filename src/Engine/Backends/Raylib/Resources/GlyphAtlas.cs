using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>
/// The glyphs of one pixel size in one texture, added the first time a text uses them. Each code point comes from
/// the first face that has it (the text's own font, then the wide fallbacks); one that no face has is reported once
/// and drawn as '?'. Adding glyphs rasterises only the new ones and repacks the texture.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    const int Padding = 4;
    const int Replacement = '?';

    readonly int _size;
    readonly FontFace[] _faces;
    readonly Action<int> _reportMissing;
    readonly Dictionary<int, int> _index = new();
    readonly HashSet<int> _absent = new();
    readonly List<int>[] _pending;
    GlyphInfo* _glyphs;
    Rectangle* _recs;
    int _count;
    int _capacity;
    Texture2D _texture;

    public GlyphAtlas(int size, FontFace[] faces, Action<int> reportMissing)
    {
        _size = size;
        _faces = faces;
        _reportMissing = reportMissing;
        _pending = new List<int>[faces.Length];
        for (int i = 0; i < faces.Length; i++) _pending[i] = new List<int>();
    }

    public int BaseSize => _size;

    public float GlyphPadding => Padding;

    public Texture2D Texture => _texture;

    /// <summary>Rises each time glyphs are added (their places in the texture may move).</summary>
    public int Version { get; private set; }

    /// <summary>The atlas as a raylib font, for raylib's own text calls.</summary>
    public Raylib_cs.Font Font => new()
    {
        BaseSize = _size,
        GlyphCount = _count,
        GlyphPadding = Padding,
        Texture = _texture,
        Recs = _recs,
        Glyphs = _glyphs,
    };

    /// <summary>Adds the glyphs text uses that are not in the atlas yet.</summary>
    public void Require(string text)
    {
        bool added = false;
        for (int i = 0; i < text.Length; i++)
        {
            int codepoint = Codepoints.At(text, ref i);
            if (codepoint < ' ' || _index.ContainsKey(codepoint) || _absent.Contains(codepoint)) continue;
            added |= Queue(codepoint);
        }
        if (added) Build();
    }

    /// <summary>Adds each of the given code points that some face has, without reporting the rest.</summary>
    public void Seed(ReadOnlySpan<int> codepoints)
    {
        bool added = false;
        foreach (int codepoint in codepoints)
        {
            if (_index.ContainsKey(codepoint)) continue;
            int face = FaceOf(codepoint);
            if (face < 0 || _pending[face].Contains(codepoint)) continue;
            _pending[face].Add(codepoint);
            added = true;
        }
        if (added) Build();
    }

    /// <summary>The glyph for a code point: its own, '?' when no face has it, false when the atlas has neither.</summary>
    public bool TryGet(int codepoint, out GlyphInfo glyph, out Rectangle source)
    {
        if (_index.TryGetValue(codepoint, out int index) || _index.TryGetValue(Replacement, out index))
        {
            glyph = _glyphs[index];
            source = _recs[index];
            return true;
        }
        glyph = default;
        source = default;
        return false;
    }

    bool Queue(int codepoint)
    {
        int face = FaceOf(codepoint);
        if (face < 0)
        {
            _absent.Add(codepoint);
            _reportMissing(codepoint);
            return false;
        }
        if (_pending[face].Contains(codepoint)) return false;
        _pending[face].Add(codepoint);
        return true;
    }

    int FaceOf(int codepoint)
    {
        if (codepoint == ' ') return 0;
        for (int f = 0; f < _faces.Length; f++)
        {
            if (_faces[f].Map.Has(codepoint)) return f;
        }
        return -1;
    }

    void Build()
    {
        Version++;
        for (int f = 0; f < _faces.Length; f++)
        {
            var list = _pending[f];
            if (list.Count > 0) Rasterise(_faces[f], list);
            list.Clear();
        }
        Pack();
    }

    void Rasterise(FontFace face, List<int> codepoints)
    {
        var wanted = codepoints.ToArray();
        GlyphInfo* made;
        fixed (byte* data = face.Data)
        fixed (int* points = wanted)
        {
            made = RL.LoadFontData(data, face.Data.Length, _size, points, wanted.Length, FontType.Default);
        }
        if (made is null)
        {
            foreach (int codepoint in wanted)
            {
                _absent.Add(codepoint);
                _reportMissing(codepoint);
            }
            return;
        }
        Grow(_count + wanted.Length);
        for (int i = 0; i < wanted.Length; i++)
        {
            _glyphs[_count] = made[i];
            _index[made[i].Value] = _count;
            _count++;
        }
        RL.MemFree(made);
    }

    void Grow(int needed)
    {
        if (needed <= _capacity) return;
        int capacity = Math.Max(needed, Math.Max(128, _capacity * 2));
        _glyphs = (GlyphInfo*)RL.MemRealloc(_glyphs, (uint)(capacity * sizeof(GlyphInfo)));
        _capacity = capacity;
    }

    /// <summary>
    /// Packs every glyph into a new texture in rows (each row as tall as its tallest glyph, so glyphs taller than
    /// the pixel size fit) and records where each one landed.
    /// </summary>
    void Pack()
    {
        if (_count == 0) return;
        long area = 0;
        int widest = 0;
        for (int i = 0; i < _count; i++)
        {
            var image = _glyphs[i].Image;
            area += (long)(image.Width + Padding * 2) * (image.Height + Padding * 2);
            widest = Math.Max(widest, image.Width + Padding * 2);
        }
        int width = 256;
        while ((long)width * width < area * 5 / 4 || width < widest) width *= 2;

        var recs = (Rectangle*)RL.MemAlloc((uint)(_count * sizeof(Rectangle)));
        int x = Padding, y = Padding, rowHeight = 0;
        for (int i = 0; i < _count; i++)
        {
            var image = _glyphs[i].Image;
            if (x + image.Width + Padding > width)
            {
                x = Padding;
                y += rowHeight + Padding * 2;
                rowHeight = 0;
            }
            recs[i] = new Rectangle(x, y, image.Width, image.Height);
            x += image.Width + Padding * 2;
            rowHeight = Math.Max(rowHeight, image.Height);
        }
        int height = 64;
        while (height < y + rowHeight + Padding) height *= 2;

        // Grey-alpha pixels: white everywhere, the glyph's coverage as alpha.
        var pixels = (byte*)RL.MemAlloc((uint)(width * height * 2));
        for (int p = 0; p < width * height; p++) pixels[p * 2] = 255;
        for (int i = 0; i < _count; i++)
        {
            var image = _glyphs[i].Image;
            if (image.Data is null) continue;
            var source = (byte*)image.Data;
            int left = (int)recs[i].X, top = (int)recs[i].Y;
            for (int row = 0; row < image.Height; row++)
            {
                for (int column = 0; column < image.Width; column++)
                {
                    pixels[((top + row) * width + left + column) * 2 + 1] = source[row * image.Width + column];
                }
            }
        }
        var atlas = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        ReleaseTexture();
        _recs = recs;
        _texture = RL.LoadTextureFromImage(atlas);
        RL.UnloadImage(atlas);
        RL.SetTextureFilter(_texture, TextureFilter.Bilinear);
    }

    void ReleaseTexture()
    {
        if (_texture.Id != 0) RL.UnloadTexture(_texture);
        _texture = default;
        if (_recs is not null) RL.MemFree(_recs);
        _recs = null;
    }

    public void Dispose()
    {
        ReleaseTexture();
        if (_glyphs is not null) RL.UnloadFontData(_glyphs, _count);
        _glyphs = null;
        _count = _capacity = 0;
        _index.Clear();
    }
}
