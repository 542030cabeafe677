using System.Numerics;

namespace Orvel;

/// <summary>
/// Single-precision helpers: tolerant comparison, remapping, jump speed, matrix products and the vertex
/// generators of the shape drawers. Matrices are row-vector (<c>v * M</c>); "transform" treats a vector
/// as a point and divides by w.
/// </summary>
public static class MathUtility
{
    public const float FEpsilon = 1e-6f;
    public const float PI = 3.14159274f;
    public const float PI2 = 6.28318548f;

    private const float TwoPi = 6.2831855f;
    private const float Deg2Rad = 0.017453292f;

    private static readonly int[] BoxSurfaceIndex =
    [
        0, 1, 2, 3, // top, y+
        4, 5, 6, 7, // bottom, y-
        2, 6, 5, 3, // x-
        0, 4, 7, 1, // x+
        1, 7, 6, 2, // z-
        0, 3, 5, 4, // z+
    ];

    public static bool FEqual(float left, float right) => MathF.Abs(left - right) < FEpsilon;

    public static bool FEqualZero(float v) => MathF.Abs(v) < FEpsilon;

    public static bool FEqualZero(Vector2 v) => FEqualZero(v.X) && FEqualZero(v.Y);

    public static bool FEqualZero(Vector3 v) => FEqualZero(v.X) && FEqualZero(v.Y) && FEqualZero(v.Z);

    public static float FFixed(float v) => MathF.Abs(v) < FEpsilon ? 0f : v;

    public static Vector2 FFixedV2(Vector2 v) => new(FFixed(v.X), FFixed(v.Y));

    public static Vector3 FFixedV3(Vector3 v) => new(FFixed(v.X), FFixed(v.Y), FFixed(v.Z));

    public static Vector4 FFixedV4(Vector4 v) => new(FFixed(v.X), FFixed(v.Y), FFixed(v.Z), FFixed(v.W));

    public static float Remap(float value, float fromMin, float fromMax, float toMin, float toMax) =>
        toMin + (toMax - toMin) * Clamp01((value - fromMin) / (fromMax - fromMin));

    public static int Remap(int value, int fromMin, int fromMax, int toMin, int toMax) =>
        toMin + (int)MathF.Round(Clamp01((float)(value - fromMin) / (fromMax - fromMin)) * (toMax - toMin));

    public static float Remap01(float value, float fromMin, float fromMax) =>
        Clamp01((value - fromMin) / (fromMax - fromMin));

    /// <summary>0 or 1; a half gives 0.</summary>
    public static int Remap01(int value, int fromMin, int fromMax) =>
        (int)MathF.Round(Clamp01((float)(value - fromMin) / (fromMax - fromMin)));

    /// <summary>The take-off speed that reaches <paramref name="height"/> under gravity of either sign.</summary>
    public static float JumpSpeed(float gravity, float height) => MathF.Sqrt(2f * MathF.Abs(gravity) * height);

    /// <summary>One matrix that applies matrices[0] first, then matrices[1], and so on.</summary>
    public static Matrix4x4 CombineMatrix4x4(params Matrix4x4[]? matrices)
    {
        if (matrices is null || matrices.Length == 0)
            return Matrix4x4.Identity;
        var result = matrices[^1];
        for (int i = matrices.Length - 2; i >= 0; i--)
            result = matrices[i] * result;
        return result;
    }

    /// <summary>The six faces of a box as quads of corner indices (top, bottom, x-, x+, z-, z+).</summary>
    public static int[] GetBoxSurfaceIndex() => (int[])BoxSurfaceIndex.Clone();

    public static Vector3[] CalcBoxVertex(Vector3 size)
    {
        var h = size / 2f;
        return
        [
            new(h.X, h.Y, h.Z),
            new(h.X, h.Y, -h.Z),
            new(-h.X, h.Y, -h.Z),
            new(-h.X, h.Y, h.Z),
            new(h.X, -h.Y, h.Z),
            new(-h.X, -h.Y, h.Z),
            new(-h.X, -h.Y, -h.Z),
            new(h.X, -h.Y, -h.Z),
        ];
    }

    public static Vector3[] CalcBoxVertex(Vector3 size, Quaternion rotation)
    {
        var corners = CalcBoxVertex(size);
        for (int i = 0; i < corners.Length; i++)
            corners[i] = Vector3.Transform(corners[i], rotation);
        return corners;
    }

    public static Vector3[] CalcBoxVertex(Vector3 size, Matrix4x4 matrix) => TransformAll(CalcBoxVertex(size), matrix);

    public static Vector3[] CalcBoxVertex(Vector3 size, Matrix4x4 matrix, Quaternion rotation) =>
        TransformAll(CalcBoxVertex(size, rotation), matrix);

    public static Vector3[] CalcRectVertex(Vector2 size, Matrix4x4 matrix)
    {
        float w = size.X / 2f;
        float h = size.Y / 2f;
        return TransformAll([new(-w, h, 0f), new(w, h, 0f), new(w, -h, 0f), new(-w, -h, 0f)], matrix);
    }

