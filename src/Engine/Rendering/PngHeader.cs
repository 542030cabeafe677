using System.Buffers.Binary;

namespace Engine;

/// <summary>Reads the pixel size of a PNG image from its header without decoding it.</summary>
public static class PngHeader
{
    static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Largest side accepted, so a damaged header never asks for a huge image.</summary>
    public const int MaxSide = 16384;

    /// <summary>
    /// True when data starts with a PNG signature and an IHDR chunk of a size between 1 and <see cref="MaxSide"/>;
    /// width and height are 0 otherwise.
    /// </summary>
    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = 0;
        height = 0;
        // signature (8), chunk length (4), "IHDR" (4), width (4), height (4)
        if (data.Length < 24 || !data[..8].SequenceEqual(Signature)) return false;
        if (BinaryPrimitives.ReadUInt32BigEndian(data.Slice(8, 4)) < 13) return false;
        if (data[12] != (byte)'I' || data[13] != (byte)'H' || data[14] != (byte)'D' || data[15] != (byte)'R') return false;
        uint w = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(16, 4));
        uint h = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(20, 4));
        if (w == 0 || h == 0 || w > MaxSide || h > MaxSide) return false;
        width = (int)w;
        height = (int)h;
        return true;
    }
}
