using System.Numerics;
using static ContentBuilder.TextureSynth;

namespace ContentBuilder;

/// <summary>
/// The tables' icons, drawn by formula (64 x 64, coloured, transparent around the shape) into content/UI/Sprites/:
/// the pick-up items, the stage icons of the stage list, the skill and buff icons, the boss and base warnings, the scene trigger's tap button and the signs of the scene triggers' kinds. Each icon is
/// a shape, a colour and a light from the top left (a skill's badge also a picture of the skill), so the same recipe always gives the same bytes.
/// </summary>
public static class IconSynth
{
    public const string Folder = "UI/Sprites/";
    const int Size = 64;

    enum Shape { Gem, Coin, Scroll, Potion, Key, Chest, Star, Shield, Badge, Meadow, MeadowNight, Swords, Arrow, Portal }

    static readonly (string Location, Shape Shape, uint Rgb)[] Icons =
    [
        ("Items/ExpGem", Shape.Gem, 0x3FD46A),
        ("Items/BigExpGem", Shape.Gem, 0x2FC8C8),
        ("Items/Coin", Shape.Coin, 0xF2C230),
        ("Items/TowerToken", Shape.Coin, 0x4F8FE8),
        ("Items/SkillScroll", Shape.Scroll, 0xE8D9A8),
        ("Items/HealPotion", Shape.Potion, 0xE04848),
        ("Items/TowerKey", Shape.Key, 0xC8CDD6),
        ("Items/Chest", Shape.Chest, 0x9A6232),
        ("Items/Star", Shape.Star, 0xFFE14A),
        ("Items/Armor", Shape.Shield, 0x8C96A8),
        ("Stages/Meadow", Shape.Meadow, 0x7FC95A),
        ("Stages/MeadowNight", Shape.MeadowNight, 0x3A5A8C),
        ("Skills/SwordSlash", Shape.Badge, 0xC8CDD6),
        ("Skills/DashStrike", Shape.Badge, 0xE8A040),
        ("Skills/EarthRift", Shape.Badge, 0x9A6232),
        ("Skills/FireOrb", Shape.Badge, 0xF06030),
        ("Skills/FlowerBlades", Shape.Badge, 0xE870B8),
        ("Skills/FrostNova", Shape.Badge, 0x70C8F0),
        ("Skills/Meteor", Shape.Badge, 0xC03828),
        ("Skills/Valor", Shape.Badge, 0xF2C230),
        ("Skills/WingGale", Shape.Badge, 0xA8E8D0),
        ("Skills/CallWolf", Shape.Badge, 0x8C96A8),
        ("Skills/SpiritGuardian", Shape.Badge, 0x8878E8),
        ("Skills/Might", Shape.Badge, 0xD04040),
        ("Buffs/Burn", Shape.Badge, 0xF06030),
        ("Buffs/Chill", Shape.Badge, 0x70C8F0),
        ("Buffs/Might", Shape.Badge, 0xD04040),
        ("Buffs/Regeneration", Shape.Badge, 0x3FD46A),
        ("Buffs/Frozen", Shape.Badge, 0xB8E8FF),
        ("Buffs/ReviveGuard", Shape.Badge, 0xF2C230),
        ("Buffs/Shield", Shape.Shield, 0x4F8FE8),
        ("Buffs/BattleFury", Shape.Badge, 0xE04830),
        ("Buffs/ChainLightning", Shape.Badge, 0x60A0FF),
        ("Buffs/Charm", Shape.Badge, 0xF080C0),
        ("Buffs/Confuse", Shape.Badge, 0xB070E0),
        ("Buffs/DeathCall", Shape.Badge, 0x504060),
        ("Buffs/FlowerBlades", Shape.Badge, 0xE870B8),
        ("Buffs/Grounded", Shape.Badge, 0x8A7050),
        ("Buffs/MaterialSwap", Shape.Badge, 0x70B8B0),
        ("Buffs/Phase", Shape.Badge, 0xA0A8F0),
        ("Buffs/PotionHeal", Shape.Potion, 0x50D070),
        ("Buffs/PrismFan", Shape.Badge, 0xE0E070),
        ("Buffs/Pull", Shape.Badge, 0x7080A0),
        ("Buffs/SkyArrows", Shape.Badge, 0x88C8F8),
        ("Buffs/Stay", Shape.Badge, 0xA0A0A0),
        ("Buffs/Stun", Shape.Star, 0xF0D040),
        ("Buffs/TowerTalent", Shape.Shield, 0xC89040),
        ("Buffs/Warmth", Shape.Badge, 0xF09848),
        ("Warning/BossIcon", Shape.Star, 0xE03030),
        ("Warning/BaseIcon", Shape.Shield, 0xE04040),
        ("Warning/CrystalIcon", Shape.Gem, 0x70C8F0),
        ("Hud/Interact", Shape.Badge, 0xF2C230),
        ("Scene/Ambush", Shape.Swords, 0xE85A48),
        ("Scene/Guide", Shape.Arrow, 0x58C8F0),
        ("Scene/Warp", Shape.Portal, 0xB078F0),
    ];

