/*
 * Builds a bit set of the code points a font face can draw, by walking the big-endian tables in
 * its bytes. Read is the way in: it finds the cmap table, picks its Unicode subtables and hands
 * each to the reader for its format, which marks code points through Add. Marks from several
 * subtables add up, and Has then answers from the bits alone, without the font data.
 */
using System.Buffers.Binary;

namespace Engine.Backends.Raylib;

/// <summary>
/// Which code points a TrueType face has a glyph for, read from its cmap table (Unicode subtables of formats 4 and 12).
/// A table that runs past the data ends the read; what was read so far stands.
/// </summary>
internal sealed class CharacterMap
{
    const int CodepointLimit = 0x110000;
    const uint CmapTag = 0x636D6170;

    /// <summary>
    /// One bit per code point, 64 to a word: 65 lands in word 1, bit 1.
    /// </summary>
    readonly ulong[] _bits = new ulong[CodepointLimit / 64];

    /// <summary>
    /// The cast to uint turns a negative number into a huge one, so one comparison rejects both
    /// ends of the range.
    /// </summary>
    public bool Has(int codepoint) => (uint)codepoint < CodepointLimit && (_bits[codepoint >> 6] & (1UL << (codepoint & 63))) != 0;

    void Add(int codepoint)
    {
        if ((uint)codepoint < CodepointLimit) _bits[codepoint >> 6] |= 1UL << (codepoint & 63);
    }

    /// <summary>The map of a face whose table directory starts at the beginning of data.</summary>
    public static CharacterMap Read(ReadOnlySpan<byte> data)
    {
        var map = new CharacterMap();
        // Slicing past the data or a failed checked conversion throws; catching it here keeps the
        // marks already made.
        try
        {
            int cmap = FindTable(data, CmapTag);
            if (cmap < 0) return map;
            var table = data[cmap..];
            int subtables = U16(table, 2);
            for (int i = 0; i < subtables; i++)
            {
                int platform = U16(table, 4 + i * 8);
                int encoding = U16(table, 6 + i * 8);
                bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
                if (!unicode) continue;
                var sub = table[checked((int)U32(table, 8 + i * 8))..];
                switch (U16(sub, 0))
                {
                    case 4: map.ReadFormat4(sub); break;
                    case 12: map.ReadFormat12(sub); break;
                }
            }
        }
        catch (ArgumentOutOfRangeException) { }
        catch (OverflowException) { }
        return map;
    }

    static int FindTable(ReadOnlySpan<byte> data, uint tag)
    {
        int tables = U16(data, 4);
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + i * 16;
            if (U32(data, record) == tag) return checked((int)U32(data, record + 8));
        }
        return -1;
    }

    void ReadFormat4(ReadOnlySpan<byte> sub)
    {
        int segments = U16(sub, 6) / 2;
        // The extra two bytes before starts skip a padding field after the end codes. With 3
        // segments the arrays begin at 14, 22, 28 and 34.
        int ends = 14, starts = 16 + segments * 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(sub, ends + s * 2);
            int start = U16(sub, starts + s * 2);
            int delta = U16(sub, deltas + s * 2);
            int rangeAt = ranges + s * 2;
            int range = U16(sub, rangeAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The mask makes the sum wrap at 16 bits, so delta can act as a negative: 65 +
                // 65508 gives glyph 37.
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // A non-zero range is a byte distance counted from its own position in the
                    // table. A stored 0 means no glyph, so it must be tested before delta is
                    // added.
                    glyph = U16(sub, rangeAt + range + 2 * (c - start));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) Add(c);
            }
        }
    }

    void ReadFormat12(ReadOnlySpan<byte> sub)
    {
        long groups = U32(sub, 12);
        for (long g = 0; g < groups; g++)
        {
            int at = checked((int)(16 + g * 12));
            // Clamping the end bounds the loop whatever the file claims; a start beyond it gives
            // an empty group.
            long start = U32(sub, at), end = Math.Min(U32(sub, at + 4), CodepointLimit - 1);
            long glyph = U32(sub, at + 8);
            for (long c = start; c <= end; c++)
            {
                if (glyph + (c - start) != 0) Add((int)c);
            }
        }
    }

    static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
