using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Engine.Backends.Raylib;

/// <summary>
/// Finds functions the raylib library holds but does not export (the window toolkit it is built with), from the
/// symbol table of its ELF file: the address is the exported anchor's address moved by the two symbols' distance.
/// Answers nothing where the file has no symbol table (stripped) or is not a 64-bit ELF library.
/// </summary>
internal static class NativeSymbols
{
    const string Anchor = "InitWindow";

    /// <summary>The addresses of the named functions in the loaded raylib library, or null when any cannot be found.</summary>
    public static nint[]? Find(params string[] names)
    {
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out nint library)) return null;
            if (!NativeLibrary.TryGetExport(library, Anchor, out nint anchor)) return null;
            string? path = LoadedPath(anchor);
            if (path is null) return null;
            var values = ReadSymbols(File.ReadAllBytes(path), [Anchor, .. names]);
            if (values is null) return null;
            var found = new nint[names.Length];
            for (int i = 0; i < names.Length; i++) found[i] = anchor + (nint)(values[i + 1] - values[0]);
            return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or OverflowException or FormatException or DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The file mapped at address, from the process's memory map.</summary>
    static string? LoadedPath(nint address)
    {
        ulong at = (ulong)address;
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            ulong start = Convert.ToUInt64(line[..dash], 16), end = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if (at < start || at >= end) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }

    /// <summary>The values of the named function symbols in an ELF64 little-endian file's symbol table, or null when one is absent.</summary>
    static ulong[]? ReadSymbols(byte[] elf, string[] names)
    {
        var data = elf.AsSpan();
        if (data.Length < 64 || BinaryPrimitives.ReadUInt32BigEndian(data) != 0x7F454C46 || data[4] != 2 || data[5] != 1) return null;
        long sections = (long)BinaryPrimitives.ReadUInt64LittleEndian(data[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(data[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(data[0x3C..]);
        var values = new ulong[names.Length];
        var wanted = Array.ConvertAll(names, System.Text.Encoding.ASCII.GetBytes);
        int left = names.Length;
        for (int s = 0; s < sectionCount; s++)
        {
            var section = data.Slice(checked((int)(sections + s * sectionSize)), sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != 2) continue; // SHT_SYMTAB
            var table = Slice(data, section);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            var strings = Slice(data, data.Slice(checked((int)(sections + link * sectionSize)), sectionSize));
            int entrySize = (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x38..]);
            for (int e = 0; e + entrySize <= table.Length && left > 0; e += entrySize)
            {
                var symbol = table.Slice(e, entrySize);
                if ((symbol[4] & 0xF) != 2) continue; // STT_FUNC
                var name = strings[(int)BinaryPrimitives.ReadUInt32LittleEndian(symbol)..];
                name = name[..name.IndexOf((byte)0)];
                for (int n = 0; n < names.Length; n++)
                {
                    if (values[n] != 0 || !name.SequenceEqual(wanted[n])) continue;
                    values[n] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                    left--;
                }
            }
        }
        return left == 0 ? values : null;
    }

    static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, ReadOnlySpan<byte> section) =>
        data.Slice(checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..])), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..])));
}
