using System.Text;
using System.Text.Json;
using Platform.Assets;
using static ContentBuilder.SoundSignal.Shape;

namespace ContentBuilder;

/// <summary>
/// The game's sounds, synthesised: for a content folder with the audio table "Configs/AudioCD.json", one WAV
/// (22050 Hz, mono, 16-bit) per sound key of the table at "Audio/" + key, plus the music loop. Keys without a
/// recipe of their own get a short tone of their own pitch. A sound file checked in under content/Audio/ wins over
/// the generated one. The same keys always give the same bytes.
/// </summary>
public static class SoundSynth
{
    public const string AudioTable = "Configs/AudioCD.json";
    public const string MusicKey = "Music/MainLoop";
    public const string GeneratedFolderName = "generated";
    const string AudioFolder = "Audio/";

    static readonly Dictionary<string, Func<uint, SoundSignal>> Recipes = new(StringComparer.Ordinal)
    {
        ["SFX_Hit_Sword1"] = seed => new SoundSignal(0.18, seed).Noise(0, 0.08, 0.55, 0.6, true).Tone(0, 0.18, 1800, 1500, 0.35, Sine, 3),
        ["SFX_Hit_Sword2"] = seed => new SoundSignal(0.2, seed).Noise(0, 0.09, 0.5, 0.5, true).Tone(0, 0.2, 1400, 1150, 0.35, Sine, 3),
        ["SFX_Hit_Claw"] = seed => new SoundSignal(0.15, seed).Noise(0, 0.035, 0.6, 0.35, true).Noise(0.04, 0.035, 0.5, 0.35, true).Noise(0.08, 0.05, 0.45, 0.35, true),
        ["SFX_Hit_Arrow"] = seed => new SoundSignal(0.12, seed).Noise(0, 0.012, 0.5).Tone(0, 0.12, 220, 90, 0.6, Sine, 2),
        ["SFX_Hit_Heavy"] = seed => new SoundSignal(0.4, seed).Tone(0, 0.4, 90, 40, 0.7, Sine, 2).Noise(0, 0.25, 0.5, 0.08),
        ["SFX_Meteor"] = seed => new SoundSignal(0.9, seed).Noise(0, 0.9, 0.8, 0.04, false, 1).Tone(0, 0.9, 60, 30, 0.5, Sine, 1),
        ["SFX_Frost"] = seed => new SoundSignal(0.5, seed).Tone(0, 0.5, 2093, 2093, 0.18).Tone(0.03, 0.47, 2637, 2637, 0.15).Tone(0.06, 0.44, 3136, 3136, 0.12).Noise(0, 0.3, 0.12, 0.5, true),
        ["SFX_Valor"] = seed => new SoundSignal(0.6, seed).Tone(0, 0.15, 523.25, 523.25, 0.35, Triangle).Tone(0.15, 0.15, 659.26, 659.26, 0.35, Triangle)
            .Tone(0.3, 0.15, 783.99, 783.99, 0.35, Triangle).Tone(0.45, 0.15, 1046.5, 1046.5, 0.4, Triangle),
        ["SFX_Pickup_Exp"] = seed => new SoundSignal(0.16, seed).Tone(0, 0.07, 880, 900, 0.4, Square).Tone(0.08, 0.08, 1320, 1350, 0.4, Square),
        ["Sound/UI/PopSounds1"] = seed => new SoundSignal(0.09, seed).Tone(0, 0.09, 400, 900, 0.5, Sine, 2),
        ["Sound/UI/ClickSounds27"] = seed => new SoundSignal(0.04, seed).Noise(0, 0.01, 0.4, 1, true).Tone(0, 0.04, 2000, 1800, 0.3, Sine, 3),
        ["Sound/UI/Game_Error"] = seed => new SoundSignal(0.26, seed).Tone(0, 0.11, 330, 310, 0.35, Square).Tone(0.13, 0.13, 247, 220, 0.35, Square),
        ["Sound/Step"] = seed => new SoundSignal(0.09, seed).Noise(0, 0.09, 0.6, 0.12, false, 3).Tone(0, 0.07, 120, 80, 0.3, Sine, 2),
        ["Sound/Battle/Skill/Other/104017-Ball-02"] = seed => new SoundSignal(0.14, seed).Tone(0, 0.14, 520, 300, 0.45, Sine, 2).Noise(0, 0.02, 0.3, 0.6, true),
        [MusicKey] = MusicLoop,
    };

