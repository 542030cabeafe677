/*
 * Converts engine colours to raylib bytes, rounding and clamping (0.5 gives 128, 1.5 gives 255),
 * or to unclamped vectors.
 */
using System.Numerics;

namespace Engine.Backends.Raylib;

internal static class ColorConversion
{
    public static RColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
