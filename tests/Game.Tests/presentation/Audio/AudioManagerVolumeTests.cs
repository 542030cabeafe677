/*
 * Tests the sound and music volumes: their defaults, their storage in Prefs, and what a volume of
 * zero does to requests. The manager takes stored values over on its first frame, so tests step
 * once before they set a volume. Sound volume is checked on the sources of both pools and music
 * volume on the single music source. The muting tests also read HandleCount, which shows whether a
 * refused request still loaded its clip.
 */
using Engine;

namespace Game.Tests.Presentation.Audio;

public sealed class AudioManagerVolumeTests
{
    static readonly Dictionary<string, double> Clips = new() { ["SFX_A"] = 0.5, ["SFX_B"] = 0.5, ["Music/Track1"] = 2, ["Music/Track2"] = 2 };

    static float[] PoolVolumes(AudioManager m) => m.MainSources.Concat(m.SecondarySources).Select(s => s.Volume).ToArray();

    [Fact]
    public void Volumes_default_to_one_and_are_stored_in_the_preferences()
    {
        using var w = new AudioWorld(Clips);
        w.Step();
        Assert.Equal((1f, 1f), (w.Manager.GetSoundVolume(), w.Manager.GetMusicVolume()));

        w.Manager.SetSoundVolume(0.5f);
        w.Manager.SetMusicVolume(0.25f);
        Assert.Equal((0.5f, 0.25f), (Prefs.GetFloat("SoundVolume"), Prefs.GetFloat("MusicVolume")));
        Assert.All(PoolVolumes(w.Manager), v => Assert.Equal(0.5f, v));
        Assert.Equal(0.25f, w.Music.Volume);

        w.Manager.PlaySound("SFX_A");
        w.Manager.PlaySound("SFX_B", false);
        w.Step();
        Assert.Equal(0.5f, w.Manager.MainSources[1].OutputVolume);
        Assert.Equal(0.5f, w.Manager.SecondarySources[1].OutputVolume);
    }

    [Fact]
    public void A_new_manager_restores_the_stored_volumes_on_its_first_frame()
    {
        // The callback runs before AudioManager.Create, so the new manager finds the values
        // already stored.
        using var w = new AudioWorld(Clips, beforeCreate: _ =>
        {
            Prefs.SetFloat("SoundVolume", 0.3f);
            Prefs.SetFloat("MusicVolume", 0.6f);
        });
        // Still the default here, since the stored values are read only in the frame that follows.
        Assert.Equal(1f, w.Manager.GetSoundVolume());
        w.Step();
        Assert.Equal((0.3f, 0.6f), (w.Manager.GetSoundVolume(), w.Manager.GetMusicVolume()));
        Assert.All(PoolVolumes(w.Manager), v => Assert.Equal(0.3f, v));
        Assert.Equal(0.6f, w.Music.Volume);
    }

    [Fact]
    public void Muted_sound_makes_every_request_a_silent_success()
    {
        // A cooldown of 5 s far outlasts the test, so the last request can succeed only if the
        // muted ones started none.
        using var w = new AudioWorld(Clips, AudioWorld.Table(("SFX_A", 5f)));
        w.Step();
        w.Manager.SetSoundVolume(0f);
        Assert.True(w.Manager.PlaySound("SFX_A"));
        Assert.True(w.Manager.Play3DSound("SFX_A", default, false));
        w.Step();
        Assert.Equal(0, w.Manager.HandleCount);
        Assert.All(w.Manager.MainSources.Concat(w.Manager.SecondarySources), s => Assert.False(s.IsPlaying));

        // Nothing was played, so no cooldown started.
        w.Manager.SetSoundVolume(1f);
        Assert.True(w.Manager.PlaySound("SFX_A"));
    }

    [Fact]
    public void Muting_the_music_stops_it_and_unmuting_starts_a_random_track_at_once()
    {
        using var w = new AudioWorld(Clips);
        // Both are loaded because the pick is random and either one must be able to start inside
        // the unmuting call.
        w.Preload("Music/Track1");
        w.Preload("Music/Track2");
        w.Step();
        w.Manager.InitMusicList(["Music/Track1", "Music/Track2"], 3f);
        Assert.True(w.StepUntil(() => w.Music.IsPlaying));

        w.Manager.SetMusicVolume(0f);
        Assert.False(w.Music.IsPlaying);
        Assert.Null(w.Music.Clip);
        // Eight seconds exceed the 2 s track plus the 3 s gap, so a playlist that ignored the mute
        // would have started again.
        for (int i = 0; i < 8; i++) w.Step(1f);
        Assert.False(w.Music.IsPlaying);

        w.Manager.SetMusicVolume(1f);
        // Both tracks are loaded already: the pick arrives inside the call, without waiting for the gap.
        Assert.True(w.Music.IsPlaying);
        // Time zero means a fresh start, not a resumed track.
        Assert.Equal(0f, w.Music.Time);
    }

    [Fact]
    public void Muted_music_ignores_play_requests()
    {
        using var w = new AudioWorld(Clips);
        w.Step();
        w.Manager.SetMusicVolume(0f);
        // As with muted sounds, the request counts as a success, yet nothing is loaded or played.
        Assert.True(w.Manager.PlayMusic("Music/Track1"));
        w.Step();
        w.Step();
        Assert.False(w.Music.IsPlaying);
        Assert.Equal(0, w.Manager.HandleCount);
    }
}
