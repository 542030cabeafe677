/*
 * Packs and unpacks byte arrays by driving liblzma's streaming coder. Compress writes the header
 * itself and lets a raw encoder append the stream behind it. Decompress rebuilds the header in the
 * order the stand-alone decoder expects, then calls Decode twice on one native stream, first with
 * the header and then with the body. Output arrays are pinned only around each native call and may
 * be replaced by Grow in between, so the output pointer is set anew each time. Once started, a
 * native stream is released by End in a finally block.
 */
using System.Buffers.Binary;

namespace Platform.Compression;

/// <summary>
/// LZMA over the native liblzma. The container is an 8-byte little-endian signed length, the five
/// property bytes (lc 3, lp 0, pb 2, dictionary 4 MiB) and a raw LZMA1 stream without end marker.
/// </summary>
public static unsafe class Lzma
{
    public const int LengthSize = 8;
    public const int PropertiesSize = 5;
    public const int HeaderSize = LengthSize + PropertiesSize;

    /// <summary>Largest decoded length accepted unless the caller states another cap.</summary>
    public const long DefaultMaxDecodedLength = 256L * 1024 * 1024;

    /// <summary>Memory the decoder may take; a forged dictionary size beyond it is refused.</summary>
    public const ulong DecoderMemoryLimit = 64UL * 1024 * 1024;

    /// <summary>
    /// 1 &lt;&lt; 22 is 4,194,304, or 0x00400000, which in little-endian order gives the last four
    /// bytes of Properties. The two are written separately, so a change to one needs the same
    /// change to the other.
    /// </summary>
    private const uint DictionarySize = 1u << 22;
    private const uint FastBytes = 32;
    private const int MinOutputChunk = 64 * 1024;

    /// <summary>The five property bytes the encoder writes: 5D 00 00 40 00.</summary>
    public static ReadOnlySpan<byte> Properties => [0x5D, 0x00, 0x00, 0x40, 0x00];

    /// <summary>Packs data into the container.</summary>
    public static byte[] Compress(ReadOnlySpan<byte> data)
    {
        // Leaves room for data that does not shrink: 800 bytes give 13 + 800 + 100 + 64 = 977. The
        // sum is done in long so that a large input cannot overflow it.
        long estimate = HeaderSize + (long)data.Length + data.Length / 8 + 64;
        var output = new byte[(int)Math.Min(estimate, Array.MaxLength)];
        BinaryPrimitives.WriteInt64LittleEndian(output, data.Length);
        Properties.CopyTo(output.AsSpan(LengthSize));
        // Encoding starts behind the header, so written counts the header bytes too.
        int written = HeaderSize;

        var options = EncoderOptions();
        var filters = stackalloc LzmaNative.Filter[2];
        filters[0] = new LzmaNative.Filter { Id = LzmaNative.FilterLzma1Ext, Options = &options };
        // liblzma reads filters until it meets this id, so the terminating entry is required.
        filters[1] = new LzmaNative.Filter { Id = LzmaNative.VliUnknown, Options = null };

        // liblzma expects a zeroed stream structure before a coder is set up on it.
        LzmaNative.Stream stream = default;
        int result = LzmaNative.RawEncoder(&stream, filters);
        if (result != LzmaNative.Ok)
            throw new InvalidOperationException($"LZMA encoder could not start (liblzma code {result}).");
        try
        {
            fixed (byte* input = data)
            {
                stream.NextIn = input;
                stream.AvailIn = (nuint)data.Length;
                while (true)
                {
                    // The encoder cannot move on without output space, so room is made before the
                    // call.
                    if (written == output.Length)
                        output = Grow(output, (long)output.Length * 2);
                    fixed (byte* outputStart = output)
                    {
                        stream.NextOut = outputStart + written;
                        stream.AvailOut = (nuint)(output.Length - written);
                        // The whole input is supplied at once, so the finishing action is used
                        // from the first call and repeated until the stream ends.
                        result = LzmaNative.Code(&stream, LzmaNative.ActionFinish);
                        // Derived from the space left: a 977-byte buffer with 700 bytes still free
                        // holds 277.
                        written = output.Length - (int)stream.AvailOut;
                    }
                    if (result == LzmaNative.StreamEnd)
                        break;
                    if (result != LzmaNative.Ok)
                        throw new InvalidOperationException($"LZMA encoding failed (liblzma code {result}).");
                }
            }
        }
        finally
        {
            LzmaNative.End(&stream);
        }
        return written == output.Length ? output : output.AsSpan(0, written).ToArray();
    }

