/*
 * Pins MathUtility's scalar helpers, matrix composition and the vertex generators used for shapes.
 * For the generators the order of the points matters as much as their place, because callers join
 * neighbours with lines, so the tests check individual indices, slices and counts. Expected values
 * are worked out from sizes and angles, with VectorAssert absorbing rounding in rotated points.
 * Degenerate input such as zero sizes, a full turn or no subdivisions has its own cases.
 */
using System.Numerics;

namespace Orvel.Tests.Math;

public class MathUtilityTests
{
    [Fact]
    public void Tolerant_comparison_has_an_exclusive_bound()
    {
        Assert.True(MathUtility.FEqual(1f, 1.0000005f));
        // A difference of exactly 1e-6 already counts as unequal.
        Assert.False(MathUtility.FEqual(0f, 1e-6f));
        Assert.True(MathUtility.FEqualZero(9e-7f));
        // One component outside the tolerance is enough to fail the vector test.
        Assert.False(MathUtility.FEqualZero(new Vector3(0, 2e-6f, 0)));
        Assert.True(MathUtility.FEqualZero(new Vector2(-5e-7f, 5e-7f)));
    }

    [Fact]
    public void Fixing_snaps_tiny_components_to_zero()
    {
        Assert.Equal(0f, MathUtility.FFixed(-5e-7f));
        // Values beyond the tolerance come back unchanged, not rounded.
        Assert.Equal(2e-6f, MathUtility.FFixed(2e-6f));
        Assert.Equal(new Vector2(0, 1), MathUtility.FFixedV2(new Vector2(1e-7f, 1)));
        Assert.Equal(new Vector3(0, 1, 0), MathUtility.FFixedV3(new Vector3(1e-7f, 1, -1e-7f)));
        Assert.Equal(new Vector4(0, 0, 0, 3), MathUtility.FFixedV4(new Vector4(1e-7f, 0, -1e-9f, 3)));
    }

    [Theory]
    [InlineData(15f, 50f)]
    [InlineData(25f, 100f)]
    [InlineData(5f, 0f)]
    public void Float_remap_clamps(float value, float expected)
    {
        Assert.Equal(expected, MathUtility.Remap(value, 10f, 20f, 0f, 100f));
        Assert.Equal(expected / 100f, MathUtility.Remap01(value, 10f, 20f));
    }

    /// <summary>
    /// 15 maps to 0.5, a half that goes to the even 0, while 16 maps to 0.6 and rounds to 1. Input
    /// outside 10 to 20 is clamped.
    /// </summary>
    [Theory]
    [InlineData(15, 0)]
    [InlineData(16, 1)]
    [InlineData(25, 1)]
    [InlineData(0, 0)]
    public void Integer_remap01_rounds_halves_to_even(int value, int expected)
    {
        Assert.Equal(expected, MathUtility.Remap01(value, 10, 20));
    }

    /// <summary>
    /// Rounding happens after scaling: 11 gives 0.1 * 5 = 0.5 and so 0, 13 gives 0.3 * 5 = 1.5 and
    /// so 2.
    /// </summary>
    [Theory]
    [InlineData(15, 0, 100, 50)]
    [InlineData(11, 0, 5, 0)]
    [InlineData(13, 0, 5, 2)]
    [InlineData(30, 3, 7, 7)]
    [InlineData(5, -4, 4, -4)]
    public void Integer_remap_rounds_halves_to_even_and_clamps(int value, int toMin, int toMax, int expected)
    {
        Assert.Equal(expected, MathUtility.Remap(value, 10, 20, toMin, toMax));
    }

    [Fact]
    public void Jump_speed_ignores_the_sign_of_gravity()
    {
        Assert.Equal(MathUtility.JumpSpeed(9.8f, 2f), MathUtility.JumpSpeed(-9.8f, 2f));
        // The speed is sqrt(2 * 9.8 * 2) = sqrt(39.2).
        Assert.Equal(6.26099f, MathUtility.JumpSpeed(-9.8f, 2f), 1e-4f);
    }

    [Fact]
    public void Combined_matrices_apply_the_first_one_first()
    {
        var combined = MathUtility.CombineMatrix4x4(Matrix4x4.CreateTranslation(1, 0, 0), Matrix4x4.CreateScale(2));

        // The origin moves to x = 1 and is then doubled; scaling first would leave it at 1.
        VectorAssert.Near(new Vector3(2, 0, 0), MathUtility.TransformPoint(combined, Vector3.Zero));
        Assert.Equal(Matrix4x4.Identity, MathUtility.CombineMatrix4x4());
        // Null is accepted and behaves like an empty list.
        Assert.Equal(Matrix4x4.Identity, MathUtility.CombineMatrix4x4(null));
    }

