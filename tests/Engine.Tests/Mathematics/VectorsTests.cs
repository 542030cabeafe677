/*
 * Covers the vector helpers for Vector3 and, where a test also calls them, the Vector2 overloads.
 * Much of it concerns input with no usable direction, such as zero, tiny or opposite vectors,
 * where a plain formula would divide by zero or lose its plane. Assert.Equal marks results that
 * must come back exactly, and Near allows for rounding. Signs of angles follow the same turning
 * sense as Rotations.AngleAxis, which one test checks directly.
 */
using System.Numerics;
using Engine.Mathematics;
using static Engine.Tests.Mathematics.MathAssert;

namespace Engine.Tests.Mathematics;

public class VectorsTests
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// The limit applies to the length, not to single components: (0, 0.000005, 0.000005) is about
    /// 0.000007 long and gives zero, while 0.00002 already gives a unit vector. Expected z is 0 in
    /// each row, so the same rows serve the 2D overload.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(0.000009f, 0, 0, 0, 0, 0)]
    [InlineData(0, 0.000005f, 0.000005f, 0, 0, 0)]
    [InlineData(0.00002f, 0, 0, 1, 0, 0)]
    [InlineData(3, 4, 0, 0.6f, 0.8f, 0)]
    [InlineData(0, -7, 0, 0, -1, 0)]
    public void Normalize_gives_zero_below_1e5(float x, float y, float z, float ex, float ey, float ez)
    {
        Near(V(ex, ey, ez), Vectors.Normalize(V(x, y, z)), 1E-06f);
        Near(new Vector2(ex, ey), Vectors.Normalize(new Vector2(x, y)), 1E-06f);
    }

    [Fact]
    public void Normalize_never_yields_NaN()
    {
        Vector3 result = Vectors.Normalize(Vector3.Zero);
        Assert.False(float.IsNaN(result.X));
    }

    /// <summary>
    /// Length plays no part, as the row with 5 shows. A zero vector has no direction, and its angle
    /// counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0, 90)]
    [InlineData(0, 0, 1, 0, 0, -1, 180)]
    [InlineData(0, 0, 1, 0, 0, 5, 0)]
    [InlineData(1, 0, 0, 1, 1, 0, 45)]
    [InlineData(0, 0, 0, 1, 0, 0, 0)]
    public void Angle_is_unsigned_degrees(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        Near(expected, Vectors.Angle(V(ax, ay, az), V(bx, by, bz)), 0.01f);
    }

    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0, 90)]
    [InlineData(0, 0, 1, -1, 0, 0, -90)]
    [InlineData(1, 0, 0, 0, 0, 1, -90)]
    [InlineData(0, 0, 1, 1, 0, 1, 45)]
    public void SignedAngle_about_up_is_positive_from_forward_to_right(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        Near(expected, Vectors.SignedAngle(V(ax, ay, az), V(bx, by, bz), Vector3.UnitY), 0.01f);
        // Flipping the axis looks at the same turn from the other side, so only the sign changes.
        Near(-expected, Vectors.SignedAngle(V(ax, ay, az), V(bx, by, bz), -Vector3.UnitY), 0.01f);
    }

    [Fact]
    public void SignedAngle_agrees_with_AngleAxis()
    {
        Vector3 axis = Vector3.Normalize(V(0.3f, 1, -0.2f));
        // The start must lie square to the axis. A vector leaning toward it would sweep a cone,
        // and the angle between start and end would be less than 70.
        Vector3 from = Vectors.ProjectOnPlane(V(0, 0, 1), axis);
        Vector3 to = Vector3.Transform(from, Rotations.AngleAxis(70, axis));
        Near(70f, Vectors.SignedAngle(from, to, axis), 0.01f);
    }

    [Fact]
    public void SignedAngle_in_2D_is_positive_counter_clockwise()
    {
        Near(90f, Vectors.SignedAngle(Vector2.UnitX, Vector2.UnitY), 0.01f);
        Near(-90f, Vectors.SignedAngle(Vector2.UnitY, Vector2.UnitX), 0.01f);
    }

    [Fact]
    public void MoveTowards_never_overshoots()
    {
        Vector3 target = V(3, 0, 4);
        // The target is exactly 5 away, so a step equal to the distance must already land on it.
        Assert.Equal(target, Vectors.MoveTowards(Vector3.Zero, target, 5f));
        Assert.Equal(target, Vectors.MoveTowards(Vector3.Zero, target, 100f));
        Near(V(0.6f, 0, 0.8f), Vectors.MoveTowards(Vector3.Zero, target, 1f));
        // The distance is zero, so there is no direction to divide out.
        Assert.Equal(target, Vectors.MoveTowards(target, target, 1f));
        Assert.Equal(new Vector2(3, 4), Vectors.MoveTowards(Vector2.Zero, new Vector2(3, 4), 6f));
        Near(new Vector2(0.6f, 0.8f), Vectors.MoveTowards(Vector2.Zero, new Vector2(3, 4), 1f));
    }

    [Fact]
    public void Lerp_clamps_and_LerpUnclamped_extrapolates()
    {
        Assert.Equal(V(10, 0, 0), Vectors.Lerp(Vector3.Zero, V(10, 0, 0), 2f));
        Assert.Equal(V(20, 0, 0), Vectors.LerpUnclamped(Vector3.Zero, V(10, 0, 0), 2f));
        Assert.Equal(new Vector2(5, 0), Vectors.Lerp(Vector2.Zero, new Vector2(10, 0), 0.5f));
    }

    /// <summary>
    /// Lengths 1 and 3 give 2 at the halfway point, 45 degrees from both ends. A straight blend
    /// would give (1.5, 0, 0.5), only about 1.58 long.
    /// </summary>
    [Fact]
    public void Slerp_turns_the_direction_and_lerps_the_length()
    {
        Vector3 half = Vectors.Slerp(V(0, 0, 1), V(3, 0, 0), 0.5f);
        Near(2f, half.Length());
        Near(45f, Vectors.Angle(V(0, 0, 1), half), 0.01f);
        Near(45f, Vectors.Angle(V(1, 0, 0), half), 0.01f);
        Near(V(3, 0, 0), Vectors.Slerp(V(0, 0, 1), V(3, 0, 0), 4f));
    }

    /// <summary>
    /// Opposite vectors do not fix a plane to turn in, so just the length and the zero z are
    /// checked. A straight blend would collapse to zero here.
    /// </summary>
    [Fact]
    public void Slerp_of_opposite_vectors_passes_square_to_them()
    {
        Vector3 half = Vectors.Slerp(V(0, 0, 1), V(0, 0, -1), 0.5f);
        Near(1f, half.Length());
        Near(0f, half.Z);
    }

    /// <summary>
    /// Zero has no direction to turn from, so the path is a straight line.
    /// </summary>
    [Fact]
    public void Slerp_from_zero_lerps()
    {
        Near(V(0, 0, 1), Vectors.Slerp(Vector3.Zero, V(0, 0, 2), 0.5f));
    }

    [Fact]
    public void Reflect_mirrors_off_the_plane()
    {
        Near(V(1, 1, 0), Vectors.Reflect(V(1, -1, 0), Vector3.UnitY));
        // The vector may point along the normal as well as against it; only the part along the
        // normal changes sign.
        Near(new Vector2(-2, 1), Vectors.Reflect(new Vector2(2, 1), Vector2.UnitX));
    }

    [Fact]
    public void ClampMagnitude_shortens_only_long_vectors()
    {
        Near(V(0.6f, 0.8f, 0), Vectors.ClampMagnitude(V(3, 4, 0), 1f));
        // At length 0.5 the vector is under the limit and must come back untouched, hence the
        // exact comparison.
        Assert.Equal(V(0.3f, 0.4f, 0), Vectors.ClampMagnitude(V(0.3f, 0.4f, 0), 1f));
        Near(new Vector2(0.6f, 0.8f), Vectors.ClampMagnitude(new Vector2(3, 4), 1f));
    }

    [Fact]
    public void Project_and_ProjectOnPlane_split_the_vector()
    {
        Vector3 v = V(1, 2, 3);
        // The direction need not be a unit vector: the dot product 10 over the squared length 25
        // is 0.4, and 0.4 times 5 gives 2.
        Near(V(0, 2, 0), Vectors.Project(v, V(0, 5, 0)));
        Near(V(1, 0, 3), Vectors.ProjectOnPlane(v, V(0, 5, 0)));
        Assert.Equal(Vector3.Zero, Vectors.Project(v, Vector3.Zero));
        // The projection on a zero vector is zero, so the whole vector remains and the two parts
        // still add up to v.
        Assert.Equal(v, Vectors.ProjectOnPlane(v, Vector3.Zero));
    }

    /// <summary>
    /// The bound is a distance of 1E-05: an offset of 0.000005 squares to 2.5E-11 and passes, while
    /// 0.00002 squares to 4E-10 and fails.
    /// </summary>
    [Fact]
    public void Approximately_uses_a_squared_distance_of_1e10()
    {
        Assert.True(Vectors.Approximately(V(1, 2, 3), V(1.000005f, 2, 3)));
        Assert.False(Vectors.Approximately(V(1, 2, 3), V(1.00002f, 2, 3)));
        Assert.True(Vectors.Approximately(new Vector2(1, 2), new Vector2(1, 2.000005f)));
        Assert.False(Vectors.Approximately(new Vector2(1, 2), new Vector2(1, 2.0001f)));
    }

    /// <summary>
    /// Small whole numbers carry no rounding here, so exact equality is fair.
    /// </summary>
    [Fact]
    public void Scale_Distance_Cross_and_Dot_pass_through()
    {
        Assert.Equal(V(2, 6, 12), Vectors.Scale(V(1, 2, 3), V(2, 3, 4)));
        Assert.Equal(5f, Vectors.Distance(Vector3.Zero, V(3, 4, 0)));
        Assert.Equal(Vector3.UnitY, Vectors.Cross(Vector3.UnitZ, Vector3.UnitX));
        Assert.Equal(20f, Vectors.Dot(V(1, 2, 3), V(2, 3, 4)));
    }
}
