using System.Buffers.Binary;
using System.Text;

namespace Engine.Tests.Audio;

/// <summary>Small sound files built byte by byte: silent WAVs of a given length and bare Ogg Vorbis pages.</summary>
internal static class SoundFiles
{
    /// <summary>A PCM WAV of frames silent frames; extra chunks go between "fmt " and "data".</summary>
    public static byte[] Wav(int frames, int frequency = 22050, int channels = 1, int bits = 16, ushort formatTag = 1,
        (string Id, int Size)[]? extraChunks = null, int? declaredDataSize = null, int? keptDataBytes = null)
    {
        int blockAlign = channels * bits / 8;
        int dataSize = frames * blockAlign;
        int kept = keptDataBytes ?? dataSize;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write(formatTag);
        w.Write((ushort)channels);
        w.Write(frequency);
        w.Write(frequency * blockAlign);
        w.Write((ushort)blockAlign);
        w.Write((ushort)bits);
        foreach (var (id, size) in extraChunks ?? [])
        {
            w.Write(Encoding.ASCII.GetBytes(id));
            w.Write(size);
            w.Write(new byte[size + (size & 1)]);
        }
        w.Write("data"u8);
        w.Write(declaredDataSize ?? dataSize);
        w.Write(new byte[kept]);
        w.Flush();
        var bytes = stream.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>A WAV of the given seconds at 22050 Hz mono.</summary>
    public static byte[] WavSeconds(double seconds) => Wav((int)Math.Round(seconds * 22050));

    public static AudioClip Clip(double seconds, string name = "clip") => AudioClip.FromBytes(name, WavSeconds(seconds))!;

    /// <summary>Ogg pages: the Vorbis identification page, then one page per granule position (-1 for a page where no packet ends).</summary>
    public static byte[] Ogg(int channels, int frequency, params long[] granules)
    {
        using var stream = new MemoryStream();
        Page(stream, 0, [1, .. "vorbis"u8, 0, 0, 0, 0, (byte)channels, .. Le32(frequency), .. new byte[14]]);
        foreach (var granule in granules) Page(stream, granule, new byte[20]);
        return stream.ToArray();
    }

    static void Page(MemoryStream stream, long granule, byte[] packet)
    {
        stream.Write("OggS"u8);
        stream.WriteByte(0);
        stream.WriteByte(0);
        var number = new byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(number, granule);
        stream.Write(number);
        stream.Write(new byte[12]);
        stream.WriteByte(1);
        stream.WriteByte((byte)packet.Length);
        stream.Write(packet);
    }

    static byte[] Le32(int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        return bytes;
    }
}
