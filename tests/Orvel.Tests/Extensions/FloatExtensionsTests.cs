/*
 * Pins the rounding, wrapping and zero-test rules of the float and vector extensions, and the bit
 * operations on LayerMask. The cases concentrate on boundaries, such as halves, range ends,
 * negative input and layer numbers outside 0 to 31, where a simpler formula would give another
 * answer.
 */
using System.Numerics;
using Engine;
using Orvel.Extensions;

namespace Orvel.Tests.Extensions;

public class FloatExtensionsTests
{
    /// <summary>
    /// Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4. The float 1.005 is
    /// slightly below 1.005 once widened to double, so two decimals give 1.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0, 2f)]
    [InlineData(3.5f, 0, 4f)]
    [InlineData(1.005f, 2, 1f)]
    [InlineData(-1.25f, 1, -1.2f)]
    [InlineData(0.123456f, 3, 0.123f)]
    public void Round_goes_to_even_on_the_double_value(float value, int decimals, float expected)
    {
        Assert.Equal(expected, value.Round(decimals));
    }

    /// <summary>
    /// Both ends of the range are kept as they are: -180 does not turn into 180, and 540 lands on
    /// 180 after one full turn is removed.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(540f, 180f)]
    [InlineData(-180f, -180f)]
    [InlineData(180f, 180f)]
    [InlineData(30f, 30f)]
    [InlineData(-725f, -5f)]
    public void Wrap180(float value, float expected)
    {
        Assert.Equal(expected, value.Wrap180());
    }

    /// <summary>
    /// A whole number wraps to 0, not to 1.
    /// </summary>
    [Theory]
    [InlineData(-0.25f, 0.75f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2f, 0f)]
    public void Wrap1(float value, float expected)
    {
        Assert.Equal(expected, value.Wrap1());
    }

    /// <summary>
    /// The fraction is measured from the floor: -1.25 lies 0.75 above -2, where truncation would
    /// give -0.25.
    /// </summary>
    [Theory]
    [InlineData(-1.25f, 0.75f)]
    [InlineData(3.5f, 0.5f)]
    [InlineData(-2f, 0f)]
    public void Fraction(float value, float expected)
    {
        Assert.Equal(expected, value.GetFraction());
    }

    [Fact]
    public void Zero_tests_use_the_smallest_float()
    {
        float epsilon = float.Epsilon;

        // Both tests are strict, so a value of exactly float.Epsilon is neither zero nor nonzero
        // and the two methods are not opposites.
        Assert.False(epsilon.IsEqualToZero());
        Assert.False(epsilon.NotEqualToZero());
        Assert.True(0f.IsEqualToZero());
        Assert.True((-2 * epsilon).NotEqualToZero());
        Assert.True(1e-30f.NotEqualToZero());
    }

    [Fact]
    public void Remap_forwards_to_the_float_remap()
    {
        Assert.Equal(50f, 15f.Remap(10f, 20f, 0f, 100f));
        // 25 lies beyond the source range and clamps to 1.
        Assert.Equal(1f, 25f.Remap01(10f, 20f));
    }

    [Fact]
    public void Vectors_round_per_component()
    {
        Assert.Equal(new Vector2(2.5f, 1.1f), new Vector2(2.5f, 1.06f).Round(1));
        Assert.Equal(new Vector3(1f, 2f, -4f), new Vector3(1.4f, 2.5f, -3.5f).Round(0));
    }
}

public class LayerMaskExtensionsTests
{
    [Fact]
    public void Add_and_remove_bits()
    {
        LayerMask mask = new(0b0101);

        Assert.Equal(0b0111, mask.Add(new LayerMask(0b0010)).Value);
        Assert.Equal(0b0100, mask.Remove(new LayerMask(0b0011)).Value);
        // The mask still reads 0101 after the earlier calls, so Add and Remove return a new value
        // and leave the receiver unchanged.
        Assert.Equal(0b0101, mask.Remove(new LayerMask(0)).Value);
    }

    /// <summary>
    /// C# uses the low five bits of an int shift count, so layer 35 tests bit 3 and layer -1 tests
    /// bit 31.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(35, true)]
    [InlineData(4, false)]
    [InlineData(31, true)]
    [InlineData(-1, true)]
    public void Exist_tests_the_layer_bit_mod_32(int layer, bool expected)
    {
        // Bit 31 makes the mask value negative, so a test for a result above zero would miss layer
        // 31.
        LayerMask mask = new(1 << 3 | 1 << 31);

        Assert.Equal(expected, mask.Exist(layer));
    }
}