    /// <summary>
    /// Unpacks a container. Input shorter than the header, a negative length, a length above
    /// <paramref name="maxDecodedLength"/>, invalid properties and a damaged or truncated stream
    /// all raise <see cref="InvalidDataException"/>; bytes after the stream's end are ignored.
    /// </summary>
    public static byte[] Decompress(ReadOnlySpan<byte> container, long maxDecodedLength = DefaultMaxDecodedLength)
    {
        if (container.Length < HeaderSize)
            throw new InvalidDataException($"LZMA data is {container.Length} bytes long; the header alone needs {HeaderSize}.");
        long length = BinaryPrimitives.ReadInt64LittleEndian(container);
        if (length < 0)
            throw new InvalidDataException($"LZMA data states a negative length ({length}).");
        // Capping at Array.MaxLength keeps the casts to int below in range, whatever cap the
        // caller passes.
        long cap = Math.Min(maxDecodedLength, Array.MaxLength);
        if (length > cap)
            throw new InvalidDataException($"LZMA data states a length of {length} bytes, above the cap of {cap}.");

        // liblzma's stand-alone format is the same header with properties first and length second.
        Span<byte> header = stackalloc byte[HeaderSize];
        // The container stores 8 length bytes and then 5 property bytes; the decoder wants the 5
        // first.
        container.Slice(LengthSize, PropertiesSize).CopyTo(header);
        BinaryPrimitives.WriteInt64LittleEndian(header[PropertiesSize..], length);
        ReadOnlySpan<byte> body = container[HeaderSize..];

        // The first allocation follows the input's size, not just the stated length. A 1,000-byte
        // container that states 200,000,000 bytes starts with 65,536, and the buffer grows only as
        // data is really produced.
        long firstChunk = Math.Max(MinOutputChunk, (long)container.Length * 4);
        var output = new byte[(int)Math.Min(length, firstChunk)];
        int produced = 0;

        LzmaNative.Stream stream = default;
        int result = LzmaNative.AloneDecoder(&stream, DecoderMemoryLimit);
        if (result != LzmaNative.Ok)
            throw new InvalidOperationException($"LZMA decoder could not start (liblzma code {result}).");
        try
        {
            // More input follows the header, so it is fed with the run action; the body is the
            // last input and uses the finish action.
            bool ended = Decode(ref stream, header, LzmaNative.ActionRun, ref output, ref produced, length);
            if (!ended)
                Decode(ref stream, body, LzmaNative.ActionFinish, ref output, ref produced, length);
        }
        finally
        {
            LzmaNative.End(&stream);
        }
        // The decoder can report the end before the stated length is reached. Past this check the
        // array is exactly full, since it never grows beyond length, so it is returned without
        // trimming.
        if (produced != length)
            throw new InvalidDataException($"LZMA stream ended after {produced} of {length} bytes.");
        return output;
    }

    /// <summary>Feeds one input span; true when the decoder reported the end of the stream.</summary>
    private static bool Decode(ref LzmaNative.Stream stream, ReadOnlySpan<byte> input, int action,
        ref byte[] output, ref int produced, long length)
    {
        fixed (byte* inputStart = input)
        fixed (LzmaNative.Stream* streamPointer = &stream)
        {
            streamPointer->NextIn = inputStart;
            streamPointer->AvailIn = (nuint)input.Length;
            while (true)
            {
                // Doubles up to the stated length: for 150,000 bytes the sizes run 65,536,
                // 131,072, 150,000.
                if (produced == output.Length && produced < length)
                    output = Grow(output, Math.Min(length, (long)output.Length * 2));
                int result;
                // When this is false, produced equals length, either because the output is
                // complete or because the stated length is 0.
                if (produced < output.Length)
                {
                    fixed (byte* outputStart = output)
                    {
                        streamPointer->NextOut = outputStart + produced;
                        streamPointer->AvailOut = (nuint)(output.Length - produced);
                        result = LzmaNative.Code(streamPointer, action);
                        produced = output.Length - (int)streamPointer->AvailOut;
                    }
                }
                else
                {
                    // The decoder only moves with room to write; it never fills this byte past the stated length.
                    byte spare;
                    streamPointer->NextOut = &spare;
                    streamPointer->AvailOut = 1;
                    result = LzmaNative.Code(streamPointer, action);
                    // A filled spare byte means the stream went on past its stated length.
                    if (streamPointer->AvailOut == 0)
                        throw new InvalidDataException($"LZMA stream holds more than its stated {length} bytes.");
                }
                if (result == LzmaNative.StreamEnd)
                    return true;
                if (result != LzmaNative.Ok)
                    throw DecodeError(result, produced, length);
                // Ends the header pass once its bytes are taken. The body pass has no such exit:
                // it runs until the stream ends or an error code comes back, which for a truncated
                // stream is BufError.
                if (action == LzmaNative.ActionRun && streamPointer->AvailIn == 0)
                    return false;
            }
        }
    }

    /// <summary>
    /// Problems in the input become InvalidDataException; a failed allocation says nothing about
    /// the data and becomes OutOfMemoryException.
    /// </summary>
    private static Exception DecodeError(int result, int produced, long length) => result switch
    {
        LzmaNative.MemLimitError => new InvalidDataException(
            $"LZMA properties ask for more decoder memory than the limit of {DecoderMemoryLimit} bytes."),
        LzmaNative.FormatError or LzmaNative.OptionsError => new InvalidDataException("LZMA properties are invalid."),
        LzmaNative.DataError => new InvalidDataException("LZMA stream is damaged."),
        LzmaNative.BufError => new InvalidDataException($"LZMA stream ended early, after {produced} of {length} bytes."),
        LzmaNative.MemError => new OutOfMemoryException("LZMA decoder could not allocate its memory."),
        _ => new InvalidDataException($"LZMA decoding failed (liblzma code {result})."),
    };

    /// <summary>
    /// Returns a new array, so pointers into the old one must not be used afterwards; size must be
    /// at least the old length for the copy to fit.
    /// </summary>
    private static byte[] Grow(byte[] buffer, long size)
    {
        var grown = new byte[(int)Math.Min(size, Array.MaxLength)];
        buffer.CopyTo(grown, 0);
        return grown;
    }

    /// <summary>
    /// Lc, Lp and Pb must agree with the first property byte: (2 * 5 + 0) * 9 + 3 = 93, which is
    /// 0x5D. The raw encoder writes no header, so a mismatch would show up only when decoding.
    /// </summary>
    private static LzmaNative.OptionsLzma EncoderOptions() => new()
    {
        DictSize = DictionarySize,
        Lc = 3,
        Lp = 0,
        Pb = 2,
        Mode = LzmaNative.ModeNormal,
        NiceLen = FastBytes,
        MatchFinder = LzmaNative.MatchFinderBt4,
        Depth = 0,
        ExtFlags = 0,
    };
}
