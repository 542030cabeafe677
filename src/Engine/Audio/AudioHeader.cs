using System.Buffers.Binary;

namespace Engine;

/// <summary>The encodings an <see cref="AudioClip"/> may hold.</summary>
public enum AudioFormat
{
    Wav,
    Ogg,
}

/// <summary>What a sound file's header tells without decoding it.</summary>
public readonly record struct AudioHeaderInfo(AudioFormat Format, int Channels, int Frequency, long Samples)
{
    /// <summary>Seconds of sound: samples per channel over the sample rate.</summary>
    public float Length => Frequency > 0 ? (float)((double)Samples / Frequency) : 0f;
}

/// <summary>
/// Reads channel count, sample rate and length from the header of a WAV (PCM or float) or Ogg Vorbis file.
/// Sizes inside the file are never trusted beyond the bytes that are there.
/// </summary>
public static class AudioHeader
{
    public const int MaxChannels = 8;
    public const int MaxFrequency = 384000;

    public static bool TryRead(ReadOnlySpan<byte> data, out AudioHeaderInfo info)
    {
        if (IsTag(data, 0, "RIFF") && IsTag(data, 8, "WAVE")) return TryReadWav(data, out info);
        if (IsTag(data, 0, "OggS")) return TryReadOgg(data, out info);
        info = default;
        return false;
    }

    static bool TryReadWav(ReadOnlySpan<byte> data, out AudioHeaderInfo info)
    {
        info = default;
        int channels = 0;
        int frequency = 0;
        int blockAlign = 0;
        long dataBytes = -1;
        int at = 12;
        while (at + 8 <= data.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 4, 4));
            int body = at + 8;
            long available = Math.Min(size, (long)data.Length - body);
            if (IsTag(data, at, "fmt "))
            {
                if (available < 16) return false;
                int tag = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                // 1 PCM, 3 float, 0xFFFE extensible (its sub-format says which)
                if (tag != 1 && tag != 3 && tag != 0xFFFE) return false;
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                uint rate = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 12, 2));
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                if (channels is < 1 or > MaxChannels || rate is 0 or > MaxFrequency || bits == 0 || blockAlign < channels) return false;
                frequency = (int)rate;
            }
            else if (IsTag(data, at, "data"))
            {
                dataBytes = available;
                if (channels > 0) break;
            }
            // Chunks are padded to an even size.
            long next = body + (long)size + (size & 1);
            if (next > data.Length) break;
            at = (int)next;
        }
        if (channels == 0 || dataBytes < 0) return false;
        info = new AudioHeaderInfo(AudioFormat.Wav, channels, frequency, dataBytes / blockAlign);
        return true;
    }

    /// <summary>Vorbis identification header in the first page; the length is the last page's granule position.</summary>
    static bool TryReadOgg(ReadOnlySpan<byte> data, out AudioHeaderInfo info)
    {
        info = default;
        // page header: "OggS", version, type, granule (8), serial (4), sequence (4), checksum (4), segment count, table
        if (data.Length < 27) return false;
        int segments = data[26];
        int packet = 27 + segments;
        // identification packet: 0x01 "vorbis", version (4), channels (1), rate (4)
        if (packet + 16 > data.Length || data[packet] != 1 || !IsTag(data, packet + 1, "vorbis")) return false;
        int channels = data[packet + 11];
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(packet + 12, 4));
        if (channels is < 1 or > MaxChannels || rate is 0 or > MaxFrequency) return false;
        long samples = 0;
        for (int at = data.Length - 27; at >= 0; at--)
        {
            if (!IsTag(data, at, "OggS")) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(data.Slice(at + 6, 8));
            // -1 marks a page on which no packet ends; look further back.
            if (granule < 0) continue;
            samples = granule;
            break;
        }
        info = new AudioHeaderInfo(AudioFormat.Ogg, channels, (int)rate, samples);
        return true;
    }

    static bool IsTag(ReadOnlySpan<byte> data, int at, string tag)
    {
        if (at < 0 || at + tag.Length > data.Length) return false;
        for (int i = 0; i < tag.Length; i++)
        {
            if (data[at + i] != (byte)tag[i]) return false;
        }
        return true;
    }
}
