using System.Buffers.Binary;
using System.IO.Compression;

namespace ContentBuilder;

/// <summary>
/// The generated textures, drawn by formula so every build writes the same bytes, white with the shape in alpha:
/// the effect textures (a soft dot, a four-pointed spark, a ring, a puff of smoke; 64 x 64) in content/Effects/Textures/
/// and the skill aim's ground marks (an arrow's body and head, a 60 and a 120 degree sector opening towards the
/// image's top; 128 x 128) in content/SkillIndicator/Textures/, and the battle controls' faces (the stick's ring,
/// knob and arrow, a button's disc and a thin frame ring; 128 x 128) in content/UI/Sprites/Hud/, tinted by their images,
/// and the meadow's flower patch (a round cluster of five-petal blossoms; 128 x 128) in content/Materials/Meadow/Textures/.
/// </summary>
public static class TextureSynth
{
    public const string Folder = "Effects/Textures/";
    public const string IndicatorFolder = "SkillIndicator/Textures/";
    public const string HudFolder = "UI/Sprites/Hud/";
    public const string MeadowFolder = "Materials/Meadow/Textures/";
    const int Size = 64;
    const int IndicatorSize = 128;

    /// <summary>A recipe's alpha over -1..1 on both axes, y = -1 along the image's top row.</summary>
    static readonly (string Folder, string Name, int Size, Func<float, float, float> Alpha)[] Recipes =
    [
        (Folder, "SoftDot", Size, static (x, y) => Smooth(1f - Radius(x, y))),
        (Folder, "Spark", Size, static (x, y) =>
        {
            float r = Radius(x, y);
            float arms = MathF.Max(Smooth(1f - MathF.Abs(x) * 8f) * Smooth(1f - MathF.Abs(y)), Smooth(1f - MathF.Abs(y) * 8f) * Smooth(1f - MathF.Abs(x)));
            return MathF.Max(arms, Smooth(1f - r * 3f));
        }),
        (Folder, "Ring", Size, static (x, y) => Smooth(1f - MathF.Abs(Radius(x, y) - 0.75f) * 6f)),
        (Folder, "Smoke", Size, static (x, y) => Smooth(1f - Radius(x, y)) * (0.65f + 0.35f * Noise(x * 3f, y * 3f))),
        (IndicatorFolder, "ArrowBody", IndicatorSize, static (x, y) =>
        {
            float inside = MathF.Min(1f - MathF.Abs(x), 1f - MathF.Abs(y));
            // Fainter at the hero's end, a bright rim along both sides.
            return Mark(inside, 0.3f + 0.45f * (1f - y) * 0.5f);
        }),
        (IndicatorFolder, "ArrowHead", IndicatorSize, static (x, y) =>
        {
            // Tip at the top centre, base along the bottom edge; 0.894 turns the width gap into a distance.
            float inside = MathF.Min(((y + 1f) * 0.5f - MathF.Abs(x)) * 0.894f, 1f - y);
            return Mark(inside, 0.8f);
        }),
        (IndicatorFolder, "Sector60", IndicatorSize, static (x, y) => Sector(x, y, MathF.PI / 6f)),
        (IndicatorFolder, "Sector120", IndicatorSize, static (x, y) => Sector(x, y, MathF.PI / 3f)),
        // The stick's base: a bright outer ring over a faint disc.
        (HudFolder, "StickRing", IndicatorSize, static (x, y) =>
        {
            float r = Radius(x, y);
            return MathF.Max(Smooth(1f - MathF.Abs(r - 0.9f) * 14f), 0.22f * Smooth((0.96f - r) * 30f));
        }),
        // The knob: a solid disc, a little denser towards the rim so it reads on a bright ground.
        (HudFolder, "StickKnob", IndicatorSize, static (x, y) =>
        {
            float r = Radius(x, y);
            return Smooth((0.96f - r) * 30f) * (0.8f + 0.2f * Smooth((r - 0.6f) * 4f));
        }),
        // The stick's arrow: a chevron just inside the ring at the image's top, so it turns about the centre.
        (HudFolder, "StickArrow", IndicatorSize, static (x, y) =>
        {
            float inside = MathF.Min((y + 0.98f) * 0.85f - MathF.Abs(x), -0.72f - y);
            return Smooth(inside * 60f);
        }),
        // A button's face: a disc with a brighter rim.
        (HudFolder, "ButtonFace", IndicatorSize, static (x, y) =>
        {
            float r = Radius(x, y);
            return Smooth((0.97f - r) * 30f) * (0.72f + 0.28f * Smooth((r - 0.8f) * 8f));
        }),
        // A thin frame ring for icons and highlights.
        (HudFolder, "FrameRing", IndicatorSize, static (x, y) => Smooth(1f - MathF.Abs(Radius(x, y) - 0.92f) * 22f)),
        (MeadowFolder, "FlowerPatch", IndicatorSize, static (x, y) => Blossoms(x, y)),
    ];

