/*
 * Decodes just enough of a PNG for tests to look at pixels. Decode collects the compressed data
 * chunks and inflates them into raw rows, and At picks one pixel out of those rows. No row filter
 * is undone and no checksum is verified, so it suits only images of the stated layout.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Platform.Tests.Assets;

/// <summary>Reads back the generated images: 8-bit RGBA, one filter byte (none) per row.</summary>
internal static class PngPixels
{
    public static (int Width, int Height, byte[] Rows) Decode(byte[] png)
    {
        // The header chunk comes first: 8 signature bytes, 4 of length and 4 of type put the width
        // at 16 and the height at 20, both big-endian.
        int width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
        int height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        int at = 8;
        using var data = new MemoryStream();
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (System.Text.Encoding.ASCII.GetString(png, at + 4, 4) == "IDAT") data.Write(png, at + 8, length);
            // A chunk is its data plus 12 bytes for length, type and checksum. The image data may
            // be split over several chunks, which form one zlib stream and must be joined before
            // inflating.
            at += 12 + length;
        }
        data.Position = 0;
        using var z = new ZLibStream(data, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return (width, height, raw.ToArray());
    }

    /// <summary>The RGBA of one pixel.</summary>
    public static (byte R, byte G, byte B, byte A) At(byte[] png, int x, int y)
    {
        var (width, _, rows) = Decode(png);
        // A row takes width * 4 + 1 bytes, the extra one being its filter byte. At width 64, pixel
        // (1, 1) starts at 257 + 1 + 4 = 262.
        int p = y * (width * 4 + 1) + 1 + x * 4;
        return (rows[p], rows[p + 1], rows[p + 2], rows[p + 3]);
    }
}
