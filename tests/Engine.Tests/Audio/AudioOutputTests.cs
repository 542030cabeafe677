/*
 * Tests how playing sources reach a platform audio output, using a backend that records calls and
 * makes no sound. A test passes the backend to the host and starts sources; stepping the host then
 * drives Update and Release on the RecordingOutput that OpenAudio handed out. With no device
 * OpenAudio returns null, and the tests look at the source state and the log instead. The recorded
 * text is compared as a whole, so the order of the Step calls matters.
 */
using Engine.Backends;

namespace Engine.Tests.Audio;

/// <summary>A windowless backend with a pretend audio device that records what the engine hands it.</summary>
internal sealed class RecordingAudioBackend(bool hasDevice) : IEngineBackend, IAudioBackend
{
    public int Opened;
    public RecordingOutput? Output;

    public IAudioOutput? OpenAudio()
    {
        // Counted before the device check, so a failed attempt shows up too and a repeated one
        // would be noticed.
        Opened++;
        // The assignment is also the returned value, so Output is the very object the engine uses.
        // It stays null without a device.
        return hasDevice ? Output = new RecordingOutput() : null;
    }

    public void Attach(EngineHost host) { }
    public void PollInput(InputState input) { }
    public void Draw() { }
    public void Detach() { }
}

internal sealed class RecordingOutput : IAudioOutput
{
    public readonly List<string> Frames = new();
    public readonly List<string> Released = new();
    public bool Disposed;

    public void Update(IReadOnlyList<AudioSource> sources)
    {
        var frame = new List<string>();
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            frame.Add(s.SceneObject.Name + (s.IsPlaying ? " playing #" + s.PlayCount : " stopped"));
        }
        // Sorting by name keeps the expected text independent of the order in which the engine
        // lists its sources.
        frame.Sort(StringComparer.Ordinal);
        Frames.Add(string.Join(", ", frame));
    }

    public void Release(AudioSource source) => Released.Add(source.SceneObject.Name);

    public void Dispose() => Disposed = true;
}

[Collection("Engine")]
public sealed class AudioOutputTests
{
    static AudioSource NewSource(string name, AudioClip clip)
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    [Fact]
    public void Without_a_device_the_state_advances_silently_and_that_is_said_once()
    {
        using var log = new LogCapture();
        var backend = new RecordingAudioBackend(hasDevice: false);
        using (var t = TestHost.Create(o => o with { Backend = backend }))
        {
            var clip = SoundFiles.Clip(0.1);
            var a = NewSource("A", clip);
            var b = NewSource("B", clip);
            a.Play();
            b.Play();
            t.Step(0.06f);
            // Restarts A at 0.06 s. After the next step A is at 0.06 s of 0.1 and still plays,
            // while B has reached 0.12 s and stopped.
            a.Play();
            t.Step(0.06f);
            Assert.True(a.IsPlaying);
            Assert.False(b.IsPlaying);
            Assert.Equal(1, backend.Opened);
        }
        // Read after the host is disposed, so messages from shutdown count too. The filter lets
        // any further audio message fail the test.
        Assert.Equal([AudioSystem.NoDeviceMessage], log.Messages(LogType.Log).Where(m => m.Contains("audio", StringComparison.OrdinalIgnoreCase)));
    }

    [Fact]
    public void The_headless_backend_has_no_device_and_opens_nothing_until_a_sound_plays()
    {
        using var log = new LogCapture();
        using var t = TestHost.Create();
        var source = NewSource("A", SoundFiles.Clip(0.1));
        t.Step(0.02f);
        Assert.DoesNotContain(AudioSystem.NoDeviceMessage, log.Messages(LogType.Log));
        source.Play();
        source.Play();
        t.Step(0.02f);
        Assert.Single(log.Messages(LogType.Log), AudioSystem.NoDeviceMessage);
    }

    [Fact]
    public void The_output_follows_every_enabled_source_each_frame_and_frees_what_leaves()
    {
        var backend = new RecordingAudioBackend(hasDevice: true);
        // Not a using declaration, because the test disposes the host itself and then inspects the
        // output.
        var t = TestHost.Create(o => o with { Backend = backend });
        var clip = SoundFiles.Clip(0.1);
        var a = NewSource("A", clip);
        var b = NewSource("B", clip);
        var c = NewSource("C", clip);
        a.Play();
        t.Step(0.05f);
        b.Play();
        a.Loop = true;
        // A reaches 0.1 s here, wraps and counts a second start. B, started one step later,
        // reaches its end in the following step.
        t.Step(0.05f);
        t.Step(0.05f);
        b.Enabled = false;
        Object.Destroy(c.SceneObject);
        t.Step(0.05f);
        var output = backend.Output!;
        Assert.Equal(
        [
            "A playing #1, B stopped, C stopped",
            "A playing #2, B playing #1, C stopped",
            "A playing #2, B stopped, C stopped",
            "A playing #3",
        ], output.Frames);
        Assert.Equal(["B", "C"], output.Released);

        // A is still enabled at this point, so shutdown has to release it as well as dispose the
        // output.
        t.Dispose();
        Assert.True(output.Disposed);
        Assert.Equal(["B", "C", "A"], output.Released);
    }
}
