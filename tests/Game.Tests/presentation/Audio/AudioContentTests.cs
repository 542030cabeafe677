using ContentBuilder;

namespace Game.Tests.Presentation.Audio;

using Data;

[Collection("Engine")]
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
            Assert.Equal(AudioManager.AudioLocationPre + key, row.Path);
            Assert.Contains(key, generated);
        }
        Assert.Contains(SoundSynth.MusicKey, generated);
        Assert.Contains(new EnableSound().soundKey, rows.Keys);
        Assert.Contains(new ButtonSound().soundKey, rows.Keys);
        Assert.Contains(new ToggleSound().soundKey, rows.Keys);
        Assert.Contains(UICommonTipsPanel.ShowSound, rows.Keys);
    }
}
