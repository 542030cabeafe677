/*
 * Pins the 64-bit shift and logic helpers, calling the plain and the 64-suffixed forms with the
 * same inputs so that they cannot drift apart.
 */
using RPC;

namespace Game.Tests.Network;

public class BitTests
{
    /// <summary>
    /// Only the low six bits of the count matter: 67 shifts by 3 and gives 8, while -1 shifts by 63
    /// and leaves just the sign bit.
    /// </summary>
    [Theory]
    [InlineData(1L, 3, 8L)]
    [InlineData(1L, 64, 1L)]
    [InlineData(1L, 67, 8L)]
    [InlineData(1L, -1, long.MinValue)]
    public void ShiftsLeftTakeTheCountModulo64(long value, int count, long expected)
    {
        Assert.Equal(expected, Bit.blsh(value, count));
        Assert.Equal(expected, Bit.blsh64(value, count));
    }

    [Theory]
    [InlineData(-16L, 2, -4L)]
    [InlineData(long.MinValue, 63, -1L)]
    [InlineData(256L, 68, 16L)]
    public void ShiftsRightAreArithmetic(long value, int count, long expected)
    {
        Assert.Equal(expected, Bit.brsh(value, count));
        Assert.Equal(expected, Bit.brsh64(value, count));
    }

    [Fact]
    public void LogicalOperationsAndComplement()
    {
        Assert.Equal(0b1000L, Bit.band(0b1100, 0b1010));
        Assert.Equal(0b1000L, Bit.band64(0b1100, 0b1010));
        Assert.Equal(0b1110L, Bit.bor(0b1100, 0b1010));
        Assert.Equal(0b1110L, Bit.bor64(0b1100, 0b1010));
        Assert.Equal(0b0110L, Bit.bxor(0b1100, 0b1010));
        // This is the bitwise complement, not the arithmetic negative, so 5 gives -6.
        Assert.Equal(-6L, Bit.bneg(5));
        Assert.Equal(-1L, Bit.bneg(0));
    }
}
