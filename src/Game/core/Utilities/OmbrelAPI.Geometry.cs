using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Mathematics;

/// <summary>Geometry and scene utilities that need the engine. The ground is the x-z plane, y up; angles in degrees.</summary>
public static partial class OmbrelAPI
{
    /// <summary>The distance on the ground plane; heights are ignored.</summary>
    public static float DistanceXZ(Vector3 a, Vector3 b) => MathF.Sqrt(DistanceXZSquare(a, b));

    public static float DistanceXZSquare(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    public static float Distance(Vector3 a, Vector3 b) => MathF.Sqrt(DistanceSquare(a, b));

    public static float DistanceSquare(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dy = a.Y - b.Y;
        float dz = a.Z - b.Z;
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>True when the dot product is at least minCos; pass unit vectors to compare a cosine.</summary>
    public static bool GetVectoe3IsSameDirection(Vector3 vector1, Vector3 vector2, float minCos = 0f) =>
        Vector3.Dot(vector1, vector2) >= minCos;

    /// <summary>position turned about center by angle degrees around axis.</summary>
    public static Vector3 RotateRound(Vector3 position, Vector3 center, Vector3 axis, float angle) =>
        center + Vector3.Transform(position - center, Rotations.AngleAxis(angle, axis));

    /// <summary>A random point on the ground plane around pos, between 0.4 x range and range away (pos itself when the drawn direction is zero).</summary>
    public static Vector3 GetRandomCirclePos(Vector3 pos, float range)
    {
        float x = PureAPI.GetRandom(-1f, 1f);
        float z = PureAPI.GetRandom(-1f, 1f);
        Vector3 direction = Vectors.Normalize(new Vector3(x, 0f, z));
        float distance = PureAPI.GetRandom(0.4f * range, range);
        return pos + direction * distance;
    }

    /// <summary>Draws nothing.</summary>
    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0.3f)
    {
    }

    /// <summary>
    /// The vector written as "(x,y,z)": the brackets are dropped and the first three numbers read (invariant culture).
    /// Zero for an absent or empty text; malformed text logs an error and gives zero.
    /// </summary>
    public static Vector3 ParseVector3String(string? posString)
    {
        if (string.IsNullOrEmpty(posString)) return Vector3.Zero;
        if (posString.Length >= 2)
        {
            string[] parts = posString[1..^1].Split(',');
            if (parts.Length >= 3 && TryParseNumber(parts[0], out float x) && TryParseNumber(parts[1], out float y)
                && TryParseNumber(parts[2], out float z))
            {
                return new Vector3(x, y, z);
            }
        }
        Log.Error("ParseVector3String Error: " + posString);
        return Vector3.Zero;
    }

    static bool TryParseNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
}
