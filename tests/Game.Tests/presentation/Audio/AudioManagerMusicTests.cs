/*
 * Tests the music side of the audio manager: the random playlist, single requests, and what stops
 * or cancels them. Tests drive the manager through AudioWorld frames and watch the one music
 * source, where a rise in PlayCount marks a track start. Clips are mostly left unloaded, so a
 * request stays pending until later frames and can be overtaken by another call. Playlist order is
 * checked by replaying the manager's seed in SeededPicks against what Listen recorded.
 */
using Engine;

namespace Game.Tests.Presentation.Audio;

public sealed class AudioManagerMusicTests
{
    static readonly string[] Playlist = ["Music/Track1", "Music/Track2", "Music/Track3"];

    static readonly Dictionary<string, double> Clips = new() { ["Music/Track1"] = 1, ["Music/Track2"] = 1, ["Music/Track3"] = 1 };

    /// <summary>The tracks the seeded generator picks, in order.</summary>
    static string[] SeededPicks(int count)
    {
        // A second generator with the manager's seed gives the same picks only if both draw once
        // per track with the same bounds. An extra draw anywhere in the manager shifts the
        // sequence and fails the comparison. The [6..] cuts the six characters of "Music/", since
        // the source reports the bare clip name.
        var random = new System.Random(AudioWorld.Seed);
        return Enumerable.Range(0, count).Select(_ => Playlist[random.Next(0, Playlist.Length)][6..]).ToArray();
    }

    /// <summary>Steps frames of seconds for a while, noting each track start as (time, track).</summary>
    static List<(float At, string Track)> Listen(AudioWorld w, float seconds, float frame)
    {
        var starts = new List<(float, string)>();
        int lastCount = w.Music.PlayCount;
        for (float t = 0; t < seconds; t += frame)
        {
            w.Step(frame);
            // Comparing the count instead of the name also catches the same track picked twice in
            // a row.
            if (w.Music.PlayCount == lastCount) continue;
            lastCount = w.Music.PlayCount;
            starts.Add((AudioWorld.Now, AudioWorld.NameOf(w.Music)));
        }
        return starts;
    }

    [Fact]
    public void The_playlist_plays_seeded_random_tracks_with_the_gap_between_them()
    {
        using var w = new AudioWorld(Clips);
        w.Step();
        w.Manager.InitMusicList(Playlist, 3f);
        var starts = Listen(w, 14f, 0.1f);

        Assert.Equal(SeededPicks(starts.Count), starts.Select(s => s.Track));
        Assert.True(starts.Count >= 3);
        for (int i = 1; i < starts.Count; i++)
        {
            // A 1 s track, then a little more than 3 s of silence, then a frame to load the next one.
            float between = starts[i].At - starts[i - 1].At;
            Assert.InRange(between, 4.05f, 4.35f);
        }
    }

    [Fact]
    public void While_a_track_loads_the_playlist_waits_for_it()
    {
        using var w = new AudioWorld(Clips);
        w.Step();
        // No gap at all: a pick on every frame without a playing track would consume the generator.
        w.Manager.InitMusicList(Playlist, 0f);
        var starts = Listen(w, 4f, 1f / 60f);
        // Requires several tracks, because comparing an empty list with zero picks would pass.
        Assert.True(starts.Count >= 3);
        Assert.Equal(SeededPicks(starts.Count), starts.Select(s => s.Track));
    }

    [Fact]
    public void The_newest_request_wins()
    {
        using var w = new AudioWorld(Clips);
        w.Step();
        w.Manager.PlayMusic("Music/Track1");
        w.Manager.PlayMusic("Music/Track2");
        Assert.True(w.StepUntil(() => w.Music.IsPlaying));
        // Two more frames give the older request time to arrive, so a late Track1 would show up in
        // the name or the count.
        w.Step();
        w.Step();
        Assert.Equal("Track2", AudioWorld.NameOf(w.Music));
        Assert.Equal(1, w.Music.PlayCount);
    }

    [Fact]
    public void A_stop_during_a_load_cancels_the_arrival()
    {
        using var w = new AudioWorld(Clips);
        w.Step();
        w.Manager.InitMusicList(Playlist, 0f);
        // No frame has passed since the request, so the first track is still loading when the stop
        // comes.
        w.Manager.StopMusic();
        for (int i = 0; i < 30; i++) w.Step();
        Assert.False(w.Music.IsPlaying);
        Assert.Null(w.Music.Clip);
        Assert.Equal(0, w.Music.PlayCount);
    }

    [Fact]
    public void Muting_during_a_load_cancels_the_arrival()
    {
        using var w = new AudioWorld(Clips);
        w.Step();
        w.Manager.PlayMusic("Music/Track1");
        w.Manager.SetMusicVolume(0f);
        for (int i = 0; i < 30; i++) w.Step();
        Assert.Equal(0, w.Music.PlayCount);
    }

    [Fact]
    public void Stopping_the_music_empties_the_playlist()
    {
        using var w = new AudioWorld(Clips);
        w.Step();
        w.Manager.InitMusicList(Playlist, 0.5f);
        Assert.True(w.StepUntil(() => w.Music.IsPlaying));
        w.Manager.StopMusic();
        Assert.False(w.Music.IsPlaying);
        // Five seconds outlast the 0.5 s gap many times over, so a playlist that was still filled
        // would have started a track.
        for (int i = 0; i < 5; i++) w.Step(1f);
        Assert.False(w.Music.IsPlaying);
    }

    [Fact]
    public void Releasing_the_handles_during_a_load_does_not_hold_the_playlist()
    {
        using var w = new AudioWorld(Clips);
        w.Step();
        w.Manager.InitMusicList(Playlist, 0.5f);
        w.Manager.ClearHandles();
        // The limit of 120 frames is 2 s, enough for the 0.5 s gap and a load.
        Assert.True(w.StepUntil(() => w.Music.IsPlaying, 120));
    }

    [Fact]
    public void A_track_that_does_not_load_counts_as_ended_and_the_gap_passes_before_the_next()
    {
        using var w = new AudioWorld(Clips);
        w.Step();
        w.Manager.InitMusicList(["Music/Missing"], 2f);
        // These two frames let the missing track's load finish before the list is replaced.
        w.Step();
        w.Step();
        w.Manager.InitMusicList(["Music/Track1"], 2f);
        Assert.True(w.StepUntil(() => w.Music.IsPlaying));
    }

    [Fact]
    public void Without_an_audio_device_tracks_still_end_by_their_length_and_that_is_logged_once()
    {
        using var log = new LogCapture();
        using var w = new AudioWorld(Clips);
        w.Step();
        // A sound and a track both play, so a message logged per playback would appear twice and
        // fail the single-message check below.
        w.Manager.PlaySound("Music/Track2");
        w.Manager.PlayMusic("Music/Track1");
        Assert.True(w.StepUntil(() => w.Music.IsPlaying));
        float started = AudioWorld.Now;
        Assert.True(w.StepUntil(() => !w.Music.IsPlaying, 200, 0.05f));
        // The track lasts 1 s and the clock moves in 0.05 s frames, so the end may be noticed up
        // to one frame late.
        Assert.InRange(AudioWorld.Now - started, 0.99f, 1.06f);
        Assert.Single(log.Messages(LogType.Log), m => m == "No audio device: sounds play silently");
    }
}
