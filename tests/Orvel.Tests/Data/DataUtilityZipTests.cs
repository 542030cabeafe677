/*
 * Checks the packed layout of DataUtility.Zip, an 8-byte little-endian length ahead of the
 * compressed data, and sends bytes and text through the matching unzip calls.
 */
using System.Buffers.Binary;

namespace Orvel.Tests.Data;

public class DataUtilityZipTests
{
    [Fact]
    public void Zip_of_nothing_is_the_header_and_the_final_flush()
    {
        byte[] packed = DataUtility.Zip([]);

        Assert.Equal(18, packed.Length);
        // Bytes 0 to 7 hold the length 0 and bytes 8 to 12 complete the 13-byte header, which
        // leaves 5 of the 18 bytes to end the stream.
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0, 0, 0, 0, 0x5D, 0x00, 0x00, 0x40, 0x00 }, packed[..13]);
        Assert.Empty(DataUtility.Unzip(packed));
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain ascii")]
    [InlineData("子弹配置 – ÿ € 🎯 \u0000 end")]
    public void Text_round_trips(string text)
    {
        Assert.Equal(text, DataUtility.StringUnzip(DataUtility.StringZip(text)));
    }

    [Fact]
    public void Zip_writes_the_length_first()
    {
        byte[] packed = DataUtility.Zip(new byte[300]);

        Assert.Equal(300, BinaryPrimitives.ReadInt64LittleEndian(packed));
        Assert.Equal(new byte[300], DataUtility.Unzip(packed));
    }

    [Fact]
    public void Unzip_refuses_a_short_header_and_a_truncated_stream()
    {
        // Twelve bytes are one short of the 13-byte header.
        Assert.Throws<InvalidDataException>(() => DataUtility.Unzip(new byte[12]));

        byte[] packed = DataUtility.StringZip(string.Concat(Enumerable.Range(0, 500).Select(i => i.ToString())));
        // The header is intact here, so the error has to come from the data ending early.
        Assert.Throws<InvalidDataException>(() => DataUtility.Unzip(packed[..^3]));
    }
}
