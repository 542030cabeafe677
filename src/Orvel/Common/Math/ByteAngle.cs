using System.Numerics;

namespace Orvel;

/// <summary>Headings packed into one byte: 180 steps of 2 degrees over [0, 360).</summary>
public static class ByteAngle
{
    public const float ByteAngleScale = 2f;

    private const double RadiansToDegrees = 180.0 / Math.PI;
    private const float Deg2Rad = 0.017453292f;

    public static byte AngleToByte(float angle)
    {
        float a = angle % 360f;
        if (a < 0f)
            a += 360f;
        if (a == 0f)
            return 0;
        return (byte)(int)(a / ByteAngleScale);
    }

    public static float ByteToAngle(byte value) => value * ByteAngleScale;

    /// <summary>The angle snapped down to a multiple of 2 in [0, 360).</summary>
    public static float FixedByteAngle(float angle) => AngleToByte(angle) * ByteAngleScale;

    /// <summary>The signed heading in (-180, 180] from forward to the ground-plane part of dir; positive toward +x.</summary>
    public static float AngleYFromDir(Vector3 dir)
    {
        if (MathF.Sqrt(dir.X * dir.X + dir.Z * dir.Z) < 1e-15f)
            return 0f;
        float angle = (float)(Math.Atan2(dir.X, dir.Z) * RadiansToDegrees);
        return angle <= -180f ? 180f : angle;
    }

    public static Vector3 AngleYToDir(float yAngle)
    {
        float radians = yAngle * Deg2Rad;
        return Vector3.Normalize(new Vector3((float)Math.Sin(radians), 0f, (float)Math.Cos(radians)));
    }

    public static byte ByteAngleYFromDir(Vector3 dir) => AngleToByte(AngleYFromDir(dir));

    public static float FixedByteAngleYFromDir(Vector3 dir) => AngleToByte(AngleYFromDir(dir)) * ByteAngleScale;
}
