/*
 * Converts one colour between RGB and HSV, splitting the hue circle into six sectors. FromRgb
 * finds the sector from the largest channel, and ToRgb rebuilds the channels from the sector and
 * the position within it. FromRgb does not clamp its input, while ToRgb clamps s and v and wraps
 * h.
 */
namespace Engine.Mathematics;

/// <summary>Conversions between RGB and hue, saturation, value, all in [0, 1].</summary>
static class Hsv
{
    public static void FromRgb(float r, float g, float b, out float h, out float s, out float v)
    {
        float max = MathF.Max(MathF.Max(r, g), b);
        float min = MathF.Min(MathF.Min(r, g), b);
        float delta = max - min;
        v = max;
        s = max > 0f ? delta / max : 0f;
        // Greys have no hue, and returning here also avoids dividing by zero below.
        if (delta <= 0f)
        {
            h = 0f;
            return;
        }
        float sector;
        if (max == r) sector = (g - b) / delta;
        else if (max == g) sector = 2f + (b - r) / delta;
        else sector = 4f + (r - g) / delta;
        h = sector / 6f;
        // Reds leaning to blue come out negative: (1, 0, 0.5) gives sector -0.5, so h goes from
        // -0.083 to 0.917.
        if (h < 0f) h += 1f;
        if (h >= 1f) h -= 1f;
    }

    public static void ToRgb(float h, float s, float v, out float r, out float g, out float b)
    {
        s = Mathf.Clamp01(s);
        v = Mathf.Clamp01(v);
        if (s <= 0f)
        {
            r = g = b = v;
            return;
        }
        // Only the fraction of h counts. For h = 0.25, s = v = 1: h6 = 1.5, sector 1, f = 0.5,
        // giving (0.5, 1, 0).
        float h6 = (h - MathF.Floor(h)) * 6f;
        int sector = (int)MathF.Floor(h6);
        float f = h6 - sector;
        float p = v * (1f - s);
        float q = v * (1f - s * f);
        float t = v * (1f - s * (1f - f));
        switch (sector)
        {
            case 0: r = v; g = t; b = p; break;
            case 1: r = q; g = v; b = p; break;
            case 2: r = p; g = v; b = t; break;
            case 3: r = p; g = q; b = v; break;
            case 4: r = t; g = p; b = v; break;
            default: r = v; g = p; b = q; break;
        }
    }
}
