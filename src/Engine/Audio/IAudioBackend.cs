namespace Engine;

/// <summary>A backend that can play sound: it opens an output on the audio device, or none when there is no device.</summary>
public interface IAudioBackend
{
    /// <summary>The output for the attached host, or null when no audio device could be opened.</summary>
    IAudioOutput? OpenAudio();
}

/// <summary>
/// Plays what the engine's audio state says. Once a frame (after playback advanced) it is given every enabled
/// source: a source that <see cref="AudioSource.IsPlaying"/> with a new <see cref="AudioSource.PlayCount"/> starts
/// its clip from the beginning; one that stopped is silenced; <see cref="AudioSource.OutputVolume"/> and
/// <see cref="AudioSource.OutputPan"/> apply every frame, and streams are refilled. Disposed with the host.
/// </summary>
public interface IAudioOutput : IDisposable
{
    void Update(IReadOnlyList<AudioSource> sources);

    /// <summary>A source was disabled or destroyed: free what plays it.</summary>
    void Release(AudioSource source);
}
