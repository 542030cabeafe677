using System.Text.Json;

namespace ContentBuilder;

/// <summary>
/// The pick-up item icons: for every BattleItem row whose Path lies under "UI/Sprites/Items/", a 32 x 32 PNG at that
/// path drawn by formula, one colour and shape per item type with a dark rim, so every build writes the same bytes.
/// </summary>
public static class ItemIconSynth
{
    public const string Folder = "UI/Sprites/Items/";
    public const string TablePath = "Configs/BattleItem.json";
    public const int Size = 32;

    /// <summary>Inside distance of a shape at (x, y) in -1..1 (y = -1 along the top row): positive inside, about 0 at the edge.</summary>
    delegate float Shape(float x, float y);

    /// <summary>Item type to colour and shape; any other type is a white disc.</summary>
    static readonly Dictionary<int, (float R, float G, float B, Shape Inside)> Styles = new()
    {
        [0] = (0.30f, 0.85f, 0.40f, static (x, y) => 0.85f - (MathF.Abs(x) * 1.4f + MathF.Abs(y))),
        [1] = (1.00f, 0.80f, 0.20f, static (x, y) => 0.8f - TextureSynth.Radius(x, y)),
        [2] = (0.65f, 0.42f, 0.20f, static (x, y) => MathF.Min(0.8f - MathF.Abs(x), 0.6f - MathF.Abs(y))),
        [3] = (0.70f, 0.45f, 0.95f, static (x, y) => MathF.Min(0.45f - MathF.Abs(x), 0.85f - MathF.Abs(y))),
        [4] = (1.00f, 0.95f, 0.35f, static (x, y) => Star(x, y)),
        [5] = (0.55f, 0.65f, 0.80f, static (x, y) => MathF.Min(MathF.Min(0.75f - MathF.Abs(x), y + 0.8f), 0.9f - TextureSynth.Radius(x, y + 0.1f) * (y > 0f ? 1.1f : 0.9f))),
        [6] = (0.95f, 0.25f, 0.30f, static (x, y) => MathF.Max(MathF.Min(0.25f - MathF.Abs(x), 0.8f - MathF.Abs(y)), MathF.Min(0.8f - MathF.Abs(x), 0.25f - MathF.Abs(y)))),
        [7] = (0.25f, 0.85f, 0.90f, static (x, y) => MathF.Min(((y + 0.8f) * 0.5f - MathF.Abs(x)) * 0.894f, 0.8f - y)),
        [8] = (1.00f, 0.55f, 0.15f, static (x, y) => 0.2f - MathF.Abs(TextureSynth.Radius(x, y) - 0.55f)),
    };

    static readonly (float R, float G, float B, Shape Inside) Unknown = (1f, 1f, 1f, static (x, y) => 0.8f - TextureSynth.Radius(x, y));

    /// <summary>The icon of one item type.</summary>
    public static byte[] Render(int itemType)
    {
        var (r, g, b, inside) = Styles.TryGetValue(itemType, out var style) ? style : Unknown;
        return TextureSynth.Png((x, y) =>
        {
            float d = inside(x, y);
            float alpha = TextureSynth.Smooth(d * 16f + 0.5f);
            // Darker within a rim of 0.12 from the edge.
            float shade = d < 0.12f ? 0.45f : 1f;
            return (r * shade, g * shade, b * shade, alpha);
        }, Size);
    }

    /// <summary>(content path without extension, item type) of every row of the table text that names an item icon.</summary>
    public static List<(string Path, int Type)> Icons(string tableJson)
    {
        var icons = new List<(string, int)>();
        using var doc = JsonDocument.Parse(tableJson);
        if (!doc.RootElement.TryGetProperty("Data", out var rows) || rows.ValueKind != JsonValueKind.Object) return icons;
        foreach (var row in rows.EnumerateObject())
        {
            if (row.Value.ValueKind != JsonValueKind.Object) continue;
            if (!row.Value.TryGetProperty("Path", out var path) || path.ValueKind != JsonValueKind.String) continue;
            var text = path.GetString()!;
            if (!text.StartsWith(Folder, StringComparison.Ordinal) || text.Contains("..", StringComparison.Ordinal)) continue;
            int type = row.Value.TryGetProperty("Type", out var t) && t.TryGetInt32(out int n) ? n : -1;
            icons.Add((text, type));
        }
        return icons;
    }

    /// <summary>Draws the icon of every item of the content's BattleItem table, rewriting only what changed.</summary>
    public static void Write(string contentRoot, TextWriter? log = null)
    {
        var table = Path.Combine(contentRoot, TablePath);
        if (!File.Exists(table)) return;
        foreach (var (path, type) in Icons(File.ReadAllText(table)))
        {
            var full = Path.Combine(contentRoot, path + ".png");
            if (TextureSynth.WriteIfChanged(full, Render(type))) log?.WriteLine("Drew " + path + ".png");
        }
    }

    /// <summary>A five-pointed star: inside the polar outline between an inner and an outer radius.</summary>
    static float Star(float x, float y)
    {
        float r = TextureSynth.Radius(x, y);
        float angle = MathF.Atan2(x, -y);
        float sector = MathF.PI * 2f / 5f;
        float local = MathF.Abs(((angle % sector) + sector) % sector - sector / 2f) / (sector / 2f);
        float edge = 0.38f + (0.9f - 0.38f) * (1f - local);
        return (edge - r) * 0.6f;
    }
}
