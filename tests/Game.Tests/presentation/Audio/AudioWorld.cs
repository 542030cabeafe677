using System.Buffers.Binary;
using Engine;

namespace Game.Tests.Presentation.Audio;

using Data;
using Data.Assets;

/// <summary>
/// One audio test's world: the asset manager on a loose content folder that holds the game's "Base/AudioRoot" and
/// silent clips of chosen lengths under "Audio/", an optional AudioCD table, and the audio manager made from the
/// template with a seeded playlist. The host is headless: there is no audio device.
/// </summary>
internal sealed class AudioWorld : IDisposable
{
    public const int Seed = 20240611;

    readonly ConfigTestEnv? mConfigs;

    public AudioWorld(IReadOnlyDictionary<string, double> clips, string? audioTable = null, Action<AudioWorld>? beforeCreate = null)
    {
        Assets = new GameAssetWorld();
        Assets.Write("Base/AudioRoot.json", File.ReadAllText(Path.Combine(ConfigTestEnv.RepoRoot, "content", "Base", "AudioRoot.json")));
        foreach (var (key, seconds) in clips) Assets.Write("Audio/" + key + ".wav", SilentWav(seconds));
        Assets.CreateManager(AssetPlayMode.EditorSimulate);
        if (audioTable is not null) mConfigs = new ConfigTestEnv().With("AudioCD", audioTable).Load();
        beforeCreate?.Invoke(this);
        Assert.True(AudioManager.Create());
        Manager = AudioManager.Instance!;
        Manager.SeedRandom(Seed);
    }

    public GameAssetWorld Assets { get; }

    public AudioManager Manager { get; }

    public AudioSource Music => Manager.musicAudioSource!;

    /// <summary>The engine's scaled time, as the manager reads it.</summary>
    public static float Now => Time.ScaledTime;

    public void Step(float seconds = 1f / 60f) => Assets.Host.Step(seconds);

    /// <summary>Steps until condition holds, at most frames times; false when it never did.</summary>
    public bool StepUntil(Func<bool> condition, int frames = 600, float seconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step(seconds);
        }
        return condition();
    }

    /// <summary>Loads a clip now, so later requests of its key arrive inside the call.</summary>
    public void Preload(string key) => Assert.NotNull(AssetsMgr.Instance!.LoadAssetSync<AudioClip>("Audio/" + key)?.AssetObject);

    public static AudioClip? ClipOf(AudioSource source) => source.IsPlaying ? source.Clip : null;

    public static string NameOf(AudioSource source) => source.Clip?.Name ?? "-";

    /// <summary>A table with one row per key: {"Data": {key: {"Path": "Audio/" + key, "CDTime": cd}}}.</summary>
    public static string Table(params (string Key, float CD)[] rows) =>
        "{\"Data\": {" + string.Join(", ", rows.Select(r => "\"" + r.Key + "\": {\"Path\": \"Audio/" + r.Key + "\", \"CDTime\": "
            + r.CD.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}")) + "}}";

    /// <summary>A silent 16-bit mono WAV at 22050 Hz.</summary>
    public static byte[] SilentWav(double seconds)
    {
        int frames = (int)Math.Round(seconds * 22050);
        var bytes = new byte[44 + frames * 2];
        "RIFF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), 22050);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), 44100);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), frames * 2);
        return bytes;
    }

    public void Dispose()
    {
        mConfigs?.Dispose();
        Assets.Dispose();
    }
}