    /// <summary>A clockwise circle in the xy plane from (radius, 0, 0), not closed by a repeated point.</summary>
    public static Vector3[] CalcCircleVertex(float radius, Matrix4x4 matrix, int subdivide = 30)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subdivide);
        var points = new Vector3[subdivide];
        float step = TwoPi / subdivide;
        for (int i = 0; i < subdivide; i++)
            points[i] = TransformPoint(matrix, OnCircle(radius, TwoPi - i * step));
        return points;
    }

    /// <summary>
    /// An arc in the xy plane spanning <paramref name="angle"/> degrees centred on the direction
    /// <paramref name="rotation"/>, from its clockwise end; the centre is appended when asked.
    /// </summary>
    public static Vector3[] CalcArcVertex(float radius, float angle, float rotation, Matrix4x4 matrix,
        bool hasCenter = true, int subdivide = 30)
    {
        if (angle <= 0f)
            return [];
        angle %= 360f;
        rotation %= 360f;
        float arc = angle * Deg2Rad;
        int count = (int)(arc / TwoPi * subdivide);
        if (count <= 0)
            count = 3;

        var points = new Vector3[count + 1 + (hasCenter ? 1 : 0)];
        float start = rotation * Deg2Rad - arc / 2f;
        float step = arc / count;
        for (int i = 0; i <= count; i++)
            points[i] = TransformPoint(matrix, OnCircle(radius, start + i * step));
        if (hasCenter)
            points[^1] = TransformPoint(matrix, Vector3.Zero);
        return points;
    }

    /// <summary>A capsule outline in the xy plane: the top half circle, then the bottom one.</summary>
    public static Vector3[] CalcCapsuleVertex2D(float height, float radius, Matrix4x4 matrix, int subdivide = 30)
    {
        float straightHalf = (MathF.Max(height, 2f * radius) - 2f * radius) / 2f;
        var top = CalcArcVertex(radius, 180f, 90f, Matrix4x4.CreateTranslation(0f, straightHalf, 0f) * matrix, false, subdivide);
        var bottom = CalcArcVertex(radius, 180f, -90f, Matrix4x4.CreateTranslation(0f, -straightHalf, 0f) * matrix, false, subdivide);
        return ArrayUtility.Combine(top, bottom);
    }

    /// <summary>The line path of a vertical fan (a sector prism) of <paramref name="fanAngle"/> degrees about forward.</summary>
    public static Vector3[] CalcArcVertex3D(float radius, float height, float fanAngle, Matrix4x4 matrix)
    {
        float r = radius > 0f ? radius : 0.01f;
        float hh = height > 0f ? height / 2f : 0.005f;
        float fan = Math.Clamp(fanAngle, 1f, 360f);
        int count = (int)MathF.Ceiling(fan / 2f);

        var points = new Vector3[3 * count + 2];
        var bottomCentre = new Vector3(0f, -hh, 0f);
        var topCentre = new Vector3(0f, hh, 0f);
        points[0] = bottomCentre;
        for (int i = 0; i < count; i++)
        {
            float a = count > 1 ? -fan / 2f + i * fan / (count - 1) : -fan / 2f;
            var rim = AboutVertical(r, a, -hh);
            points[3 * i + 1] = rim;
            points[3 * i + 2] = rim with { Y = hh };
            points[3 * i + 3] = i % 2 == 0 ? topCentre : bottomCentre;
        }
        points[^1] = topCentre;
        return TransformAll(points, matrix);
    }

    /// <summary>
    /// The line path of a ring prism in 60 steps of -6 degrees about the vertical axis: for the inner and then
    /// the outer radius, the wall (bottom and top point per step), then the bottom ring and the top ring (61 points each).
    /// </summary>
    public static Vector3[] CalcAnnulusVertex(float innerRadius, float outterRadius, float height, Matrix4x4 matrix)
    {
        const int steps = 60;
        var points = new Vector3[8 * steps + 4];
        float half = height / 2f;
        int next = 0;
        foreach (float radius in (ReadOnlySpan<float>)[innerRadius, outterRadius])
        {
            for (int j = 0; j < steps; j++)
            {
                points[next++] = AboutVertical(radius, -6f * j, -half);
                points[next++] = AboutVertical(radius, -6f * j, half);
            }
            for (int j = 0; j <= steps; j++)
                points[next++] = AboutVertical(radius, -6f * (j % steps), -half);
            for (int j = 0; j <= steps; j++)
                points[next++] = AboutVertical(radius, -6f * (j % steps), half);
        }
        return TransformAll(points, matrix);
    }

    /// <summary>The point (x, y, z, 1) times the matrix, divided by the resulting w.</summary>
    internal static Vector3 TransformPoint(Matrix4x4 matrix, Vector3 point)
    {
        var v = Vector4.Transform(new Vector4(point, 1f), matrix);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }

    internal static Vector3[] TransformAll(Vector3[] points, Matrix4x4 matrix)
    {
        for (int i = 0; i < points.Length; i++)
            points[i] = TransformPoint(matrix, points[i]);
        return points;
    }

    private static Vector3 OnCircle(float radius, float radians) =>
        new(radius * (float)Math.Cos(radians), radius * (float)Math.Sin(radians), 0f);

    /// <summary>(0, y, radius) turned by degrees about the vertical axis: (r sin a, y, r cos a).</summary>
    private static Vector3 AboutVertical(float radius, float degrees, float y)
    {
        float radians = degrees * Deg2Rad;
        return new Vector3(radius * (float)Math.Sin(radians), y, radius * (float)Math.Cos(radians));
    }

    private static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;
}
