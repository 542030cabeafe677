/*
 * Checks that the sound keys used by the config tables, the UI classes and the battle content
 * agree with the rows of AudioCD, and that the content builder generates a sound for each row.
 * Both tests load the real configs through ConfigTestEnv before they read CfgReader, so a new
 * sound key in the content needs a row too.
 */
using System.Text.RegularExpressions;
using ContentBuilder;

namespace Game.Tests.Presentation.Audio;

using Data;

public sealed class AudioContentTests
{
    [Fact]
    public void Every_AudioCD_row_names_its_clip_under_Audio_and_the_builder_makes_a_sound_for_it()
    {
        using var env = new ConfigTestEnv().Load();
        var rows = CfgReader.CfgAudioCD!.Data;
        var generated = SoundSynth.KeysFor(Path.Combine(ConfigTestEnv.RepoRoot, "content"));
        Assert.NotEmpty(rows);
        foreach (var (key, row) in rows)
        {
            // The path must be the common prefix followed by the row's own key.
            Assert.Equal(AudioManager.AudioLocationPre + key, row.Path);
            Assert.Contains(key, generated);
        }
        Assert.Contains(SoundSynth.MusicKey, generated);
        // These instances are created only to read their default keys.
        Assert.Contains(new EnableSound().soundKey, rows.Keys);
        Assert.Contains(new ButtonSound().soundKey, rows.Keys);
        Assert.Contains(new ToggleSound().soundKey, rows.Keys);
        Assert.Contains(UICommonTipsPanel.ShowSound, rows.Keys);
    }

    /// <summary>Every "SoundPath" of the shipped machine and bullet configs.</summary>
    static IEnumerable<string> ConfigSoundPaths() =>
        new[] { "MachineConfigs", "Bullets" }
            .SelectMany(static folder => Directory.EnumerateFiles(Path.Combine(ConfigTestEnv.RepoRoot, "content", folder), "*.json", SearchOption.AllDirectories))
            .SelectMany(static file => Regex.Matches(File.ReadAllText(file), "\"SoundPath\"\\s*:\\s*\"([^\"]*)\"").Select(static m => m.Groups[1].Value))
            .Where(static key => key.Length > 0);

    [Fact]
    public void Every_sound_the_battle_content_names_has_an_AudioCD_row()
    {
        using var env = new ConfigTestEnv().Load();
        var rows = CfgReader.CfgAudioCD!.Data;
        // Rows without a HitSound add nothing, and ConfigSoundPaths leaves out empty keys.
        var named = CfgReader.CfgHitPoint!.Data.Values.SelectMany(static h => h.HitSound ?? [])
            .Concat(ConfigSoundPaths())
            .Append(CfgReader.GetGlobalData_Value(BattleItem.ItemExpSoundKey)!)
            .Distinct()
            .ToList();

        // Assert.All passes on an empty list, so one known key shows that names were really
        // collected.
        Assert.Contains("SFX_Meteor", named);
        Assert.All(named, key => Assert.True(rows.ContainsKey(key), "no AudioCD row for the sound " + key));
    }
}
