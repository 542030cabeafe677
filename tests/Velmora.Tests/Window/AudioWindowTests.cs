/*
 * Drives audio sources through a window host frame by frame and checks both the source state and,
 * when a device opens, the backend's voice counts. The clips are built in memory by two byte
 * writers, one giving a valid WAV tone and one an Ogg stream that cannot be decoded. Scene work
 * goes through host.Run, and StepFrames between those calls moves playback on. Each test asks
 * AudioDevice.TryOpen which case applies and asserts that branch, so the tests pass on machines
 * with and without sound.
 */
using System.Buffers.Binary;
using Engine;
using Engine.Backends.Raylib;

namespace Velmora.Tests.Window;

/// <summary>The window backend's sound: voices on the device when there is one, the same state silently when not.</summary>
[Collection("Engine")]
public sealed class AudioWindowTests
{
    readonly WindowFixture _window;

    public AudioWindowTests(WindowFixture window)
    {
        _window = window;
    }

    /// <summary>A 16-bit mono WAV at 22050 Hz holding a quiet 440 Hz tone.</summary>
    static byte[] ToneWav(double seconds)
    {
        // For 0.1 s this gives 2205 frames, so the file is 44 + 4410 = 4454 bytes long.
        int frames = (int)Math.Round(seconds * 22050);
        var bytes = new byte[44 + frames * 2];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out the tag and the size field itself, hence 8 less than the file:
        // 4446 for the 0.1 s clip.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), 22050);
        // Bytes per second: 22050 frames of 2 bytes. It must change together with the rate,
        // channel count or sample width written around it.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), 44100);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), frames * 2);
        for (int i = 0; i < frames; i++)
        {
            // The peak of 2000 is about 6% of the 16-bit range, and one cycle takes about 50
            // samples.
            short sample = (short)(2000 * Math.Sin(2 * Math.PI * 440 * i / 22050));
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + i * 2), sample);
        }
        return bytes;
    }

    /// <summary>An Ogg file whose header reads as Vorbis but whose packets are not.</summary>
    static byte[] BrokenOgg()
    {
        // A 27-byte Ogg page header, a segment table of one entry, and a 30-byte body, the size of
        // a Vorbis identification packet. Bytes not set below stay zero.
        var page = new byte[27 + 1 + 30];
        "OggS"u8.CopyTo(page);
        page[26] = 1;
        page[27] = 30;
        // Packet type 1 marks the identification header. The body starts here, so the name follows
        // at 29, the channel count is at 39 and the sample rate at 40.
        page[28] = 1;
        "vorbis"u8.CopyTo(page.AsSpan(29));
        page[39] = 1;
        BinaryPrimitives.WriteInt32LittleEndian(page.AsSpan(40), 22050);
        return page;
    }

    static AudioSource Source(string name, AudioClip clip, bool loop = false)
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    [Fact]
    public void Sounds_and_music_play_on_the_device_or_keep_their_timing_silently_without_one()
    {
        using var log = new LogCapture();
        using var host = _window.CreateHost();
        var (hit, otherHit, music) = host.Run(() =>
        {
            // Two sources share this clip, which is why three voices are later matched by only two
            // clips.
            var shortClip = AudioClip.FromBytes("Hit", ToneWav(0.1))!;
            var a = Source("Hit", shortClip);
            var b = Source("OtherHit", shortClip);
            var m = Source("Music", AudioClip.FromBytes("Loop", ToneWav(6))!, loop: true);
            a.Play();
            b.Play();
            m.Play();
            return (a, b, m);
        });
        // Three frames of 0.02 s make 0.06 s, still inside the 0.1 s clip, so both hits must be
        // playing.
        host.StepFrames(3, 0.02f);
        bool device = host.Run(AudioDevice.TryOpen);
        host.Run(() =>
        {
            Assert.True(hit.IsPlaying && otherHit.IsPlaying && music.IsPlaying);
            if (device)
            {
                var output = host.Backend.Audio!;
                Assert.Equal((3, 3, 2), (output.VoiceCount, output.SoundingCount, output.ClipCount));
            }
            else
            {
                Assert.Null(host.Backend.Audio);
            }
        });

        // Now 0.16 s have passed: the hits are over, while the looping 6 s music goes on.
        host.StepFrames(5, 0.02f);
        host.Run(() =>
        {
            Assert.False(hit.IsPlaying || otherHit.IsPlaying);
            Assert.True(music.IsPlaying);
            if (device) Assert.Equal(1, host.Backend.Audio!.SoundingCount);
            music.Enabled = false;
            // Disabling the music takes its voice away at once, from 3 to 2. The two finished hits
            // still hold theirs, so VoiceCount is not a count of what can be heard.
            if (device) Assert.Equal(2, host.Backend.Audio!.VoiceCount);
        });

        if (device) Assert.Empty(log.Messages(LogType.Error));
        else Assert.Single(log.Messages(LogType.Log), m => m == "No audio device: sounds play silently");
    }

    [Fact]
    public void A_clip_the_device_cannot_decode_logs_once_and_stays_silent()
    {
        using var log = new LogCapture();
        using var host = _window.CreateHost();
        var source = host.Run(() =>
        {
            var s = Source("Broken", AudioClip.FromBytes("Broken", BrokenOgg(), 1f)!);
            s.Play();
            return s;
        });
        host.StepFrames(3, 0.02f);
        // Playing the broken clip again shows that the decode error is not logged a second time.
        host.Run(() => source.Play());
        host.StepFrames(3, 0.02f);
        bool device = host.Run(AudioDevice.TryOpen);
        host.Run(() => Assert.True(source.IsPlaying));
        // Without a device no decode error is expected. In both cases the source still reports
        // that it is playing, even where nothing sounds.
        int expected = device ? 1 : 0;
        Assert.Equal(expected, log.Messages(LogType.Error).Count(m => m == "Audio clip Broken could not be decoded."));
        if (device) Assert.Equal(0, host.Run(() => host.Backend.Audio!.SoundingCount));
    }
}
