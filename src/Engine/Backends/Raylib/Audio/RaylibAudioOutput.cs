using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>
/// Plays the engine's sources on the audio device. Each source has a voice: an alias of its clip's shared sound,
/// or its own music stream for a long clip, refilled every frame. A voice (re)starts when the source's play count
/// changes and falls silent when the source stops; volume and pan follow the source every frame.
/// Nothing is allocated per frame once a source has played its clip.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Frames between sweeps for clips the engine no longer holds.</summary>
    const int SweepInterval = 600;

    sealed class Voice
    {
        public required RaylibAudioOutput Owner;
        public AudioClip? Clip;
        public ClipSounds.Entry? Entry;
        public Sound Alias;
        public Music Music;
        public bool Bound;
        public bool Sounding;
        public int PlayCount = -1;
        public float Volume = -1f;
        public float Pan = float.NaN;
    }

    readonly ClipSounds _clips = new();
    readonly List<Voice> _voices = new();
    int _framesToSweep = SweepInterval;
    bool _disposed;

    public int VoiceCount => _voices.Count;

    /// <summary>Voices the device is playing now.</summary>
    public int SoundingCount
    {
        get
        {
            int count = 0;
            foreach (var voice in _voices)
            {
                if (voice.Sounding) count++;
            }
            return count;
        }
    }

    /// <summary>Clips decoded (or kept for streaming) and usable.</summary>
    public int ClipCount => _clips.DecodedCount;

    public void Update(IReadOnlyList<AudioSource> sources)
    {
        if (_disposed) return;
        for (int i = 0; i < sources.Count; i++) Update(sources[i]);
        if (--_framesToSweep > 0) return;
        _framesToSweep = SweepInterval;
        _clips.Sweep();
    }

    void Update(AudioSource source)
    {
        var voice = source.BackendData as Voice;
        if (voice is null || voice.Owner != this)
        {
            if (!source.IsPlaying) return;
            voice = new Voice { Owner = this };
            source.BackendData = voice;
            _voices.Add(voice);
        }
        if (!source.IsPlaying)
        {
            Silence(voice);
            voice.PlayCount = source.PlayCount;
            return;
        }
        if (!ReferenceEquals(voice.Clip, source.Clip)) Bind(voice, source.Clip);
        if (!voice.Bound) return;
        bool streamed = voice.Entry!.Streamed;
        if (voice.PlayCount != source.PlayCount)
        {
            voice.PlayCount = source.PlayCount;
            Start(voice, streamed);
        }
        float volume = source.OutputVolume;
        if (volume != voice.Volume)
        {
            voice.Volume = volume;
            if (streamed) RL.SetMusicVolume(voice.Music, volume);
            else RL.SetSoundVolume(voice.Alias, volume);
        }
        float pan = source.OutputPan;
        if (pan != voice.Pan)
        {
            voice.Pan = pan;
            // raylib pans from 1 (left) through 0.5 (centre) to 0 (right).
            float devicePan = 0.5f - 0.5f * pan;
            if (streamed) RL.SetMusicPan(voice.Music, devicePan);
            else RL.SetSoundPan(voice.Alias, devicePan);
        }
        if (streamed && voice.Sounding) RL.UpdateMusicStream(voice.Music);
    }

    void Bind(Voice voice, AudioClip? clip)
    {
        Unbind(voice);
        voice.Clip = clip;
        if (clip is null) return;
        var entry = _clips.Get(clip);
        if (!entry.Usable) return;
        voice.Entry = entry;
        if (entry.Streamed)
        {
            var fileType = entry.FileType == ".ogg" ? ".ogg\0"u8 : ".wav\0"u8;
            fixed (byte* type = fileType) voice.Music = RL.LoadMusicStreamFromMemory((sbyte*)type, entry.File, entry.FileSize);
            if (!RL.IsMusicValid(voice.Music))
            {
                Log.Error("Audio clip " + clip.Name + " could not be streamed.");
                voice.Music = default;
                return;
            }
            // The engine decides when a loop starts over.
            voice.Music.Looping = false;
        }
        else
        {
            voice.Alias = RL.LoadSoundAlias(entry.Sound);
            if (!RL.IsSoundValid(voice.Alias)) return;
        }
        voice.Bound = true;
        voice.Volume = -1f;
        voice.Pan = float.NaN;
    }

    static void Start(Voice voice, bool streamed)
    {
        if (streamed)
        {
            if (voice.Sounding) RL.StopMusicStream(voice.Music);
            RL.PlayMusicStream(voice.Music);
        }
        else
        {
            RL.PlaySound(voice.Alias);
        }
        voice.Sounding = true;
    }

    static void Silence(Voice voice)
    {
        if (!voice.Sounding) return;
        voice.Sounding = false;
        if (!voice.Bound) return;
        if (voice.Entry!.Streamed) RL.StopMusicStream(voice.Music);
        else RL.StopSound(voice.Alias);
    }

    static void Unbind(Voice voice)
    {
        Silence(voice);
        if (voice.Bound)
        {
            if (voice.Entry!.Streamed) RL.UnloadMusicStream(voice.Music);
            else RL.UnloadSoundAlias(voice.Alias);
        }
        voice.Bound = false;
        voice.Sounding = false;
        voice.Music = default;
        voice.Alias = default;
        voice.Entry = null;
        voice.Clip = null;
    }

    public void Release(AudioSource source)
    {
        if (source.BackendData is not Voice voice || voice.Owner != this) return;
        Unbind(voice);
        source.BackendData = null;
        _voices.Remove(voice);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var voice in _voices) Unbind(voice);
        _voices.Clear();
        _clips.Dispose();
    }
}
