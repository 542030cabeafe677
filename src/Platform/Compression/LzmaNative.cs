/*
 * Binds the native liblzma library: its result and action codes, its blittable structures, and
 * four entry points. A coder fills a Stream, sets it up with RawEncoder or AloneDecoder, calls
 * Code repeatedly while moving the buffer pointers, and finishes with End. Field order and widths
 * must match the C headers exactly, since native code reads and writes these structures through
 * raw pointers.
 */
using System.Runtime.InteropServices;

namespace Platform.Compression;

/// <summary>The few liblzma entry points and structures the LZMA coder needs (64-bit layout).</summary>
internal static unsafe partial class LzmaNative
{
    private const string Library = "liblzma.so.5";

    public const ulong FilterLzma1Ext = 0x4000000000000002UL;
    /// <summary>
    /// As a Filter.Id this value ends the filter array; without that last entry the library would
    /// read past the array.
    /// </summary>
    public const ulong VliUnknown = ulong.MaxValue;

    public const int ModeNormal = 2;
    public const int MatchFinderBt4 = 0x14;

    public const int ActionRun = 0;
    public const int ActionFinish = 3;

    public const int Ok = 0;
    public const int StreamEnd = 1;
    public const int MemError = 5;
    public const int MemLimitError = 6;
    public const int FormatError = 7;
    public const int OptionsError = 8;
    public const int DataError = 9;
    public const int BufError = 10;

    /// <summary>
    /// Must be all zero before its first set-up call. Code advances NextIn and NextOut and lowers
    /// AvailIn and AvailOut, so the buffers must stay pinned between calls.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Stream
    {
        public byte* NextIn;
        public nuint AvailIn;
        public ulong TotalIn;
        public byte* NextOut;
        public nuint AvailOut;
        public ulong TotalOut;
        public nint Allocator;
        public nint Internal;
        public nint ReservedPtr1;
        public nint ReservedPtr2;
        public nint ReservedPtr3;
        public nint ReservedPtr4;
        public ulong SeekPos;
        public ulong ReservedInt2;
        public nuint ReservedInt3;
        public nuint ReservedInt4;
        public int ReservedEnum1;
        public int ReservedEnum2;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct OptionsLzma
    {
        public uint DictSize;
        public byte* PresetDict;
        public uint PresetDictSize;
        public uint Lc;
        public uint Lp;
        public uint Pb;
        public int Mode;
        public uint NiceLen;
        public int MatchFinder;
        public uint Depth;
        public uint ExtFlags;
        /// <summary>
        /// Low half of the 64-bit uncompressed size used with FilterLzma1Ext; a size of 0x140000000
        /// is split into low 0x40000000 and high 1.
        /// </summary>
        public uint ExtSizeLow;
        public uint ExtSizeHigh;
        public uint ReservedInt4;
        public uint ReservedInt5;
        public uint ReservedInt6;
        public uint ReservedInt7;
        public uint ReservedInt8;
        public int ReservedEnum1;
        public int ReservedEnum2;
        public int ReservedEnum3;
        public int ReservedEnum4;
        public nint ReservedPtr1;
        public nint ReservedPtr2;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct Filter
    {
        public ulong Id;
        public void* Options;
    }

    [LibraryImport(Library, EntryPoint = "lzma_raw_encoder")]
    public static partial int RawEncoder(Stream* stream, Filter* filters);

    [LibraryImport(Library, EntryPoint = "lzma_alone_decoder")]
    public static partial int AloneDecoder(Stream* stream, ulong memoryLimit);

    /// <summary>
    /// Ok means call again with more input or output room, and StreamEnd means finished. Once
    /// ActionFinish is passed, keep passing it until StreamEnd.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "lzma_code")]
    public static partial int Code(Stream* stream, int action);

    /// <summary>
    /// Releases the memory the library hangs on Internal, so it is needed after failed coding too.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "lzma_end")]
    public static partial void End(Stream* stream);
}
