/*
 * Tests the generated game sounds, both as rendered bytes and as assets in a built package. The
 * rendering tests take their keys from the repository's own content folder, so a new key there is
 * covered without a change here. The packaging tests write a small audio table into an AssetWorld,
 * build it, install the result and load clips back. They also check that a sound file in the
 * content replaces the generated one and that malformed keys stop the build.
 */
using ContentBuilder;
using Engine;
using Platform.Assets;

namespace Platform.Tests.Assets;

public sealed class SoundSynthTests : IDisposable
{
    static readonly string RepoContent = Path.Combine(ConfigRoot(), "content");

    readonly AssetWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Climbs from the test output folder until a folder holds the solution file. It runs while the
    /// static field is initialised, so if no such folder exists the tests of this class fail
    /// together.
    /// </summary>
    static string ConfigRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.sln"))) return dir.FullName;
        }
        throw new InvalidOperationException("Velmora.sln not found");
    }

    /// <summary>
    /// Writes one table entry per key, with the key repeated in its path. Keys go into the JSON
    /// unescaped, so they must not contain quotes or backslashes.
    /// </summary>
    void WriteAudioTable(params string[] keys) =>
        world.Write(SoundSynth.AudioTable, "{\"Data\": {" + string.Join(", ", keys.Select(k => "\"" + k + "\": {\"Path\": \"Audio/" + k + "\", \"CDTime\": 0}")) + "}}");

    [Fact]
    public void Every_sound_key_of_the_game_and_the_music_loop_render_as_readable_mono_wavs()
    {
        var keys = SoundSynth.KeysFor(RepoContent);
        Assert.Contains("SFX_Hit_Sword1", keys);
        Assert.Contains("Sound/UI/PopSounds1", keys);
        Assert.Equal(SoundSynth.MusicKey, keys[^1]);
        foreach (var key in keys)
        {
            var wav = SoundSynth.Render(key);
            Assert.True(AudioHeader.TryRead(wav, out var info), key);
            Assert.Equal((AudioFormat.Wav, 1, 22050), (info.Format, info.Channels, info.Frequency));
            Assert.InRange(info.Length, 0.03f, key == SoundSynth.MusicKey ? 8f : 1f);
            // Rendering a key twice must give equal bytes, so no clock or unseeded random source
            // may enter the synthesis.
            Assert.Equal(wav, SoundSynth.Render(key));
        }
        Assert.Equal(8f, AudioClip.FromBytes("music", SoundSynth.Render(SoundSynth.MusicKey))!.Length);
    }

    [Fact]
    public void Sounds_are_not_silent_and_never_clip_and_the_music_starts_and_ends_quietly()
    {
        foreach (var key in SoundSynth.KeysFor(RepoContent))
        {
            var samples = Samples(SoundSynth.Render(key));
            // Widened to int first, because Math.Abs on a short throws for -32768.
            int peak = samples.Max(s => Math.Abs((int)s));
            Assert.InRange(peak, 3000, 32000);
        }
        var music = Samples(SoundSynth.Render(SoundSynth.MusicKey));
        // First and last sample both stay within 200 of zero. When the loop restarts, the jump is
        // at most 400 out of a range of about 32767, which avoids a loud click.
        Assert.InRange(Math.Abs((int)music[0]), 0, 200);
        Assert.InRange(Math.Abs((int)music[^1]), 0, 200);
    }

    static short[] Samples(byte[] wav)
    {
        // Skips the 44 bytes of a plain WAV header and reads the rest as 16-bit samples, so it
        // holds only for files whose data starts right there.
        var data = wav.AsSpan(44);
        var samples = new short[data.Length / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(data.Slice(i * 2, 2));
        return samples;
    }

    [Fact]
    public void A_build_packs_a_clip_per_table_key_and_the_package_loads_them_as_audio_clips()
    {
        WriteAudioTable("SFX_Hit_Claw", "Sound/UI/NewKey");
        var result = world.Build(1);
        // The table lists two keys but three locations are checked: the music is packed even
        // though the table does not name it.
        foreach (var location in new[] { "GameRes/Audio/SFX_Hit_Claw", "GameRes/Audio/Sound/UI/NewKey", "GameRes/Audio/" + SoundSynth.MusicKey })
        {
            Assert.Equal(AssetKindRegistry.AudioClip, result.Manifest.FindAsset(location)?.Kind);
        }
        Assert.True(File.Exists(Path.Combine(world.Output(1), SoundSynth.GeneratedFolderName, "Audio", "SFX_Hit_Claw.wav")));

        world.InstallBuiltIn(1);
        var package = world.Init(world.Offline());
        var clip = package.LoadAssetSync<AudioClip>("GameRes/Audio/Sound/UI/NewKey").GetAssetObject<AudioClip>();
        Assert.NotNull(clip);
        // The clip is named after the last part of its location, without the folders of the key.
        Assert.Equal("NewKey", clip.Name);
        Assert.Equal(0.12f, clip.Length, 3);
    }

    [Fact]
    public void A_checked_in_sound_wins_over_the_generated_one()
    {
        WriteAudioTable("SFX_Hit_Claw");
        // Uses the sound of a different key, so the final comparison can tell the checked-in bytes
        // from those that would be generated for this key.
        var mine = SoundSynth.Render("SFX_Hit_Heavy");
        world.Write("Audio/SFX_Hit_Claw.wav", mine);
        var result = world.Build(1);
        Assert.Equal("Audio/SFX_Hit_Claw.wav", result.Manifest.FindAsset("GameRes/Audio/SFX_Hit_Claw")!.AssetPath);
        // With a sound of its own in the content, the key must not be generated at all, not merely
        // be overridden later.
        Assert.False(File.Exists(Path.Combine(world.Output(1), SoundSynth.GeneratedFolderName, "Audio", "SFX_Hit_Claw.wav")));

        world.InstallBuiltIn(1);
        var package = world.Init(world.Offline());
        var clip = package.LoadAssetSync<AudioClip>("GameRes/Audio/SFX_Hit_Claw").GetAssetObject<AudioClip>()!;
        Assert.Equal(mine, clip.Data);
    }

    /// <summary>
    /// The rows try a step to the parent folder, a leading slash, an empty path part and a dot in
    /// the name. Keys become output file paths, so the build must stop and name the key.
    /// </summary>
    [Theory]
    [InlineData("../Escape")]
    [InlineData("/etc/passwd")]
    [InlineData("Sound//Twice")]
    [InlineData("Sound/Dot.wav")]
    public void Sound_keys_that_are_not_plain_paths_stop_the_build(string key)
    {
        WriteAudioTable(key);
        var e = Assert.Throws<BuildException>(() => world.Build(1));
        Assert.Contains(key, e.Message);
    }

    [Fact]
    public void Bytes_that_are_not_a_sound_fail_the_load_with_the_reason()
    {
        // The extension makes this an audio asset, and loose mode needs no build, so the bad bytes
        // are first met when the clip is loaded.
        world.Write("Audio/Broken.wav", "not a sound"u8.ToArray());
        var package = world.Init(world.Loose());
        var handle = package.LoadAssetSync<AudioClip>("GameRes/Audio/Broken");
        Assert.Equal(OperationStatus.Failed, handle.Status);
        Assert.Contains("not a WAV or Ogg Vorbis sound", handle.Error);
    }
}
