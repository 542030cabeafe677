namespace Engine;

/// <summary>
/// A sound asset: its undecoded WAV or Ogg Vorbis bytes and what the header says (channels, rate, length).
/// The window backend decodes it the first time a source plays it; headless runs never decode it.
/// </summary>
public sealed class AudioClip : Object
{
    string _name;

    AudioClip(string name, byte[] data, AudioHeaderInfo header, float length)
    {
        _name = name;
        Data = data;
        Format = header.Format;
        Channels = header.Channels;
        Frequency = header.Frequency;
        Samples = header.Samples;
        Length = length;
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>The encoded sound file.</summary>
    public byte[] Data { get; }

    public AudioFormat Format { get; }

    public int Channels { get; }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    /// <summary>Samples per channel.</summary>
    public long Samples { get; }

    /// <summary>Seconds of sound; playback state advances by it.</summary>
    public float Length { get; }

    /// <summary>The audio backend's own state for this clip.</summary>
    internal object? BackendData;

    /// <summary>
    /// A clip over WAV or Ogg Vorbis bytes. length, when given and positive (the content builder's record), is
    /// the clip's length; otherwise it is read from the header. Logs an error and gives null for other bytes.
    /// </summary>
    public static AudioClip? FromBytes(string? name, byte[]? data, float? length = null)
    {
        name ??= string.Empty;
        if (data is null || !AudioHeader.TryRead(data, out var header))
        {
            Log.Error("Audio clip " + name + " is not a WAV or Ogg Vorbis sound.");
            return null;
        }
        float seconds = length is { } known && known > 0f && float.IsFinite(known) ? known : header.Length;
        return new AudioClip(name, data, header, seconds);
    }
}