    [Fact]
    public void Three_matrices_apply_in_list_order()
    {
        var combined = MathUtility.CombineMatrix4x4(
            Matrix4x4.CreateTranslation(1, 0, 0), Matrix4x4.CreateRotationY(MathF.PI / 2), Matrix4x4.CreateScale(3));

        // Starts from (1, 0, 0), where the translation puts the origin. The quarter turn takes it
        // to (0, 0, -1) and the scale to (0, 0, -3).
        var expected = Vector3.Transform(Vector3.Transform(new Vector3(1, 0, 0), Matrix4x4.CreateRotationY(MathF.PI / 2)) , Matrix4x4.CreateScale(3));
        VectorAssert.Near(expected, MathUtility.TransformPoint(combined, Vector3.Zero));
    }

    [Fact]
    public void Transforming_a_point_divides_by_w()
    {
        var projective = Matrix4x4.Identity with { M44 = 2f };

        // M44 = 2 makes w equal 2, so the transformed point is halved.
        VectorAssert.Near(new Vector3(1, 2, 3), MathUtility.TransformPoint(projective, new Vector3(2, 4, 6)));
    }

    [Fact]
    public void Box_corners_follow_the_fixed_order_and_faces()
    {
        var corners = MathUtility.CalcBoxVertex(new Vector3(2, 4, 6));

        // Corners lie at half the size. Indices 0 to 3 form the top and 4 to 7 the bottom, both
        // passing through the x and z signs in the same order.
        Assert.Equal(new Vector3(1, 2, 3), corners[0]);
        Assert.Equal(new Vector3(1, 2, -3), corners[1]);
        Assert.Equal(new Vector3(-1, 2, -3), corners[2]);
        Assert.Equal(new Vector3(-1, -2, 3), corners[5]);
        Assert.Equal(new Vector3(1, -2, -3), corners[7]);

        int[] faces = MathUtility.GetBoxSurfaceIndex();
        Assert.Equal(24, faces.Length);
        // Four indices per face, in the order top, bottom, -x, +x, -z, +z. Code that picks a face
        // by its offset depends on this order.
        Assert.All(faces[..4], i => Assert.True(corners[i].Y > 0));
        Assert.All(faces[4..8], i => Assert.True(corners[i].Y < 0));
        Assert.All(faces[8..12], i => Assert.True(corners[i].X < 0));
        Assert.All(faces[12..16], i => Assert.True(corners[i].X > 0));
        Assert.All(faces[16..20], i => Assert.True(corners[i].Z < 0));
        Assert.All(faces[20..24], i => Assert.True(corners[i].Z > 0));

        // Overwriting the returned array must not show up in the next call, so callers get an
        // array of their own.
        faces[0] = 99;
        Assert.Equal(0, MathUtility.GetBoxSurfaceIndex()[0]);
    }

    [Fact]
    public void Rotated_box_corners_are_rotated_before_the_matrix()
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var corners = MathUtility.CalcBoxVertex(new Vector3(2, 2, 4), Matrix4x4.CreateTranslation(10, 0, 0), rotation);

