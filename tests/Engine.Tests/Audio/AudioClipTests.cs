/*
 * Checks how sound bytes become audio clips. AudioHeader.TryRead finds format, channels, rate and
 * sample count from the header of a WAV or Ogg Vorbis file, and AudioClip.FromBytes builds on such
 * data or returns null with an error. Two tables of byte arrays feed the theories, one readable
 * and one not, and a last test fixes where a clip's length comes from.
 */
namespace Engine.Tests.Audio;

[Collection("Engine")]
public sealed class AudioClipTests
{
    /// <summary>
    /// Each row holds a label, the file bytes and the expected header. Samples are counted per
    /// channel: the stereo row with 4410 expects 4410, not 8820. RIFF pads chunks of odd size to an
    /// even one, so the 5-byte chunk takes up 6 and a reader that ignores this misses the data. In
    /// the cut-short row, 200 bytes at 2 bytes a sample leave 100. An Ogg page marked -1 carries no
    /// position, so the last valid one counts.
    /// </summary>
    public static TheoryData<string, byte[], AudioHeaderInfo> Readable => new()
    {
        { "mono 16-bit", SoundFiles.Wav(11025), new(AudioFormat.Wav, 1, 22050, 11025) },
        { "stereo 8-bit", SoundFiles.Wav(4410, 44100, 2, 8), new(AudioFormat.Wav, 2, 44100, 4410) },
        { "float", SoundFiles.Wav(100, 48000, 1, 32, 3), new(AudioFormat.Wav, 1, 48000, 100) },
        { "extensible", SoundFiles.Wav(100, 48000, 2, 16, 0xFFFE), new(AudioFormat.Wav, 2, 48000, 100) },
        { "odd chunk before the data", SoundFiles.Wav(300, extraChunks: [("LIST", 5), ("junk", 2)]), new(AudioFormat.Wav, 1, 22050, 300) },
        // A data chunk that claims more than the file holds counts only what is there.
        { "data cut short", SoundFiles.Wav(1000, declaredDataSize: 1_000_000, keptDataBytes: 200), new(AudioFormat.Wav, 1, 22050, 100) },
        { "ogg", SoundFiles.Ogg(2, 44100, 1000, 88200), new(AudioFormat.Ogg, 2, 44100, 88200) },
        { "ogg ending on an open page", SoundFiles.Ogg(1, 22050, 22050, -1), new(AudioFormat.Ogg, 1, 22050, 22050) },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void Header_gives_channels_rate_and_samples(string file, byte[] data, AudioHeaderInfo expected)
    {
        // The label is the failure message, so a broken row can be recognized by name.
        Assert.True(AudioHeader.TryRead(data, out var info), file);
        Assert.Equal(expected, info);
    }

    /// <summary>
    /// The third row keeps 36 bytes: 12 for the RIFF header and 24 for the format chunk, so the
    /// file ends just before its data. The others are well-marked files with contents the reader
    /// does not support, or not sounds at all.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "empty", [] },
        { "text", "RIFF but not a wave file"u8.ToArray() },
        { "no data chunk", SoundFiles.Wav(10)[..36] },
        { "compressed wav", SoundFiles.Wav(10, formatTag: 2) },
        { "no channels", SoundFiles.Wav(10, channels: 0) },
        { "sixteen channels", SoundFiles.Wav(10, channels: 16) },
        { "ogg without vorbis", [.. "OggS"u8, .. new byte[40]] },
        { "png", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, .. new byte[40]] },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Other_bytes_are_not_sounds_and_make_no_clip(string file, byte[] data)
    {
        Assert.False(AudioHeader.TryRead(data, out _), file);
        using var log = new LogCapture();
        Assert.Null(AudioClip.FromBytes("Audio/Bad", data));
        // Comparing the whole list also proves that exactly one error was logged.
        Assert.Equal(["Audio clip Audio/Bad is not a WAV or Ogg Vorbis sound."], log.Messages(LogType.Error));
    }

    [Fact]
    public void Clip_length_comes_from_the_header_unless_the_builder_recorded_one()
    {
        var data = SoundFiles.Wav(33075);
        var fromHeader = AudioClip.FromBytes("Audio/Step", data)!;
        // 33075 samples at 22050 a second make 1.5 seconds.
        Assert.Equal(1.5f, fromHeader.Length);
        Assert.Equal((1, 22050, 33075L, "Audio/Step"), (fromHeader.Channels, fromHeader.Frequency, fromHeader.Samples, fromHeader.Name));
        // The clip keeps the caller's array and does not copy it, so changing the array later
        // would change the clip.
        Assert.Same(data, fromHeader.Data);

        Assert.Equal(2.25f, AudioClip.FromBytes("Audio/Step", data, 2.25f)!.Length);
        // A recorded length of 0 or NaN counts as not recorded, and the header's 1.5 is used
        // instead.
        Assert.Equal(1.5f, AudioClip.FromBytes("Audio/Step", data, 0f)!.Length);
        Assert.Equal(1.5f, AudioClip.FromBytes("Audio/Step", data, float.NaN)!.Length);
    }
}