    /// <summary>The sound keys a content folder asks for: its audio table's keys in order, then the music loop; none without the table.</summary>
    public static IReadOnlyList<string> KeysFor(string contentRoot)
    {
        var table = Path.Combine(contentRoot, AudioTable);
        if (!File.Exists(table)) return [];
        var keys = new List<string>();
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(table));
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("Data", out var data) || data.ValueKind != JsonValueKind.Object)
            {
                throw new BuildException(AudioTable + " has no \"Data\" object");
            }
            foreach (var row in data.EnumerateObject()) keys.Add(row.Name);
        }
        catch (JsonException e)
        {
            throw new BuildException(AudioTable + " is not valid JSON: " + e.Message);
        }
        if (!keys.Contains(MusicKey)) keys.Add(MusicKey);
        foreach (var key in keys)
        {
            if (!IsPlainKey(key)) throw new BuildException("The sound key \"" + key + "\" in " + AudioTable + " is not a plain relative path");
        }
        return keys;
    }

    /// <summary>The WAV file of a sound key.</summary>
    public static byte[] Render(string key)
    {
        uint seed = Fnv1a(key);
        var signal = Recipes.TryGetValue(key, out var recipe) ? recipe(seed) : Blip(seed);
        return Wav(signal.ToPcm16());
    }

    /// <summary>
    /// Writes the generated sounds a content folder asks for under outputFolder (unchanged files are not rewritten)
    /// and gives them as content files; locations the content already holds are left to it.
    /// </summary>
    public static List<ContentFile> WriteGenerated(string contentRoot, string outputFolder, IReadOnlyList<ContentFile> content)
    {
        var taken = new HashSet<string>(content.Select(static f => f.ShortLocation), StringComparer.Ordinal);
        var generated = new List<ContentFile>();
        foreach (var key in KeysFor(contentRoot))
        {
            var relative = AudioFolder + key + ".wav";
            var location = ContentLocations.ShortLocation(relative);
            if (!taken.Add(location)) continue;
            var full = Path.Combine(outputFolder, relative);
            WriteIfChanged(full, Render(key));
            generated.Add(new ContentFile(relative, full, location, ContentLocations.KindOf(relative)));
        }
        return generated;
    }

    /// <summary>Eight seconds at 120 beats a minute: A minor, F, C, G, with bass, arpeggio, pad and off-beat hats; it starts and ends in silence, so it loops.</summary>
    static SoundSignal MusicLoop(uint seed)
    {
        var s = new SoundSignal(8.0, seed);
        (double Bass, double[] Notes)[] chords =
        [
            (110.00, [440.00, 523.25, 659.26]),
            (87.31, [349.23, 440.00, 523.25]),
            (130.81, [329.63, 392.00, 523.25]),
            (98.00, [392.00, 493.88, 587.33]),
        ];
        int[] pattern = [0, 1, 2, 1, 0, 1, 2, 1];
        for (int c = 0; c < chords.Length; c++)
        {
            double bar = c * 2.0;
            var (bass, notes) = chords[c];
            s.Tone(bar, 2.0, notes[0] / 2, notes[0] / 2, 0.05, Sine, 1).Tone(bar, 2.0, notes[2] / 2, notes[2] / 2, 0.04, Sine, 1);
            for (int beat = 0; beat < 4; beat++)
            {
                double at = bar + beat * 0.5;
                s.Tone(at, 0.45, bass, bass, 0.32, Triangle, 2);
                s.Noise(at + 0.25, 0.05, 0.07, 1, true, 3);
            }
            for (int step = 0; step < pattern.Length; step++)
            {
                double f = notes[pattern[step]];
                s.Tone(bar + step * 0.25, 0.22, f, f, 0.11, Square, 3);
            }
        }
        return s;
    }

    /// <summary>A short falling tone whose pitch comes from the key.</summary>
    static SoundSignal Blip(uint seed)
    {
        double f = 400 + seed % 800;
        return new SoundSignal(0.12, seed).Tone(0, 0.12, f, f * 0.8, 0.4, Sine, 2);
    }

    static byte[] Wav(short[] pcm)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true))
        {
            int dataBytes = pcm.Length * 2;
            w.Write("RIFF"u8);
            w.Write(36 + dataBytes);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((ushort)1);
            w.Write((ushort)1);
            w.Write(SoundSignal.SampleRate);
            w.Write(SoundSignal.SampleRate * 2);
            w.Write((ushort)2);
            w.Write((ushort)16);
            w.Write("data"u8);
            w.Write(dataBytes);
            foreach (short sample in pcm) w.Write(sample);
        }
        return stream.ToArray();
    }

    /// <summary>Path segments of letters, digits, '_' and '-' joined by '/'.</summary>
    static bool IsPlainKey(string key)
    {
        if (key.Length == 0) return false;
        foreach (var segment in key.Split('/'))
        {
            if (segment.Length == 0) return false;
            foreach (char c in segment)
            {
                if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) return false;
            }
        }
        return true;
    }

    static uint Fnv1a(string text)
    {
        uint hash = 2166136261;
        foreach (char c in text)
        {
            hash ^= c;
            hash *= 16777619;
        }
        return hash;
    }

    static void WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}
