/*
 * Checks the quaternion helpers, which work in degrees, mostly by turning known vectors and
 * comparing the images, with x right, y up and z forward. SameRotation compares whole rotations
 * and ignores the quaternion's sign, while Assert.Equal is kept for results that must be exact,
 * such as an identity fallback or a target returned as given. The vector tables go through
 * MemberData because attribute arguments must be constants, which a Vector3 cannot be. Many
 * expected values are built with AngleAxis and Euler, so when several tests fail together, look at
 * the tests of those two first.
 */
using System.Numerics;
using Engine.Mathematics;
using static Engine.Tests.Mathematics.MathAssert;

namespace Engine.Tests.Mathematics;

public class RotationsTests
{
    static readonly Vector3 Forward = new(0, 0, 1);
    static readonly Vector3 Right = new(1, 0, 0);
    static readonly Vector3 Up = new(0, 1, 0);

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Quaternion products run right to left, the reverse of Matrix4x4 products. Here v goes to
    /// (0.3, -0.9, -0.2) under pitch and then to (-0.2, -0.9, -0.3) under yaw; the other order
    /// would end at (0.9, 0.3, -0.2).
    /// </summary>
    [Fact]
    public void Product_applies_the_right_operand_first()
    {
        Quaternion yaw = Rotations.AngleAxis(90, Up);
        Quaternion pitch = Rotations.AngleAxis(90, Right);
        Vector3 v = V(0.3f, -0.2f, 0.9f);
        Near(Vector3.Transform(Vector3.Transform(v, pitch), yaw), Vector3.Transform(v, yaw * pitch));
    }

