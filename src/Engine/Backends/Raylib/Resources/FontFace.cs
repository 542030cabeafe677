using System.Buffers.Binary;

namespace Engine.Backends.Raylib;

/// <summary>One face's TrueType bytes, with its table directory at the start, and the code points it has glyphs for.</summary>
internal sealed class FontFace
{
    const uint CollectionTag = 0x74746366; // ttcf

    FontFace(string name, byte[] data)
    {
        Name = name;
        Data = data;
        Map = CharacterMap.Read(data);
    }

    public string Name { get; }

    public byte[] Data { get; }

    public CharacterMap Map { get; }

    /// <summary>
    /// The face of a TrueType file, or the first face of a collection; null when the bytes are neither.
    /// A collection's tables are addressed from the start of the file, so copying its first face's directory
    /// over the collection header gives a file the glyph rasteriser reads as a single face.
    /// </summary>
    public static FontFace? From(string name, byte[] data)
    {
        if (data.Length >= 16 && BinaryPrimitives.ReadUInt32BigEndian(data) == CollectionTag)
        {
            long first = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12));
            if (first + 12 > data.Length) return null;
            int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan((int)first + 4));
            long directory = 12 + tables * 16L;
            if (first + directory > data.Length) return null;
            var single = (byte[])data.Clone();
            data.AsSpan((int)first, (int)directory).CopyTo(single);
            data = single;
        }
        return TrueTypeHeader.IsValid(data) ? new FontFace(name, data) : null;
    }
}
