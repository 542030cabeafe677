using System.Numerics;
using Engine;
using Engine.Backends.Raylib;
using Engine.Mathematics;

namespace Velmora.Tests.Window;

/// <summary>Checks of what a screenshot shows at given points.</summary>
public static class ScreenAssert
{
    /// <summary>The pixel at a screen point (pixels from the lower-left corner), rounded down.</summary>
    public static Color32 At(ScreenImage shot, Vector3 screenPoint) => shot.GetPixel((int)screenPoint.X, (int)screenPoint.Y);

    /// <summary>The pixel is within tolerance of expected in every colour channel.</summary>
    public static void Near(Color32 expected, Color32 actual, int tolerance = 2, string? what = null)
    {
        bool near = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(near, (what ?? "pixel") + ": expected " + expected + ", saw " + actual);
    }

    /// <summary>The pixel has the hue of colour: each channel is the same fraction (the surface shading) of the colour's, within tolerance.</summary>
    public static void Shaded(Color colour, Color32 actual, string what)
    {
        Color32 full = colour;
        int strongest = Math.Max(full.R, Math.Max(full.G, full.B));
        int seen = full.R == strongest ? actual.R : full.G == strongest ? actual.G : actual.B;
        float shade = seen / (float)strongest;
        Assert.True(shade is > 0.5f and <= 1.01f, what + ": shade " + shade + " of " + full + " in " + actual);
        var expected = new Color32((byte)(full.R * shade), (byte)(full.G * shade), (byte)(full.B * shade), 255);
        Near(expected, actual, 6, what);
    }
}