    /// <summary>The locations of the generated icons, below <see cref="Folder"/>.</summary>
    public static IEnumerable<string> Locations => Icons.Select(static i => i.Location);

    /// <summary>The PNG of one icon by its location below <see cref="Folder"/>.</summary>
    public static byte[] Render(string location)
    {
        var icon = Icons.First(i => i.Location == location);
        return Draw(icon.Shape, icon.Rgb, location);
    }

    /// <summary>Writes every icon into the content folder, rewriting only what changed.</summary>
    public static void Write(string contentRoot, TextWriter? log = null)
    {
        foreach (var (location, shape, rgb) in Icons)
        {
            var full = Path.Combine(contentRoot, Folder + location + ".png");
            if (WriteIfChanged(full, Draw(shape, rgb, location))) log?.WriteLine("Drew " + Folder + location + ".png");
        }
    }

    static byte[] Draw(Shape shape, uint rgb, string location)
    {
        var colour = new Vector3(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
        // Each badge carries one of a few marks, chosen by its name, so neighbouring icons differ by more than colour.
        int mark = (int)(Hash(location) % 4);
        // A skill's badge carries a picture of what the skill does.
        string name = location[(location.LastIndexOf('/') + 1)..];
        Func<float, float, float>? glyph = location.StartsWith("Skills/", StringComparison.Ordinal) && SkillGlyphs.Has(name)
            ? (x, y) => SkillGlyphs.Glyph(name, x, y) ?? 0f
            : null;
        return Png((x, y) => Pixel(shape, colour, mark, glyph, x, y), Size);
    }

    static Vector4 Pixel(Shape shape, Vector3 colour, int mark, Func<float, float, float>? glyph, float x, float y)
    {
        if (shape is Shape.Meadow or Shape.MeadowNight) return Landscape(shape == Shape.MeadowNight, x, y);
        float inside = Inside(shape, x, y);
        float alpha = Smooth(inside * 30f);
        if (alpha <= 0f) return Vector4.Zero;
        // Light from the top left, a dark rim along the outline.
        float light = 0.75f + 0.35f * (-x - y) * 0.5f;
        float rim = Smooth(1f - inside * 14f);
        var c = colour * light * (1f - 0.45f * rim);
        if (shape == Shape.Badge && glyph is not null) c = Vector3.Lerp(c, Vector3.One, 0.85f * glyph(x, y));
        else if (shape == Shape.Badge && Mark(mark, x, y)) c = Vector3.Lerp(c, Vector3.One, 0.8f);
        if (shape == Shape.Coin && MathF.Abs(TextureSynth.Radius(x, y) - 0.55f) < 0.06f) c *= 0.7f;
        return new Vector4(Vector3.Clamp(c, Vector3.Zero, Vector3.One), alpha);
    }

    /// <summary>The distance inside the shape's outline (negative outside), roughly in image units.</summary>
    static float Inside(Shape shape, float x, float y)
    {
        float r = TextureSynth.Radius(x, y);
        switch (shape)
        {
            case Shape.Gem: return (0.85f - MathF.Abs(x) * 1.2f - MathF.Abs(y)) * 0.6f;
            case Shape.Coin: return 0.8f - r;
            case Shape.Scroll: return MathF.Min(0.55f - MathF.Abs(x), 0.8f - MathF.Abs(y));
            case Shape.Potion:
                return MathF.Max(0.6f - TextureSynth.Radius(x, y - 0.25f), MathF.Min(0.18f - MathF.Abs(x), 0.75f - MathF.Abs(y + 0.35f)));
            case Shape.Key:
                return MathF.Max(MathF.Min(0.35f - TextureSynth.Radius(x, y + 0.45f), TextureSynth.Radius(x, y + 0.45f) - 0.12f),
                    MathF.Min(0.1f - MathF.Abs(x), 0.5f - MathF.Abs(y - 0.35f)));
            case Shape.Chest: return MathF.Min(0.8f - MathF.Abs(x), 0.6f - MathF.Abs(y - 0.1f));
            case Shape.Star:
            {
                float angle = MathF.Atan2(x, -y);
                float edge = 0.45f + 0.4f * MathF.Pow(MathF.Abs(MathF.Cos(angle * 2.5f)), 3f);
                return (edge - r) * 0.7f;
            }
            case Shape.Shield: return MathF.Min(0.7f - MathF.Abs(x), y < 0.1f ? 0.75f - MathF.Abs(y) : (0.85f - y) - MathF.Abs(x) * 0.9f);
            // Two crossed blades, tips up, each with a guard across it near the hilt.
            case Shape.Swords:
            {
                float blades = MathF.Min(MathF.Max(0.12f - MathF.Abs(x - y) * 0.707f, 0.12f - MathF.Abs(x + y) * 0.707f), 0.88f - r);
                float guardA = MathF.Min(0.08f - MathF.Abs(x + y - 0.84f) * 0.707f, 0.26f - MathF.Abs(x - y) * 0.707f);
                float guardB = MathF.Min(0.08f - MathF.Abs(y - x - 0.84f) * 0.707f, 0.26f - MathF.Abs(x + y) * 0.707f);
                return MathF.Max(blades, MathF.Max(guardA, guardB));
            }
            // An arrow pointing up: a head over a shaft.
            case Shape.Arrow:
                return MathF.Max(MathF.Min((y + 0.85f) * 0.9f - MathF.Abs(x), -0.05f - y) * 0.75f, MathF.Min(0.17f - MathF.Abs(x), MathF.Min(y + 0.1f, 0.85f - y)));
            // A ring with a bright core.
            case Shape.Portal: return MathF.Max(0.16f - MathF.Abs(r - 0.62f), 0.2f - r);
            default: return 0.85f - r;
        }
    }

    /// <summary>A badge's light mark: a ring, a bar, a cross or a dot.</summary>
    static bool Mark(int mark, float x, float y) => mark switch
    {
        0 => MathF.Abs(TextureSynth.Radius(x, y) - 0.4f) < 0.09f,
        1 => MathF.Abs(x + y) < 0.14f && TextureSynth.Radius(x, y) < 0.55f,
        2 => (MathF.Abs(x) < 0.1f || MathF.Abs(y) < 0.1f) && TextureSynth.Radius(x, y) < 0.5f,
        _ => TextureSynth.Radius(x, y) < 0.28f,
    };

    /// <summary>A rounded stage picture: sky, a hill, the crystal's spark.</summary>
    static Vector4 Landscape(bool night, float x, float y)
    {
        float corner = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        if (corner > 0.95f) return Vector4.Zero;
        var sky = night ? new Vector3(0.1f, 0.14f, 0.3f) : new Vector3(0.55f, 0.78f, 0.95f);
        var grass = night ? new Vector3(0.16f, 0.32f, 0.22f) : new Vector3(0.42f, 0.72f, 0.3f);
        float hill = 0.15f + 0.18f * MathF.Cos(x * 2.2f);
        var c = y > hill ? grass * (1f - 0.3f * (y - hill)) : sky * (0.8f + 0.2f * (y + 1f));
        if (TextureSynth.Radius(x - 0.5f, y + 0.55f) < 0.16f) c = night ? new Vector3(0.95f, 0.95f, 0.8f) : new Vector3(1f, 0.92f, 0.5f);
        if (MathF.Abs(x) * 2.5f + MathF.Abs(y - 0.05f) < 0.22f) c = new Vector3(0.6f, 0.85f, 1f);
        return new Vector4(c, 1f);
    }

    static uint Hash(string text)
    {
        uint h = 2166136261u;
        foreach (char ch in text) h = unchecked((h ^ ch) * 16777619u);
        return h;
    }
}
