/*
 * Checks the LZMA container: 8 bytes of little-endian decoded length, 5 property bytes, then the
 * stream. Round trips show that Compress and Decompress agree. The other tests compress valid
 * data, then cut it, extend it or overwrite header fields in place, and expect
 * InvalidDataException for input that cannot be decoded as its header states.
 */
using System.Buffers.Binary;
using System.Text;
using Platform.Compression;

namespace Platform.Tests.Compression;

public class LzmaTests
{
    /// <summary>
    /// Seeded, so a failing case gives the same bytes again.
    /// </summary>
    private static byte[] Random(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    // Inputs are named, not serialised into the case list: discovery stays cheap for megabyte inputs.
    private static readonly Dictionary<string, Func<byte[]>> s_roundTripInputs = new()
    {
        ["empty"] = () => [],
        ["one byte"] = () => [42],
        ["mixed text"] = () => Encoding.UTF8.GetBytes("bullet config, 子弹配置, ÿ€ – repeated repeated repeated"),
        ["200 KB random"] = () => Random(200_000, 7),
        ["3 MB zeros"] = () => new byte[3_000_000],
        ["repeated json lines"] = () => Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("{\"x\": 1.5, \"y\": 0}\n", 20_000))),
    };

    /// <summary>
    /// The test looks the name up and builds the bytes only when the case runs.
    /// </summary>
    public static TheoryData<string> RoundTripInputs() => new(s_roundTripInputs.Keys);

    [Theory]
    [MemberData(nameof(RoundTripInputs))]
    public void Round_trip_gives_back_the_input(string name)
    {
        byte[] input = s_roundTripInputs[name]();
        byte[] packed = Lzma.Compress(input);

        Assert.Equal(input.LongLength, BinaryPrimitives.ReadInt64LittleEndian(packed));
        // Bytes 0 to 7 hold the length, so the properties fill bytes 8 to 12 and the stream starts
        // at 13.
        Assert.Equal(Lzma.Properties.ToArray(), packed[8..13]);
        Assert.Equal(input, Lzma.Decompress(packed));
    }

    [Fact]
    public void Empty_input_gives_the_18_byte_container()
    {
        byte[] packed = Lzma.Compress([]);

        Assert.Equal(18, packed.Length);
        // After eight zero length bytes comes 0x5D, which is (2 * 5 + 0) * 9 + 3 = 93 for pb 2, lp
        // 0 and lc 3. The last four bytes are 0x00400000 in little-endian order, a 4 MiB
        // dictionary. The 5 bytes left of the 18 are the stream.
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0, 0, 0, 0, 0x5D, 0x00, 0x00, 0x40, 0x00 }, packed[..13]);
        Assert.Empty(Lzma.Decompress(packed));
    }

    [Fact]
    public void Compressible_input_shrinks()
    {
        Assert.True(Lzma.Compress(new byte[1_000_000]).Length < 1_000);
    }

    /// <summary>
    /// Decoding ends once the length in the header is reached, so what follows the stream is not
    /// read as data.
    /// </summary>
    [Fact]
    public void Bytes_after_the_stream_are_ignored()
    {
        byte[] input = Encoding.ASCII.GetBytes("trailing garbage must not matter");
        byte[] packed = [.. Lzma.Compress(input), 1, 2, 3, 4, 5, 6, 7];

        Assert.Equal(input, Lzma.Decompress(packed));
    }

    [Fact]
    public void A_stream_with_an_end_marker_from_another_encoder_decodes()
    {
        // "hello hello hello\n" from xz --format=raw --lzma1=lc=3,lp=0,pb=2,dict=4MiB (writes an end marker),
        // prefixed with the length and the property bytes.
        byte[] stream = Convert.FromHexString("00341949EE8DE94F7E21B620B7FFFFBA340000");
        // The leading 18 is the length of the expected text, with its closing line feed counted.
        byte[] packed = [18, 0, 0, 0, 0, 0, 0, 0, 0x5D, 0x00, 0x00, 0x40, 0x00, .. stream];

        Assert.Equal("hello hello hello\n", Encoding.ASCII.GetString(Lzma.Decompress(packed)));
    }

    /// <summary>
    /// The header takes 13 bytes, so 12 is the longest input that is still too short.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(12)]
    public void Input_shorter_than_the_header_is_refused(int length)
    {
        Assert.Throws<InvalidDataException>(() => Lzma.Decompress(new byte[length]));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(100)]
    [InlineData(5_000)]
    public void A_truncated_stream_fails(int cut)
    {
        // Random bytes hardly compress, so even a cut of 5,000 leaves the header and much of the
        // stream. A cut of 1 shows that losing only the last byte is noticed too.
        byte[] packed = Lzma.Compress(Random(20_000, 3));

        var ex = Assert.Throws<InvalidDataException>(() => Lzma.Decompress(packed.AsSpan(0, packed.Length - cut)));
        Assert.Contains("LZMA", ex.Message);
    }

    [Fact]
    public void A_header_without_stream_for_a_nonzero_length_fails()
    {
        byte[] packed = Lzma.Compress(new byte[100]);

        // The header alone still promises 100 bytes, so it must not pass as empty output.
        Assert.Throws<InvalidDataException>(() => Lzma.Decompress(packed.AsSpan(0, Lzma.HeaderSize)));
    }

    [Fact]
    public void A_length_above_the_real_content_fails()
    {
        byte[] packed = Lzma.Compress(Encoding.ASCII.GetBytes("short"));
        // Overwrites only the length field; the stream still holds 5 bytes, so the decoder runs
        // out of data.
        BinaryPrimitives.WriteInt64LittleEndian(packed, 5_000);

        Assert.Throws<InvalidDataException>(() => Lzma.Decompress(packed));
    }

    [Theory]
    [InlineData(-1L)]
    [InlineData(long.MinValue)]
    public void A_negative_length_is_refused(long length)
    {
        byte[] packed = Lzma.Compress([1, 2, 3]);
        BinaryPrimitives.WriteInt64LittleEndian(packed, length);

        var ex = Assert.Throws<InvalidDataException>(() => Lzma.Decompress(packed));
        Assert.Contains("negative", ex.Message);
    }

    [Fact]
    public void A_length_above_the_cap_is_refused_before_decoding()
    {
        byte[] packed = Lzma.Compress(new byte[1000]);

        // The cap is inclusive: 1000 bytes fail at 999 and pass at 1000.
        Assert.Throws<InvalidDataException>(() => Lzma.Decompress(packed, maxDecodedLength: 999));
        Assert.Equal(1000, Lzma.Decompress(packed, maxDecodedLength: 1000).Length);

        // No cap is passed here, so the default one has to refuse the length.
        BinaryPrimitives.WriteInt64LittleEndian(packed, long.MaxValue);
        Assert.Throws<InvalidDataException>(() => Lzma.Decompress(packed));
    }

    [Fact]
    public void A_forged_large_length_over_a_tiny_stream_fails_without_taking_the_memory()
    {
        byte[] packed = Lzma.Compress([9, 9, 9]);
        // The length equals the default cap, so the cap check lets it through and the failure has
        // to come from the 3-byte stream.
        BinaryPrimitives.WriteInt64LittleEndian(packed, Lzma.DefaultMaxDecodedLength);

        long before = GC.GetTotalAllocatedBytes(precise: true);
        Assert.Throws<InvalidDataException>(() => Lzma.Decompress(packed));
        // Staying under 16 MiB shows that the output buffer is not allocated at the size the
        // header claims.
        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - before < 16 * 1024 * 1024);
    }

    /// <summary>
    /// The first byte packs lc, lp and pb as (pb * 5 + lp) * 9 + lc, which is at most 224, so 0xFF
    /// (255) is out of range.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF, 0x00, 0x00, 0x40, 0x00 })] // properties byte beyond lc/lp/pb range
    [InlineData(new byte[] { 0x5D, 0xFF, 0xFF, 0xFF, 0xFF })] // 4 GiB dictionary: above the memory limit
    public void Forged_properties_are_refused(byte[] properties)
    {
        byte[] packed = Lzma.Compress(Random(1000, 1));
        // Offset 8 is just past the length, so the length and the stream stay valid.
        properties.CopyTo(packed, 8);

        Assert.Throws<InvalidDataException>(() => Lzma.Decompress(packed));
    }

    [Fact]
    public void A_damaged_stream_never_passes_as_the_original()
    {
        byte[] input = Random(10_000, 11);
        byte[] packed = Lzma.Compress(input);
        // Byte 40 of the stream lies well inside the data, since 10,000 random bytes do not pack
        // small.
        packed[Lzma.HeaderSize + 40] ^= 0x5A;

        // The container has no checksum, so a damaged stream may decode to other bytes or fail.
        // Either outcome passes; only getting the exact input back does not.
        try
        {
            Assert.NotEqual(input, Lzma.Decompress(packed));
        }
        catch (InvalidDataException)
        {
        }
    }
}