    /// <summary>
    /// The last row has an axis of length 5 and expects the same image as the unit axis, so
    /// AngleAxis must normalise its axis.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> AngleAxisCases => new()
    {
        // axis, vector, image under +90 degrees (left-handed: clockwise looking along the axis)
        { V(0, 1, 0), V(0, 0, 1), V(1, 0, 0) },
        { V(0, 1, 0), V(1, 0, 0), V(0, 0, -1) },
        { V(1, 0, 0), V(0, 0, 1), V(0, -1, 0) },
        { V(1, 0, 0), V(0, 1, 0), V(0, 0, 1) },
        { V(0, 0, 1), V(1, 0, 0), V(0, 1, 0) },
        { V(0, 5, 0), V(0, 0, 1), V(1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(AngleAxisCases))]
    public void AngleAxis_turns_clockwise_looking_along_the_axis(Vector3 axis, Vector3 v, Vector3 expected)
    {
        Near(expected, Vector3.Transform(v, Rotations.AngleAxis(90, axis)));
    }

    /// <summary>
    /// A zero axis cannot be normalised, so the angle is ignored and no turn results.
    /// </summary>
    [Fact]
    public void AngleAxis_with_zero_axis_is_identity()
    {
        Assert.Equal(Quaternion.Identity, Rotations.AngleAxis(45, Vector3.Zero));
    }

    /// <summary>
    /// Rows with one non-zero angle fix the direction of turn about each axis. Rows with two fix
    /// the order, because swapping those turns would change the image.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerImageCases => new()
    {
        // degrees, vector, image
        { V(0, 90, 0), V(0, 0, 1), V(1, 0, 0) },
        { V(90, 0, 0), V(0, 0, 1), V(0, -1, 0) },
        { V(0, 0, 90), V(1, 0, 0), V(0, 1, 0) },
        // x before y: right stays right under x, then turns to back under y.
        { V(90, 90, 0), V(1, 0, 0), V(0, 0, -1) },
        // z before x: right turns up under z, then forward under x.
        { V(90, 0, 90), V(1, 0, 0), V(0, 0, 1) },
        // z before y: right turns up under z, and stays up under y.
        { V(0, 90, 90), V(1, 0, 0), V(0, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(EulerImageCases))]
    public void Euler_applies_z_then_x_then_y(Vector3 degrees, Vector3 v, Vector3 expected)
    {
        Near(expected, Vector3.Transform(v, Rotations.Euler(degrees)));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-75, 200, 13)]
    [InlineData(45, -135, 270)]
    public void Euler_equals_the_product_of_its_axis_turns(float x, float y, float z)
    {
        // Read from the right: z acts first, then x, then y.
        Quaternion expected = Rotations.AngleAxis(y, Up) * Rotations.AngleAxis(x, Right) * Rotations.AngleAxis(z, Forward);
        SameRotation(expected, Rotations.Euler(x, y, z), 0.001f);
        SameRotation(expected, Rotations.Euler(V(x, y, z)), 0.001f);
    }

    /// <summary>
    /// Negative angles come back with 360 added. With x at 90 the y and z turns share one line and
    /// only y - z counts, so 30 and 40 read back as -10, that is 350, and 0. With x at -90 the sum
    /// counts instead, giving 70.
    /// </summary>
    public static TheoryData<Vector3, Vector3> ReadBackCases => new()
    {
        { V(0, 0, 0), V(0, 0, 0) },
        { V(10, 20, 30), V(10, 20, 30) },
        { V(-10, -20, -30), V(350, 340, 330) },
        { V(45, 180, 270), V(45, 180, 270) },
        { V(89, 10, 20), V(89, 10, 20) },
        { V(0, 720, -720), V(0, 0, 0) },
        { V(0, 360, 0), V(0, 0, 0) },
        // x past 90 reads back as the equivalent angles with x in [-90, 90].
        { V(100, 0, 0), V(80, 180, 180) },
        // gimbal: the z turn is folded into y.
        { V(90, 30, 40), V(90, 350, 0) },
        { V(-90, 30, 40), V(270, 70, 0) },
    };

    [Theory]
    [MemberData(nameof(ReadBackCases))]
    public void ToEuler_reads_back_in_0_to_360(Vector3 degrees, Vector3 expected)
    {
        Vector3 read = Rotations.ToEuler(Rotations.Euler(degrees));
        // Compared modulo 360, so a zero angle that rounding turns into 359.999 still passes.
        SameAngle(expected.X, read.X, 0.01f);
        SameAngle(expected.Y, read.Y, 0.01f);
        SameAngle(expected.Z, read.Z, 0.01f);
        // Needed besides SameAngle, which would accept -10 in place of 350.
        AssertInRange(read);
        SameRotation(Rotations.Euler(degrees), Rotations.Euler(read), 0.01f);
    }

    [Fact]
    public void ToEuler_round_trips_random_rotations()
    {
        var random = new Engine.Mathematics.Random(7);
        for (int i = 0; i < 500; i++)
        {
            Quaternion q = random.RotationUniform;
            Vector3 read = Rotations.ToEuler(q);
            AssertInRange(read);
            // Compares rotations and not angles, because different angle triples can describe one
            // rotation.
            SameRotation(q, Rotations.Euler(read), 0.02f);
        }
    }

    /// <summary>
    /// Scaling by 3 multiplies each product of two components by 9. Without normalising, the sine
    /// of the 10 degree pitch would grow from about 0.17 to 1.56, which is no sine at all.
    /// </summary>
    [Fact]
    public void ToEuler_normalises_a_scaled_quaternion()
    {
        Quaternion q = Rotations.Euler(10, 20, 30);
        Vector3 read = Rotations.ToEuler(new Quaternion(q.X * 3, q.Y * 3, q.Z * 3, q.W * 3));
        Near(V(10, 20, 30), read, 0.01f);
    }

    static void AssertInRange(Vector3 read)
    {
        Assert.InRange(read.X, 0f, 359.99999f);
        Assert.InRange(read.Y, 0f, 359.99999f);
        Assert.InRange(read.Z, 0f, 359.99999f);
    }

    [Fact]
    public void LookRotation_of_zero_forward_is_identity()
    {
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero, Up));
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero));
    }

    /// <summary>
    /// World up is no help here because it lies along the view line, so the caller's up decides the
    /// roll. Right follows as Cross(up, forward) = (0, 0, -1).
    /// </summary>
    [Fact]
    public void LookRotation_straight_down_with_up_along_x()
    {
        Quaternion q = Rotations.LookRotation(V(0, -1, 0), V(1, 0, 0));
        Near(V(0, -1, 0), Vector3.Transform(Forward, q));
        Near(V(1, 0, 0), Vector3.Transform(Up, q));
        Near(V(0, 0, -1), Vector3.Transform(Right, q));
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(3, 4, -5)]
    [InlineData(-0.2f, -0.9f, 0.1f)]
    public void LookRotation_points_forward_and_keeps_up_in_the_vertical_plane(float x, float y, float z)
    {
        Vector3 forward = Vector3.Normalize(V(x, y, z));
        Quaternion q = Rotations.LookRotation(V(x, y, z), Up);
        Near(forward, Vector3.Transform(Forward, q));
        Vector3 right = Vector3.Transform(Right, q);
        // A level right axis leaves two poses, upright and upside down; the check on up below
        // rules out the second.
        Near(0f, right.Y);
        Assert.True(Vector3.Transform(Up, q).Y > 0f);
    }

    [Fact]
    public void LookRotation_to_the_right_equals_a_quarter_turn_about_up()
    {
        SameRotation(Rotations.AngleAxis(90, Up), Rotations.LookRotation(Right, Up));
    }

    /// <summary>
    /// With forward along up, their cross product vanishes and gives no right axis, so the result
    /// must be a pure x turn. A positive x turn tips forward down, so looking up reads as 270 and
    /// looking down as 90. The length 7 row must act like the unit vector.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 270)]
    [InlineData(0, -1, 0, 90)]
    [InlineData(0, 7, 0, 270)]
    public void LookRotation_along_up_takes_the_smallest_turn_from_forward(float x, float y, float z, float expectedPitch)
    {
        Quaternion q = Rotations.LookRotation(V(x, y, z), Up);
        Near(Vector3.Normalize(V(x, y, z)), Vector3.Transform(Forward, q));
        Near(V(expectedPitch, 0, 0), Rotations.ToEuler(q), 0.01f);
        Near(1f, q.Length(), 1E-05f);
    }

    /// <summary>
    /// A zero up leaves the roll open, so only the forward direction is checked.
    /// </summary>
    [Fact]
    public void LookRotation_with_zero_up_still_points_forward()
    {
        Quaternion q = Rotations.LookRotation(V(1, 0, 0), Vector3.Zero);
        Near(V(1, 0, 0), Vector3.Transform(Forward, q));
    }

    [Fact]
    public void FromToRotation_forward_to_right_is_a_quarter_turn_about_up()
    {
        SameRotation(Rotations.AngleAxis(90, Up), Rotations.FromToRotation(Forward, Right));
    }

    /// <summary>
    /// The first three pairs are opposite, so their cross product is zero and gives no axis; one
    /// has to be chosen. The last pair is parallel with different lengths and needs no turn.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromToCases => new()
    {
        { V(0, 0, 1), V(0, 0, -1) },
        { V(0, 1, 0), V(0, -1, 0) },
        { V(1, 2, 3), V(-1, -2, -3) },
        { V(1, 2, 3), V(-3, 0.5f, 2) },
        { V(0, 0, 2), V(0, 0, 5) },
    };

    [Theory]
    [MemberData(nameof(FromToCases))]
    public void FromToRotation_maps_from_onto_to(Vector3 from, Vector3 to)
    {
        Quaternion q = Rotations.FromToRotation(from, to);
        // A rotation keeps the length of from, so both sides are normalised and only directions
        // are compared.
        Near(Vector3.Normalize(to), Vector3.Normalize(Vector3.Transform(from, q)));
        Near(1f, q.Length(), 1E-05f);
    }

    /// <summary>
    /// A half turn about any axis square to forward would reach back. Keeping up in place narrows
    /// that to the y axis.
    /// </summary>
    [Fact]
    public void FromToRotation_forward_to_back_keeps_up()
    {
        Quaternion q = Rotations.FromToRotation(Forward, -Forward);
        Near(Up, Vector3.Transform(Up, q));
    }

    [Fact]
    public void FromToRotation_with_a_zero_vector_is_identity()
    {
        Assert.Equal(Quaternion.Identity, Rotations.FromToRotation(Vector3.Zero, Up));
        Assert.Equal(Quaternion.Identity, Rotations.FromToRotation(Up, Vector3.Zero));
    }

    [Fact]
    public void ToAngleAxis_reads_back_AngleAxis()
    {
        Vector3 axis = Vector3.Normalize(V(1, 1, 0));
        Rotations.ToAngleAxis(Rotations.AngleAxis(120, axis), out float angle, out Vector3 readAxis);
        Near(120f, angle, 0.01f);
        Near(axis, readAxis);

        Rotations.ToAngleAxis(Quaternion.Identity, out angle, out readAxis);
        Assert.Equal(0f, angle);
        Assert.Equal(Right, readAxis);
    }

    [Fact]
    public void Angle_between_rotations_ignores_the_quaternion_sign()
    {
        Quaternion q = Rotations.AngleAxis(90, Up);
        Near(90f, Rotations.Angle(Quaternion.Identity, q), 0.01f);
        // The zero must be exact: a dot product one float step below 1 would read as about 0.04
        // degrees through an arc cosine.
        Assert.Equal(0f, Rotations.Angle(q, -q));
        Near(180f, Rotations.Angle(Quaternion.Identity, Rotations.AngleAxis(180, Right)), 0.01f);
    }

    [Fact]
    public void Slerp_takes_the_shorter_arc_and_clamps_t()
    {
        Quaternion target = Rotations.AngleAxis(90, Up);
        SameRotation(Rotations.AngleAxis(45, Up), Rotations.Slerp(Quaternion.Identity, target, 0.5f));
        // -target is the same rotation, but its dot product with the identity is negative. Without
        // a sign flip the path would take the 270 degree way round and be at -135 degrees halfway.
        SameRotation(Rotations.AngleAxis(45, Up), Rotations.Slerp(Quaternion.Identity, -target, 0.5f));
        SameRotation(target, Rotations.Slerp(Quaternion.Identity, target, 2f));
        SameRotation(Quaternion.Identity, Rotations.Slerp(Quaternion.Identity, target, -1f));
        SameRotation(Rotations.AngleAxis(180, Up), Rotations.SlerpUnclamped(Quaternion.Identity, target, 2f));
    }

    [Fact]
    public void Lerp_is_normalised_and_clamped()
    {
        Quaternion target = Rotations.AngleAxis(90, Up);
        Quaternion half = Rotations.Lerp(Quaternion.Identity, target, 0.5f);
        // Blending the components halfway gives a length of cos(22.5°), about 0.92, so the result
        // has to be normalised again.
        Near(1f, half.Length(), 1E-05f);
        SameRotation(Rotations.AngleAxis(45, Up), half);
        SameRotation(target, Rotations.Lerp(Quaternion.Identity, -target, 3f));
    }

    [Fact]
    public void RotateTowards_steps_by_at_most_the_given_angle()
    {
        Quaternion target = Rotations.AngleAxis(90, Up);
        SameRotation(Rotations.AngleAxis(30, Up), Rotations.RotateTowards(Quaternion.Identity, target, 30));
        // A step larger than the 90 degrees left returns the target itself, with no rounding.
        Assert.Equal(target, Rotations.RotateTowards(Quaternion.Identity, target, 120));
        // No angle is left here, so a step fraction found by dividing by it would not be usable.
        Assert.Equal(target, Rotations.RotateTowards(target, target, 5));
    }

    [Fact]
    public void Inverse_undoes_the_rotation()
    {
        Quaternion q = Rotations.Euler(10, 50, -20);
        SameRotation(Quaternion.Identity, q * Rotations.Inverse(q));
        Vector3 v = V(1, 2, 3);
        Near(v, Vector3.Transform(Vector3.Transform(v, q), Rotations.Inverse(q)));
    }

    /// <summary>
    /// The default quaternion is all zeros, with length 0 and not the identity, so dividing by its
    /// length would give NaN.
    /// </summary>
    [Fact]
    public void Normalize_of_zero_is_identity()
    {
        Assert.Equal(Quaternion.Identity, Rotations.Normalize(default));
        Near(1f, Rotations.Normalize(new Quaternion(0, 2, 0, 2)).Length(), 1E-06f);
    }

    /// <summary>
    /// Brackets the tolerance: a z change of 0.01 degrees is accepted and a y change of 1 degree is
    /// not.
    /// </summary>
    [Fact]
    public void Approximately_tells_near_rotations_from_different_ones()
    {
        Quaternion q = Rotations.Euler(10, 20, 30);
        Assert.True(Rotations.Approximately(q, Rotations.Euler(10, 20, 30.01f)));
        Assert.False(Rotations.Approximately(q, Rotations.Euler(10, 21, 30)));
    }
}
