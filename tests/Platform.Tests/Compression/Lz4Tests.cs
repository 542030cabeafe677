/*
 * Checks the LZ4 block codec by encoding inputs and decoding them at a length the caller must
 * already know, as Decode takes that length as an argument. The tests also hold Decode to failing
 * on any mismatch of block, length or cap, and check the size limits given by Bound and
 * MaxDecodedLength.
 */
using System.Text;
using Platform.Compression;

namespace Platform.Tests.Compression;

public class Lz4Tests
{
    /// <summary>
    /// The cases range from no data to long runs and noise. Noise hardly compresses, so it is the
    /// case that strains the room Bound promises.
    /// </summary>
    public static TheoryData<string, byte[]> Inputs => new()
    {
        { "empty", [] },
        { "one byte", [42] },
        { "text", Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("velmora rpc field ", 40))) },
        { "zeros", new byte[100_000] },
        { "noise", Noise(5000) },
    };

    /// <summary>
    /// The fixed seed gives the same bytes on each run.
    /// </summary>
    private static byte[] Noise(int count)
    {
        var bytes = new byte[count];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Gives the encoder the worst-case room, then cuts the block to the length it reports, because
    /// Decode refuses spare bytes.
    /// </summary>
    private static byte[] Encode(byte[] input)
    {
        var block = new byte[Lz4.Bound(input.Length)];
        int length = Lz4.Encode(input, block);
        return block[..length];
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void ABlockDecodesToItsInputAtTheKnownLength(string name, byte[] input)
    {
        var block = Encode(input);
        Assert.True(block.Length <= Lz4.Bound(input.Length), name);
        Assert.Equal(input, Lz4.Decode(block, input.Length, input.Length));
    }

    [Fact]
    public void ADecodeThatProducesAnyOtherLengthFails()
    {
        var input = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("abcdef", 100)));
        var block = Encode(input);
        // The input is 600 bytes, so 599 and 601 are tried. The cap is as large as it can be, so
        // it cannot be what causes the failure.
        Assert.Throws<InvalidDataException>(() => Lz4.Decode(block, input.Length - 1, int.MaxValue));
        Assert.Throws<InvalidDataException>(() => Lz4.Decode(block, input.Length + 1, int.MaxValue));
    }

    [Fact]
    public void ABlockWithASpareByteOrOneByteShortFails()
    {
        var input = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("abcdef", 100)));
        var block = Encode(input);
        Assert.Throws<InvalidDataException>(() => Lz4.Decode([.. block, 0], input.Length, input.Length));
        Assert.Throws<InvalidDataException>(() => Lz4.Decode(block[..^1], input.Length, input.Length));
        // Even empty input encodes to a block of at least one byte, so a block of no bytes is
        // invalid for length 0 too.
        Assert.Throws<InvalidDataException>(() => Lz4.Decode([], 0, 0));
    }

    /// <summary>
    /// One length lies below zero and one just above the cap of 100. The message has to name the
    /// refused length.
    /// </summary>
    [Theory]
    [InlineData(-1, 100)]
    [InlineData(101, 100)]
    public void ALengthOutsideTheCapFailsBeforeDecoding(int length, int cap)
    {
        var error = Assert.Throws<InvalidDataException>(() => Lz4.Decode(Encode([1, 2, 3]), length, cap));
        Assert.Contains(length.ToString(), error.Message);
    }

    [Fact]
    public void TheMostCompressibleInputStaysWithinTheStatedRatio()
    {
        var zeros = new byte[1 << 20];
        var block = Encode(zeros);
        // A megabyte of zeros packs about as tightly as LZ4 can, so the most a block of this size
        // may claim to hold must still cover it.
        Assert.True(zeros.Length <= Lz4.MaxDecodedLength(block.Length, int.MaxValue));
        Assert.Equal(0, Lz4.MaxDecodedLength(0, int.MaxValue));
        // Here the cap of 100 is smaller than what 1000 bytes could hold, so the cap is the
        // answer.
        Assert.Equal(100, Lz4.MaxDecodedLength(1000, 100));
    }

    [Fact]
    public void ABoundOutsideLz4sInputRangeIsRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Lz4.Bound(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Lz4.Bound(Lz4.MaxInputSize + 1));
        Assert.Equal(16, Lz4.Bound(0));
    }

    [Fact]
    public void EncodingIntoTooSmallARoomFails()
    {
        // Noise cannot shrink to 10 bytes, so the encoder is sure to run out of room.
        Assert.Throws<InvalidOperationException>(() => Lz4.Encode(Noise(1000), new byte[10]));
    }
}
