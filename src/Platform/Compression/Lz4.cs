using System.Runtime.InteropServices;

namespace Platform.Compression;

/// <summary>
/// LZ4 blocks over the native liblz4: worst-case bound, block encode, and decode into a known length. A decode
/// never trusts an outside length beyond the cap its caller states.
/// </summary>
public static unsafe partial class Lz4
{
    private const string Library = "liblz4.so.1";

    /// <summary>The largest input liblz4 compresses in one block.</summary>
    public const int MaxInputSize = 0x7E000000;

    [LibraryImport(Library, EntryPoint = "LZ4_compressBound")]
    private static partial int CompressBound(int inputSize);

    [LibraryImport(Library, EntryPoint = "LZ4_compress_default")]
    private static partial int CompressDefault(byte* source, byte* destination, int sourceSize, int maxDestinationSize);

    [LibraryImport(Library, EntryPoint = "LZ4_decompress_safe")]
    private static partial int DecompressSafe(byte* source, byte* destination, int compressedSize, int maxDecompressedSize);

    /// <summary>The largest block <paramref name="length"/> input bytes can compress to.</summary>
    public static int Bound(int length)
    {
        if (length is < 0 or > MaxInputSize) throw new ArgumentOutOfRangeException(nameof(length), length, "LZ4 input length out of range");
        return CompressBound(length);
    }

    /// <summary>Compresses <paramref name="source"/> into <paramref name="destination"/> as one block and answers the
    /// block's length; the destination should hold <see cref="Bound"/> bytes.</summary>
    public static int Encode(ReadOnlySpan<byte> source, Span<byte> destination)
    {
        if (source.Length > MaxInputSize) throw new ArgumentOutOfRangeException(nameof(source), source.Length, "LZ4 input length out of range");
        byte spare = 0;
        fixed (byte* src = source)
        fixed (byte* dst = destination)
        {
            int written = CompressDefault(source.IsEmpty ? &spare : src, destination.IsEmpty ? &spare : dst, source.Length, destination.Length);
            if (written <= 0) throw new InvalidOperationException("LZ4 block does not fit in " + destination.Length + " bytes");
            return written;
        }
    }

    /// <summary>Decodes the block <paramref name="source"/> into exactly <paramref name="destination"/>'s length:
    /// fails unless the whole block is consumed and produces exactly that many bytes.</summary>
    public static void Decode(ReadOnlySpan<byte> source, Span<byte> destination)
    {
        byte spare = 0;
        byte sink = 0;
        fixed (byte* src = source)
        fixed (byte* dst = destination)
        {
            int produced = DecompressSafe(source.IsEmpty ? &spare : src, destination.IsEmpty ? &sink : dst, source.Length, destination.Length);
            if (produced != destination.Length)
                throw new InvalidDataException("LZ4 block does not decode to exactly " + destination.Length + " bytes");
        }
    }

    /// <summary>Decodes the block <paramref name="source"/> into a new array of <paramref name="length"/> bytes;
    /// a length below 0 or above <paramref name="maxLength"/> fails before anything is allocated.</summary>
    public static byte[] Decode(ReadOnlySpan<byte> source, int length, int maxLength)
    {
        CheckLength(length, maxLength);
        var output = length == 0 ? [] : new byte[length];
        Decode(source, output);
        return output;
    }

    /// <summary>The most a block of <paramref name="packedLength"/> bytes can decode to (a match byte stands for at
    /// most 255 output bytes), and never more than <paramref name="cap"/>.</summary>
    public static int MaxDecodedLength(int packedLength, int cap) =>
        packedLength <= 0 ? 0 : (int)Math.Min(cap, (long)packedLength * MaxRatio);

    /// <summary>No block decodes to more than this many bytes per block byte.</summary>
    public const int MaxRatio = 255;

    /// <summary>Fails unless <paramref name="length"/> lies in 0..<paramref name="maxLength"/>.</summary>
    public static void CheckLength(int length, int maxLength)
    {
        if (length < 0 || length > maxLength)
            throw new InvalidDataException("LZ4 decoded length " + length + " outside 0.." + maxLength);
    }
}