        // The half size (1, 1, 2) turns about y into (2, 1, -1) and is then moved by 10. Moving
        // first would swing the box around the origin.
        VectorAssert.Near(new Vector3(10 + 2, 1, -1), corners[0]);
        // Corners 0 and 6 are diagonal opposites, so their midpoint is the box centre.
        VectorAssert.Near(new Vector3(10, 0, 0), (corners[0] + corners[6]) / 2);
    }

    [Fact]
    public void Rect_corners_start_top_left_and_run_clockwise()
    {
        var corners = MathUtility.CalcRectVertex(new Vector2(4, 2), Matrix4x4.CreateTranslation(0, 0, 5));

        Assert.Equal([new Vector3(-2, 1, 5), new Vector3(2, 1, 5), new Vector3(2, -1, 5), new Vector3(-2, -1, 5)], corners);
    }

    [Fact]
    public void Circle_runs_clockwise_from_the_x_axis()
    {
        var points = MathUtility.CalcCircleVertex(2f, Matrix4x4.Identity, 4);

        VectorAssert.Near(new Vector3(2, 0, 0), points[0]);
        // The second of four points is at -y, which fixes the clockwise direction.
        VectorAssert.Near(new Vector3(0, -2, 0), points[1]);
        VectorAssert.Near(new Vector3(-2, 0, 0), points[2]);
        VectorAssert.Near(new Vector3(0, 2, 0), points[3]);
    }

    [Fact]
    public void Circle_vertex_counts()
    {
        Assert.Equal(30, MathUtility.CalcCircleVertex(1f, Matrix4x4.Identity).Length);
        // Zero subdivisions give an empty array, while a negative count throws.
        Assert.Empty(MathUtility.CalcCircleVertex(1f, Matrix4x4.Identity, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => MathUtility.CalcCircleVertex(1f, Matrix4x4.Identity, -1));
    }

    /// <summary>
    /// The counts fit floor(angle / 360 * subdivide) + 1 with a minimum of 4, plus one for the
    /// centre: 90 of 360 at 30 gives 7 + 1 + 1 = 9. A full 360 drops to the minimum, and angles of
    /// 0 or below give nothing, not even the centre.
    /// </summary>
    [Theory]
    [InlineData(90f, true, 30, 9)]
    [InlineData(90f, false, 30, 8)]
    [InlineData(180f, false, 30, 16)]
    [InlineData(270f, true, 30, 24)]
    [InlineData(5f, true, 30, 5)]
    [InlineData(360f, false, 30, 4)]
    [InlineData(0f, true, 30, 0)]
    [InlineData(-10f, true, 30, 0)]
    [InlineData(90f, true, 0, 5)]
    public void Arc_vertex_counts(float angle, bool hasCenter, int subdivide, int expected)
    {
        Assert.Equal(expected, MathUtility.CalcArcVertex(1f, angle, 0f, Matrix4x4.Identity, hasCenter, subdivide).Length);
    }

    [Fact]
    public void Arc_spans_its_angle_around_the_rotation_and_ends_at_the_centre()
    {
        var translate = Matrix4x4.CreateTranslation(5, 0, 0);
        var points = MathUtility.CalcArcVertex(2f, 90f, 90f, translate);

        float s = 2f * MathF.Sqrt(0.5f);
        // The 90 degree span is centred on the rotation of 90, so it runs from 45 to 135 degrees,
        // counter-clockwise unlike the circle.
        VectorAssert.Near(new Vector3(5 + s, s, 0), points[0]);
        Assert.Equal(9, points.Length);
        Assert.All(points[..^1], p => Assert.Equal(2f, Vector3.Distance(p, new Vector3(5, 0, 0)), 1e-5f));
        VectorAssert.Near(new Vector3(5 - s, s, 0), points[^2]);
        // The centre is the last element, which makes ^2 the last point on the rim.
        VectorAssert.Near(new Vector3(5, 0, 0), points[^1]);
    }

    [Fact]
    public void A_full_circle_arc_collapses_onto_its_direction()
    {
        var points = MathUtility.CalcArcVertex(1f, 360f, 0f, Matrix4x4.Identity, false);

        // A full turn is treated as a span of zero, so the four points coincide; CalcCircleVertex
        // is the one that yields a round outline.
        Assert.All(points, p => VectorAssert.Near(new Vector3(1, 0, 0), p));
    }

    [Fact]
    public void Capsule_is_the_top_half_then_the_bottom_half()
    {
        var points = MathUtility.CalcCapsuleVertex2D(4f, 1f, Matrix4x4.Identity);

        Assert.Equal(32, points.Length);
        VectorAssert.Near(new Vector3(1, 1, 0), points[0]);
        // The cap centres sit at height / 2 - radius = 1 above and below the middle, with 16
        // points for either cap.
        Assert.All(points[..16], p => Assert.Equal(1f, Vector3.Distance(p, new Vector3(0, 1, 0)), 1e-5f));
        Assert.All(points[..16], p => Assert.True(p.Y >= 1f - 1e-5f));
        VectorAssert.Near(new Vector3(-1, 1, 0), points[15]);
        // Points 15 and 16 are joined by the straight left side, and 31 back to 0 by the right
        // side.
        VectorAssert.Near(new Vector3(-1, -1, 0), points[16]);
        VectorAssert.Near(new Vector3(1, -1, 0), points[31]);
    }

    [Fact]
    public void Capsule_shorter_than_its_width_is_a_circle()
    {
        var points = MathUtility.CalcCapsuleVertex2D(0.5f, 1f, Matrix4x4.CreateTranslation(0, 3, 0));

        // Height 0.5 is less than twice the radius, so both cap centres meet in the middle instead
        // of crossing over.
        Assert.All(points, p => Assert.Equal(1f, Vector3.Distance(p, new Vector3(0, 3, 0)), 1e-5f));
    }

    [Fact]
    public void Fan_prism_path()
    {
        var points = MathUtility.CalcArcVertex3D(2f, 4f, 90f, Matrix4x4.Identity);

        // A 90 degree fan has 45 angular samples of three points, plus one axis point at the start
        // and one at the end.
        Assert.Equal(3 * 45 + 2, points.Length);
        Assert.Equal(new Vector3(0, -2, 0), points[0]);
        Assert.Equal(new Vector3(0, 2, 0), points[^1]);
        float s = 2f * MathF.Sqrt(0.5f);
        // Sample k starts at index 3k + 1. The first lies at -45 degrees from +z, bottom rim
        // before top rim, followed by a point on the axis.
        VectorAssert.Near(new Vector3(-s, -2, s), points[1]);
        VectorAssert.Near(new Vector3(-s, 2, s), points[2]);
        Assert.Equal(new Vector3(0, 2, 0), points[3]);
        // Axis points alternate between top and bottom, so the path zigzags and can be drawn as
        // one connected line.
        Assert.Equal(new Vector3(0, -2, 0), points[6]);
        // Sample 44 is the last and lies exactly on the +45 degree edge.
        VectorAssert.Near(new Vector3(s, -2, s), points[3 * 44 + 1]);
    }

    /// <summary>
    /// Fans of 0.5 and 2 degrees both give one sample, 3 * 1 + 2 = 5 points, and 720 is capped at
    /// 360, which gives 180 samples.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, 5)]
    [InlineData(-1f, -1f, 2f, 5)]
    [InlineData(1f, 1f, 720f, 3 * 180 + 2)]
    public void Fan_prism_limits(float radius, float height, float fan, int count)
    {
        var points = MathUtility.CalcArcVertex3D(radius, height, fan, Matrix4x4.Identity);

        Assert.Equal(count, points.Length);
        // With a single sample, dividing the fan by samples - 1 would divide by zero; this guards
        // against NaN from such a step.
        Assert.All(points, p => Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Z)));
        if (radius <= 0f)
        {
            // Radius and height are raised to at least 0.01, so the top lies at 0.005.
            Assert.Equal(0.005f, points[^1].Y);
            Assert.Equal(0.01f, new Vector2(points[1].X, points[1].Z).Length(), 1e-6f);
            // The fan is raised to at least 1 degree, and the lone sample sits on its starting
            // edge: -0.5 for a fan of 0.5, -1 for a fan of 2.
            Assert.Equal(-MathF.Max(fan, 1f) / 2f, ByteAngle.AngleYFromDir(points[1]), 1e-3f);
        }
    }

    [Fact]
    public void Ring_prism_path()
    {
        var points = MathUtility.CalcAnnulusVertex(1f, 3f, 2f, Matrix4x4.CreateTranslation(0, 10, 0));

        // The inner and outer walls contribute 242 points each: 120 for the zigzag between bottom
        // and top, then 61 for the bottom ring and 61 for the top ring.
        Assert.Equal(484, points.Length);
        VectorAssert.Near(new Vector3(0, 9, 1), points[0]);
        VectorAssert.Near(new Vector3(0, 11, 1), points[1]);
        // Samples are 6 degrees apart and turn towards -x.
        VectorAssert.Near(new Vector3(-MathF.Sin(6f * MathF.PI / 180f), 9, MathF.Cos(6f * MathF.PI / 180f)), points[2]);
        // A ring of 60 steps has 61 points because it repeats its first one to close.
        VectorAssert.Near(points[120], points[180]);
        Assert.All(points[120..181], p => Assert.Equal(9f, p.Y, 1e-5f));
        Assert.All(points[181..242], p => Assert.Equal(11f, p.Y, 1e-5f));
        // The outer wall starts at index 242 with the same layout at radius 3.
        VectorAssert.Near(new Vector3(0, 9, 3), points[242]);
        Assert.All(points[242..], p => Assert.Equal(3f, new Vector2(p.X, p.Z).Length(), 1e-5f));
    }
}
