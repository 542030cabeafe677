/*
 * Pins the conversion between degrees, 2-degree steps and directions on the XZ plane. A heading is
 * measured from +z towards +x, and the byte forms chain the heading with the step conversion. The
 * cases pay attention to negative angles and to the wrap at 360.
 */
using System.Numerics;

namespace Orvel.Tests.Math;

public class ByteAngleTests
{
    /// <summary>
    /// Angles are wrapped to a positive turn, halved and truncated: -90 becomes 270 and then 135.
    /// For -0.00001 adding 360 rounds to exactly 360 in float, so the result is 180, one above the
    /// 179 that 359 gives.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 0)]
    [InlineData(3f, 1)]
    [InlineData(359f, 179)]
    [InlineData(360f, 0)]
    [InlineData(720f, 0)]
    [InlineData(-90f, 135)]
    [InlineData(-1f, 179)]
    [InlineData(-0.00001f, 180)]
    public void Angle_to_byte(float angle, int expected)
    {
        Assert.Equal(expected, ByteAngle.AngleToByte(angle));
    }

    [Fact]
    public void Byte_back_to_angle_and_snapping()
    {
        Assert.Equal(358f, ByteAngle.ByteToAngle(179));
        Assert.Equal(358f, ByteAngle.FixedByteAngle(-1f));
        // 5.9 falls in step 2, which starts at 4 degrees; snapping goes down, not to the nearest
        // step.
        Assert.Equal(4f, ByteAngle.FixedByteAngle(5.9f));
    }

    /// <summary>
    /// The y component has no influence, and a purely vertical direction gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 5f, 0f, 90f)]
    [InlineData(0f, 0f, -1f, 180f)]
    [InlineData(-1f, 0f, 0f, -90f)]
    [InlineData(0f, 3f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 45f)]
    [InlineData(-1f, 0f, -1f, -135f)]
    public void Heading_from_direction(float x, float y, float z, float expected)
    {
        Assert.Equal(expected, ByteAngle.AngleYFromDir(new Vector3(x, y, z)), 1e-4f);
    }

    [Fact]
    public void Straight_back_is_180_whatever_the_sign_of_zero()
    {
        // Atan2 of -0 and -1 is -π, so without special care this heading would come out as -180.
        Assert.Equal(180f, ByteAngle.AngleYFromDir(new Vector3(-0f, 0f, -1f)));
    }

    [Fact]
    public void Direction_from_heading()
    {
        VectorAssert.Near(new Vector3(1, 0, 0), ByteAngle.AngleYToDir(90f));
        VectorAssert.Near(new Vector3(0, 0, -1), ByteAngle.AngleYToDir(180f));
        VectorAssert.Near(new Vector3(0, 0, 1), ByteAngle.AngleYToDir(0f));
    }

    [Fact]
    public void Byte_headings_from_directions()
    {
        // The heading of -x is -90, which wraps to 270 and halves to 135.
        Assert.Equal(135, ByteAngle.ByteAngleYFromDir(new Vector3(-1, 0, 0)));
        Assert.Equal(270f, ByteAngle.FixedByteAngleYFromDir(new Vector3(-1, 0, 0)));
        Assert.Equal(45, ByteAngle.ByteAngleYFromDir(new Vector3(1, 0, 0)));
    }
}
