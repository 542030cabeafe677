using System.Numerics;

namespace Engine.Mathematics;

/// <summary>A colour of four floats, red, green, blue and alpha, each normally in [0, 1].</summary>
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    public float A;

    public Color(float r, float g, float b, float a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    /// <summary>An opaque colour.</summary>
    public Color(float r, float g, float b) : this(r, g, b, 1f)
    {
    }

    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    /// <summary>Transparent black.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    /// <summary>The engine's warm yellow (255, 235, 4).</summary>
    public static Color Yellow => new(1f, 235f / 255f, 4f / 255f, 1f);
    public static Color Cyan => new(0f, 1f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color Grey => Gray;

    /// <summary>Perceived brightness: 0.299 R + 0.587 G + 0.114 B.</summary>
    public readonly float Grayscale => 0.299f * R + 0.587f * G + 0.114f * B;

    /// <summary>The largest of R, G and B.</summary>
    public readonly float MaxColorComponent => MathF.Max(MathF.Max(R, G), B);

    /// <summary>This colour, taken as linear, in sRGB gamma space (alpha unchanged).</summary>
    public readonly Color Gamma => new(ColorSpaces.LinearToGamma(R), ColorSpaces.LinearToGamma(G), ColorSpaces.LinearToGamma(B), A);

    /// <summary>This colour, taken as sRGB gamma, in linear space (alpha unchanged).</summary>
    public readonly Color Linear => new(ColorSpaces.GammaToLinear(R), ColorSpaces.GammaToLinear(G), ColorSpaces.GammaToLinear(B), A);

    /// <summary>This colour with another alpha.</summary>
    public readonly Color WithAlpha(float alpha) => new(R, G, B, alpha);

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Hue, saturation and value of the colour, each in [0, 1].</summary>
    public readonly void ToHsv(out float h, out float s, out float v) => Hsv.FromRgb(R, G, B, out h, out s, out v);

    /// <summary>The opaque colour of a hue, saturation and value in [0, 1] (hue wraps round).</summary>
    public static Color FromHsv(float h, float s, float v)
    {
        Hsv.ToRgb(h, s, v, out float r, out float g, out float b);
        return new Color(r, g, b, 1f);
    }

    /// <summary>Reads "#rgb", "#rgba", "#rrggbb", "#rrggbbaa" or a colour name; on failure gives transparent black.</summary>
    public static bool TryParseHtml(ReadOnlySpan<char> text, out Color color)
    {
        if (HtmlColors.TryParse(text, out Color32 parsed))
        {
            color = parsed;
            return true;
        }
        color = default;
        return false;
    }

    /// <summary>"RRGGBB" in upper-case hexadecimal, without a hash sign.</summary>
    public readonly string ToHtmlRgb() => HtmlColors.Format((Color32)this, false);

    /// <summary>"RRGGBBAA" in upper-case hexadecimal, without a hash sign.</summary>
    public readonly string ToHtmlRgba() => HtmlColors.Format((Color32)this, true);

    /// <summary>True when every channel differs by at most tolerance.</summary>
    public static bool Approximately(Color a, Color b, float tolerance = 1E-05f) =>
        MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance &&
        MathF.Abs(a.B - b.B) <= tolerance && MathF.Abs(a.A - b.A) <= tolerance;

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    /// <summary>Channel-wise product (tinting).</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float f) => new(a.R * f, a.G * f, a.B * f, a.A * f);
    public static Color operator *(float f, Color a) => new(a.R * f, a.G * f, a.B * f, a.A * f);
    public static Color operator /(Color a, float f) => new(a.R / f, a.G / f, a.B / f, a.A / f);

    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    public static implicit operator Vector4(Color c) => new(c.R, c.G, c.B, c.A);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public readonly bool Equals(Color other) => R.Equals(other.R) && G.Equals(other.G) && B.Equals(other.B) && A.Equals(other.A);
    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override readonly string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"RGBA({R:F3}, {G:F3}, {B:F3}, {A:F3})");
}
