using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Checks the table directory of a TrueType or OpenType file without parsing glyphs: a known version tag, every
/// table inside the file, and the tables a glyph rasteriser needs present.
/// </summary>
internal static class TrueTypeHeader
{
    const int DirectoryOffset = 12;
    const int RecordSize = 16;

    internal static bool IsValid(ReadOnlySpan<byte> data)
    {
        if (data.Length < DirectoryOffset) return false;
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version is not (0x00010000u or 0x74727565u or 0x4F54544Fu)) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || DirectoryOffset + (long)tables * RecordSize > data.Length) return false;
        bool cmap = false, head = false, hhea = false, hmtx = false, maxp = false, outlines = false, loca = false;
        for (int i = 0; i < tables; i++)
        {
            var record = data.Slice(DirectoryOffset + i * RecordSize, RecordSize);
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(record);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > data.Length) return false;
            switch (tag)
            {
                case 0x636D6170: cmap = true; break; // cmap
                case 0x68656164: head = length >= 54; break; // head
                case 0x68686561: hhea = length >= 36; break; // hhea
                case 0x686D7478: hmtx = true; break; // hmtx
                case 0x6D617870: maxp = length >= 6; break; // maxp
                case 0x6C6F6361: loca = true; break; // loca
                case 0x676C7966: outlines = true; break; // glyf
                case 0x43464620: outlines = loca = true; break; // CFF
            }
        }
        return cmap && head && hhea && hmtx && maxp && outlines && loca;
    }
}
