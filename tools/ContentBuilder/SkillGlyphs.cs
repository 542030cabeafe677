using static ContentBuilder.TextureSynth;

namespace ContentBuilder;

/// <summary>
/// The light mark drawn on each skill's badge, a small picture of what the skill does (a blade for the slash, a paw
/// for the wolf, a snowflake for the frost): coverage 0..1 at a point of -1..1 on both axes, y down.
/// </summary>
public static class SkillGlyphs
{
    const float Edge = 40f;

    public static bool Has(string skill) => Glyph(skill, 0f, 0f) is not null;

    /// <summary>The mark's coverage; null for a skill without a picture of its own.</summary>
    public static float? Glyph(string skill, float x, float y) => skill switch
    {
        "SwordSlash" => Max(Line(x, y, -0.45f, 0.45f, 0.42f, -0.42f, 0.09f), Line(x, y, -0.5f, 0.22f, -0.22f, 0.5f, 0.07f)),
        "DashStrike" => Max(Arrow(x, y, 0.3f, 0f), Line(x, y, -0.62f, -0.3f, -0.22f, -0.3f, 0.05f), Line(x, y, -0.62f, 0.3f, -0.22f, 0.3f, 0.05f)),
        "EarthRift" => Max(Line(x, y, -0.1f, -0.6f, 0.12f, -0.2f, 0.07f), Line(x, y, 0.12f, -0.2f, -0.12f, 0.15f, 0.07f), Line(x, y, -0.12f, 0.15f, 0.1f, 0.6f, 0.07f)),
        "FireOrb" => Flame(x, y),
        "FlowerBlades" => Petals(x, y, 5, 0.55f),
        "FrostNova" => Snowflake(x, y),
        "Meteor" => Max(Disc(x, y, -0.18f, 0.18f, 0.28f), Line(x, y, 0.05f, -0.05f, 0.55f, -0.55f, 0.08f), Line(x, y, 0.2f, 0.2f, 0.55f, -0.15f, 0.05f)),
        "Valor" => Rays(x, y, 8, 0.22f, 0.6f),
        "WingGale" => Max(Arc(x, y, -0.2f, 0.1f, 0.45f, 0.07f), Arc(x, y, -0.05f, 0.1f, 0.3f, 0.07f), Arc(x, y, 0.1f, 0.1f, 0.15f, 0.07f)),
        "CallWolf" => Paw(x, y),
        "SpiritGuardian" => Max(Arc(-x, y, 0.2f, 0f, 0.5f, 0.07f), Line(x, y, -0.2f, -0.5f, -0.2f, 0.5f, 0.03f), Arrow(x, y, 0.5f, 0f)),
        "Might" => Max(Arrow(x, y, 0f, 0f, up: true), Line(x, y, 0f, -0.1f, 0f, 0.6f, 0.1f)),
        _ => null,
    };

    static float Max(float a, float b) => MathF.Max(a, b);

    static float Max(float a, float b, float c) => MathF.Max(a, MathF.Max(b, c));

    static float Cover(float distance, float width) => Smooth((width - distance) * Edge);

    /// <summary>A stroke of half-width w from (ax, ay) to (bx, by).</summary>
    static float Line(float x, float y, float ax, float ay, float bx, float by, float w)
    {
        float dx = bx - ax, dy = by - ay;
        float t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        return Cover(Radius(x - ax - t * dx, y - ay - t * dy), w);
    }

    static float Disc(float x, float y, float cx, float cy, float r) => Cover(Radius(x - cx, y - cy) - r, 0f);

    /// <summary>The left half of a ring around (cx, cy).</summary>
    static float Arc(float x, float y, float cx, float cy, float r, float w) =>
        x > cx ? 0f : Cover(MathF.Abs(Radius(x - cx, y - cy) - r), w);

    /// <summary>A triangle head pointing right (or up) at (tipX, tipY) offset.</summary>
    static float Arrow(float x, float y, float cx, float cy, bool up = false)
    {
        if (up) (x, y) = (-y, x);
        float u = x - cx, v = y - cy;
        float inside = MathF.Min(u + 0.35f, 0.35f * 1.2f - u * 1.2f - MathF.Abs(v) * 1.5f + 0.08f);
        return u < -0.05f ? Line(x, y, cx - 0.6f, cy, cx, cy, 0.09f) : Smooth(inside * Edge);
    }

    /// <summary>A drop of fire pointing up, with a darker heart.</summary>
    static float Flame(float x, float y)
    {
        float body = Disc(x, y, 0f, 0.22f, 0.36f);
        float tip = y < 0.22f && y > -0.62f ? Smooth((0.36f * (y + 0.62f) / 0.84f - MathF.Abs(x)) * Edge) : 0f;
        float heart = Disc(x, y, 0f, 0.3f, 0.14f);
        return MathF.Max(body, tip) * (1f - 0.6f * heart);
    }

    static float Petals(float x, float y, int count, float length)
    {
        float r = Radius(x, y);
        float angle = MathF.Atan2(y, x);
        float edge = length * MathF.Abs(MathF.Cos(angle * count * 0.5f));
        return MathF.Max(Cover(r - edge, 0f), Disc(x, y, 0f, 0f, 0.12f));
    }

    static float Rays(float x, float y, int count, float inner, float outer)
    {
        float best = Disc(x, y, 0f, 0f, inner);
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            best = MathF.Max(best, Line(x, y, MathF.Cos(a) * inner, MathF.Sin(a) * inner, MathF.Cos(a) * outer, MathF.Sin(a) * outer, 0.06f));
        }
        return best;
    }

    static float Snowflake(float x, float y)
    {
        float best = 0f;
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            float cx = MathF.Cos(a), cy = MathF.Sin(a);
            best = MathF.Max(best, Line(x, y, 0f, 0f, cx * 0.6f, cy * 0.6f, 0.05f));
            float bx = cx * 0.38f, by = cy * 0.38f;
            best = MathF.Max(best, Line(x, y, bx, by, bx + MathF.Cos(a + 0.8f) * 0.18f, by + MathF.Sin(a + 0.8f) * 0.18f, 0.04f));
            best = MathF.Max(best, Line(x, y, bx, by, bx + MathF.Cos(a - 0.8f) * 0.18f, by + MathF.Sin(a - 0.8f) * 0.18f, 0.04f));
        }
        return best;
    }

    static float Paw(float x, float y)
    {
        float pad = Cover(Radius((x) / 1.25f, y - 0.22f) - 0.22f, 0f);
        float toes = MathF.Max(MathF.Max(Disc(x, y, -0.38f, -0.08f, 0.11f), Disc(x, y, -0.14f, -0.3f, 0.11f)),
            MathF.Max(Disc(x, y, 0.14f, -0.3f, 0.11f), Disc(x, y, 0.38f, -0.08f, 0.11f)));
        return MathF.Max(pad, toes);
    }
}
