using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>
/// What one output decoded of each clip, made the first time a source plays it: short clips become one sound
/// whose samples every source shares through aliases; long clips (music) keep a native copy of their file that
/// each source streams from. A clip that cannot be decoded logs an error once and stays silent. Entries of clips
/// the engine no longer holds are freed at the next sweep.
/// </summary>
internal sealed unsafe class ClipSounds : IDisposable
{
    /// <summary>Clips at least this long are streamed rather than decoded whole.</summary>
    public const float StreamFromSeconds = 5f;

    internal sealed class Entry
    {
        public required ClipSounds Owner;
        public required WeakReference<AudioClip> Clip;
        public required bool Streamed;
        public required string FileType;
        public Sound Sound;
        public byte* File;
        public int FileSize;
        public bool Usable;
    }

    readonly List<Entry> _entries = new();

    public int DecodedCount { get; private set; }

    /// <summary>The clip's entry, decoding it on first use.</summary>
    public Entry Get(AudioClip clip)
    {
        if (clip.BackendData is Entry entry && entry.Owner == this) return entry;
        entry = new Entry
        {
            Owner = this,
            Clip = new WeakReference<AudioClip>(clip),
            Streamed = clip.Length >= StreamFromSeconds,
            FileType = clip.Format == AudioFormat.Ogg ? ".ogg" : ".wav",
        };
        if (entry.Streamed) KeepFile(entry, clip);
        else Decode(entry, clip);
        if (!entry.Usable) Log.Error("Audio clip " + clip.Name + " could not be decoded.");
        else DecodedCount++;
        clip.BackendData = entry;
        _entries.Add(entry);
        return entry;
    }

    static void Decode(Entry entry, AudioClip clip)
    {
        var wave = RL.LoadWaveFromMemory(entry.FileType, clip.Data);
        if (!RL.IsWaveValid(wave)) return;
        entry.Sound = RL.LoadSoundFromWave(wave);
        RL.UnloadWave(wave);
        entry.Usable = RL.IsSoundValid(entry.Sound);
    }

    static void KeepFile(Entry entry, AudioClip clip)
    {
        int size = clip.Data.Length;
        if (size == 0) return;
        entry.File = (byte*)NativeMemory.Alloc((nuint)size);
        clip.Data.AsSpan().CopyTo(new Span<byte>(entry.File, size));
        entry.FileSize = size;
        entry.Usable = true;
    }

    /// <summary>Frees the entries of clips that were collected (no voice holds those).</summary>
    public void Sweep()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            if (entry.Clip.TryGetTarget(out _)) continue;
            Free(entry);
            _entries[i] = _entries[^1];
            _entries.RemoveAt(_entries.Count - 1);
        }
    }

    void Free(Entry entry)
    {
        if (entry.Usable) DecodedCount--;
        entry.Usable = false;
        if (!entry.Streamed && RL.IsSoundValid(entry.Sound)) RL.UnloadSound(entry.Sound);
        entry.Sound = default;
        if (entry.File is not null) NativeMemory.Free(entry.File);
        entry.File = null;
        entry.FileSize = 0;
    }

    /// <summary>Frees every entry; the voices that used them were freed first.</summary>
    public void Dispose()
    {
        foreach (var entry in _entries)
        {
            Free(entry);
            if (entry.Clip.TryGetTarget(out var clip) && clip.BackendData == entry) clip.BackendData = null;
        }
        _entries.Clear();
    }
}
