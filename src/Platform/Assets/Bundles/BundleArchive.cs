/*
 * Packs named byte blobs into one array and reads such an array back as a lookup of slices. Pack
 * measures the entry table first, then writes table and data in a single pass. Read walks the
 * table, checks it against the array's length and only then calls the private constructor, so
 * TryGet can slice without checks of its own. Integers are little-endian, and offsets count from
 * the start of the array.
 */
using System.Buffers.Binary;
using System.Text;

namespace Platform.Assets;

/// <summary>
/// The plain content of a bundle: "VBA1", the entry count, per entry its location (UTF-8 with a 16-bit length),
/// data offset and length, then the data. Entries are written in the order given; reading checks every bound.
/// </summary>
public sealed class BundleArchive
{
    static readonly byte[] Magic = "VBA1"u8.ToArray();

    /// <summary>
    /// The whole file, header included, since offsets count from its start. It is the array given
    /// to Read, not a copy, so later changes to that array show in what TryGet returns.
    /// </summary>
    readonly byte[] _data;
    readonly Dictionary<string, (int Offset, int Length)> _entries;

    BundleArchive(byte[] data, Dictionary<string, (int, int)> entries)
    {
        _data = data;
        _entries = entries;
    }

    public int Count => _entries.Count;

    public bool TryGet(string location, out ReadOnlyMemory<byte> bytes)
    {
        if (_entries.TryGetValue(location, out var e))
        {
            bytes = new ReadOnlyMemory<byte>(_data, e.Offset, e.Length);
            return true;
        }
        bytes = default;
        return false;
    }

    public static byte[] Pack(IReadOnlyList<(string Location, byte[] Data)> entries)
    {
        // 4 bytes of magic and 4 of count. One entry "a" with 3 data bytes adds 2 + 1 + 8, so its
        // data starts at 19 and the file is 22 bytes long.
        int headerSize = 8;
        var names = new byte[entries.Count][];
        for (int i = 0; i < entries.Count; i++)
        {
            names[i] = Encoding.UTF8.GetBytes(entries[i].Location);
            // The limit is on UTF-8 bytes, not characters, because the length is stored in 16
            // bits.
            if (names[i].Length > ushort.MaxValue) throw new ArgumentException("Location too long: " + entries[i].Location);
            headerSize += 2 + names[i].Length + 8;
        }
        long total = headerSize;
        foreach (var e in entries) total += e.Data.Length;
        if (total > int.MaxValue) throw new ArgumentException("A bundle must stay under 2 GB");

        var file = new byte[total];
        var span = file.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], entries.Count);
        int at = 8;
        // Two cursors move together: at through the table, dataAt through the data behind it.
        int dataAt = headerSize;
        for (int i = 0; i < entries.Count; i++)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(span[at..], (ushort)names[i].Length);
            at += 2;
            names[i].CopyTo(span[at..]);
            at += names[i].Length;
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], dataAt);
            BinaryPrimitives.WriteInt32LittleEndian(span[(at + 4)..], entries[i].Data.Length);
            at += 8;
            entries[i].Data.CopyTo(span[dataAt..]);
            dataAt += entries[i].Data.Length;
        }
        return file;
    }

    /// <summary>Reads an archive; throws <see cref="InvalidDataException"/> when it is malformed.</summary>
    public static BundleArchive Read(byte[] data)
    {
        var span = data.AsSpan();
        if (span.Length < 8 || !span.StartsWith(Magic)) throw new InvalidDataException("Not a bundle archive");
        int count = BinaryPrimitives.ReadInt32LittleEndian(span[4..]);
        // An entry takes at least 10 bytes, even with an empty name, so a larger count is refused
        // before it sizes the dictionary.
        if (count < 0 || count > span.Length / 10) throw new InvalidDataException("Bad entry count");
        var entries = new Dictionary<string, (int, int)>(count, StringComparer.Ordinal);
        int at = 8;
        for (int i = 0; i < count; i++)
        {
            if (at + 2 > span.Length) throw new InvalidDataException("Truncated entry table");
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(span[at..]);
            at += 2;
            if (at + nameLength + 8 > span.Length) throw new InvalidDataException("Truncated entry table");
            string name = Encoding.UTF8.GetString(span.Slice(at, nameLength));
            at += nameLength;
            int offset = BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
            int length = BinaryPrimitives.ReadInt32LittleEndian(span[(at + 4)..]);
            at += 8;
            // Added as long, because two large ints would wrap to a negative sum and pass.
            if (offset < 0 || length < 0 || (long)offset + length > span.Length) throw new InvalidDataException("Entry out of bounds: " + name);
            if (!entries.TryAdd(name, (offset, length))) throw new InvalidDataException("Duplicate entry: " + name);
        }
        return new BundleArchive(data, entries);
    }
}