    /// <summary>Blossom centres of the flower patch, inside the unit circle.</summary>
    static readonly (float X, float Y, float Size)[] BlossomSpots =
    [
        (0f, 0f, 0.24f), (-0.45f, -0.2f, 0.2f), (0.44f, -0.28f, 0.21f), (-0.2f, 0.5f, 0.2f), (0.32f, 0.44f, 0.2f),
        (-0.66f, 0.3f, 0.16f), (0.7f, 0.12f, 0.16f), (0.05f, -0.64f, 0.18f), (-0.38f, -0.66f, 0.14f), (0.56f, -0.62f, 0.13f),
    ];

    /// <summary>Five-petal blossoms scattered over a disc, each petal a soft lobe around a hollow centre.</summary>
    static float Blossoms(float x, float y)
    {
        float alpha = 0f;
        foreach (var (bx, by, size) in BlossomSpots)
        {
            float dx = (x - bx) / size, dy = (y - by) / size;
            float r = Radius(dx, dy);
            if (r > 1.2f) continue;
            float petals = 0.8f + 0.2f * MathF.Cos(5f * MathF.Atan2(dy, dx));
            float shape = Smooth((petals - r) * 6f);
            // The blossom's heart shows the ground's tint through a small gap.
            alpha = MathF.Max(alpha, shape * (r < 0.22f ? 0.55f : 1f));
        }
        return alpha;
    }

    /// <summary>The names of the generated textures.</summary>
    public static IEnumerable<string> Names => Recipes.Select(static r => r.Name);

    /// <summary>The PNG of one named texture.</summary>
    public static byte[] Render(string name)
    {
        var recipe = Recipes.First(r => r.Name == name);
        return Png(recipe.Alpha, recipe.Size);
    }

    /// <summary>Writes every generated texture into the content folder, rewriting only what changed.</summary>
    public static void Write(string contentRoot, TextWriter? log = null)
    {
        foreach (var (folder, name, size, alpha) in Recipes)
        {
            var full = Path.Combine(contentRoot, folder + name + ".png");
            if (WriteIfChanged(full, Png(alpha, size))) log?.WriteLine("Drew " + folder + name + ".png");
        }
    }

    /// <summary>A white square image of size pixels whose alpha is the recipe over -1..1 on both axes.</summary>
    public static byte[] Png(Func<float, float, float> alpha, int size = Size) =>
        Png((x, y) => new System.Numerics.Vector4(1f, 1f, 1f, alpha(x, y)), size);

    /// <summary>A square image of size pixels whose colour (RGBA, 0..1) is the recipe over -1..1 on both axes, y = -1 along the top row.</summary>
    public static byte[] Png(Func<float, float, System.Numerics.Vector4> colour, int size)
    {
        var raw = new byte[size * (size * 4 + 1)];
        int at = 0;
        for (int row = 0; row < size; row++)
        {
            raw[at++] = 0;
            for (int col = 0; col < size; col++)
            {
                float x = (col + 0.5f) / size * 2f - 1f;
                float y = (row + 0.5f) / size * 2f - 1f;
                var c = colour(x, y);
                raw[at++] = Byte(c.X);
                raw[at++] = Byte(c.Y);
                raw[at++] = Byte(c.Z);
                raw[at++] = Byte(c.W);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
            Chunk(png, "IDAT", packed.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static byte Byte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        png.Write(word);
    }

    static readonly uint[] CrcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    internal static float Radius(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>
    /// A ground mark from the distance inside its outline (negative outside): a soft edge, the fill alpha inside
    /// and a bright rim along the outline.
    /// </summary>
    static float Mark(float inside, float fill)
    {
        float shape = Smooth(inside * 40f);
        float rim = Smooth(1f - inside * 12f);
        return shape * MathF.Min(1f, fill + (1f - fill) * rim);
    }

    /// <summary>A sector of the unit circle opening towards the top, halfAngle (radians) to either side.</summary>
    static float Sector(float x, float y, float halfAngle)
    {
        float r = Radius(x, y);
        float off = MathF.Abs(MathF.Atan2(x, -y));
        float side = r * MathF.Sin(Math.Clamp(halfAngle - off, -MathF.PI / 2f, MathF.PI / 2f));
        return Mark(MathF.Min(1f - r, side), 0.3f + 0.3f * r);
    }

    /// <summary>0 below 0, 1 above 1, a smooth step between.</summary>
    internal static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Smooth value noise from a fixed integer hash, in 0..1.</summary>
    static float Noise(float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float a = Hash(ix, iy), b = Hash(ix + 1, iy), c = Hash(ix, iy + 1), d = Hash(ix + 1, iy + 1);
        float u = fx * fx * (3f - 2f * fx), v = fy * fy * (3f - 2f * fy);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    static float Hash(int x, int y)
    {
        uint h = unchecked((uint)(x * 374761393 + y * 668265263));
        h = unchecked((h ^ (h >> 13)) * 1274126177u);
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    internal static bool WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return false;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return true;
    }
}
