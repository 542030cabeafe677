/*
 * Tests how the audio manager turns sound requests into playing sources. Requests name a key and a
 * pool, main (four sources) or secondary (two), and the tests then read which source holds which
 * clip. An unloaded clip needs a frame to arrive, so most tests call Step before looking, while a
 * cached clip is on its source when the call returns. The boolean answer tells whether the request
 * was accepted, which differs from whether anything is heard.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Presentation.Audio;

public sealed class AudioManagerSoundTests
{
    static readonly Dictionary<string, double> Sounds = new()
    {
        ["SFX_A"] = 0.5, ["SFX_B"] = 0.5, ["SFX_C"] = 0.5, ["SFX_D"] = 0.5, ["SFX_E"] = 0.5, ["SFX_F"] = 0.5, ["SFX_G"] = 0.5,
        ["Sound/Step"] = 0.1,
    };

    /// <summary>
    /// Keeps the pool order and shows "-" for an idle source, so an expected array states both
    /// which clips play and on which source.
    /// </summary>
    static string[] Clips(IReadOnlyList<AudioSource> pool) => pool.Select(s => s.IsPlaying ? AudioWorld.NameOf(s) : "-").ToArray();

    [Fact]
    public void Create_makes_one_persistent_manager_with_pools_cloned_from_the_template()
    {
        using var w = new AudioWorld(Sounds);
        // AudioWorld has already created the manager, so a second Create must refuse.
        Assert.False(AudioManager.Create());
        var root = w.Manager.SceneObject;
        Assert.Equal("AudioRoot", root.Name);
        Assert.Same(root, SceneObject.Find("AudioRoot"));

        var main = w.Manager.MainSources;
        var secondary = w.Manager.SecondarySources;
        Assert.Equal(4, main.Count);
        Assert.Equal(2, secondary.Count);
        Assert.Same(w.Manager.soundAudioSource, main[0]);
        Assert.All(main.Skip(1).Concat(secondary), s =>
        {
            Assert.Equal("Sound(Clone)", s.SceneObject.Name);
            Assert.Same(root.Transform, s.Transform.Parent);
            Assert.Equal(w.Manager.soundAudioSource!.MaxDistance, s.MaxDistance);
        });
        // Four main and two secondary sources make six distinct ones, so the pools share none.
        Assert.Equal(6, main.Concat(secondary).Distinct().Count());
    }

    [Fact]
    public void Sounds_take_the_sources_of_their_pool_in_turn_starting_with_the_second()
    {
        using var w = new AudioWorld(Sounds);
        foreach (var key in new[] { "SFX_A", "SFX_B", "SFX_C", "SFX_D", "SFX_E", "SFX_F", "SFX_G" }) Assert.True(w.Manager.PlaySound(key));
        Assert.True(w.Manager.PlaySound("SFX_A", false));
        Assert.True(w.Manager.PlaySound("SFX_B", false));
        Assert.True(w.Manager.PlaySound("SFX_C", false));
        w.Step();

        // The turn starts at index 1 and wraps at four: A, B, C, D go to 1, 2, 3, 0, then E, F, G
        // replace A, B, C at 1, 2, 3. The secondary pool keeps its own turn: A to 1, B to 0, C to
        // 1 again.
        Assert.Equal(["SFX_D", "SFX_E", "SFX_F", "SFX_G"], Clips(w.Manager.MainSources));
        Assert.Equal(["SFX_B", "SFX_C"], Clips(w.Manager.SecondarySources));
    }

    [Fact]
    public void Sources_are_reused_and_each_clip_loads_once_through_its_kept_handle()
    {
        using var w = new AudioWorld(Sounds);
        // Counted before any playback, so the comparison at the end shows that eleven plays added
        // no source.
        int sourcesBefore = w.Manager.SceneObject.GetComponentsInChildren<AudioSource>().Length;
        w.Manager.PlaySound("SFX_A");
        w.Step();
        Assert.Equal(1, w.Manager.HandleCount);
        var first = w.Manager.MainSources[1].Clip;

        for (int i = 0; i < 10; i++)
        {
            // The clip is cached now: it arrives inside the call.
            w.Manager.PlaySound("SFX_A");
            // The first play took index 1, so play i of the loop lands on (i + 2) % 4: 2, 3, 0, 1
            // and so on.
            Assert.Same(first, w.Manager.MainSources[(i + 2) % 4].Clip);
            w.Step();
        }
        Assert.Equal(1, w.Manager.HandleCount);
        Assert.Equal(sourcesBefore, w.Manager.SceneObject.GetComponentsInChildren<AudioSource>().Length);

        w.Manager.ClearHandles();
        Assert.Equal(0, w.Manager.HandleCount);
        w.Manager.PlaySound("SFX_A");
        // Checked without a frame in between: the handle is kept from the moment of the request,
        // before the clip arrives.
        Assert.Equal(1, w.Manager.HandleCount);
    }

    [Fact]
    public void A_key_repeated_within_a_frame_is_skipped_but_answers_true()
    {
        using var w = new AudioWorld(Sounds);
        Assert.True(w.Manager.PlaySound("SFX_A"));
        Assert.True(w.Manager.PlaySound("SFX_A"));
        w.Step();
        Assert.Equal(["-", "SFX_A", "-", "-"], Clips(w.Manager.MainSources));

        Assert.True(w.Manager.PlaySound("SFX_A"));
        Assert.True(w.Manager.PlaySound("SFX_B"));
        Assert.True(w.Manager.Play3DSound("SFX_A", new Vector3(1, 2, 3)));
        w.Step();
        // A source is taken when the clip arrives, not when it is asked for. SFX_A is cached, so
        // its flat and placed requests take 2 and 3 inside their calls, while SFX_B still has to
        // load and gets 0 afterwards. Index 1 still plays the first frame's SFX_A.
        Assert.Equal(["SFX_B", "SFX_A", "SFX_A", "SFX_A"], Clips(w.Manager.MainSources));
    }

    [Fact]
    public void Flat_sounds_play_at_the_origin_and_placed_ones_at_their_position()
    {
        using var w = new AudioWorld(Sounds);
        w.Manager.Play3DSound("SFX_A", new Vector3(4, 0, -2));
        w.Manager.PlaySound("SFX_B");
        w.Step();
        var placed = w.Manager.MainSources[1];
        var flat = w.Manager.MainSources[2];
        Assert.Equal((new Vector3(4, 0, -2), 1f), (placed.Transform.Position, placed.SpatialBlend));
        Assert.Equal((Vector3.Zero, 0f), (flat.Transform.Position, flat.SpatialBlend));
    }

    // CDTime 0.5 s: requested at 0.0, 0.3 and 0.6 s it plays, is refused, plays.
    [Theory]
    [InlineData(0.5f, new[] { true, false, true })]
    [InlineData(0f, new[] { true, true, true })]
    [InlineData(-1f, new[] { true, true, true })]
    public void A_key_cools_down_for_its_AudioCD_time(float cd, bool[] expected)
    {
        using var w = new AudioWorld(Sounds, AudioWorld.Table(("SFX_A", cd)));
        var answers = new List<bool>();
        float[] times = [0f, 0.3f, 0.6f];
        float now = 0f;
        foreach (var at in times)
        {
            // The extra 1e-4 gives the first frame a length above zero and puts each request just
            // past its nominal time: 0.0001, 0.3001, 0.6001.
            w.Step(at - now + 1e-4f);
            now = at + 1e-4f;
            answers.Add(w.Manager.PlaySound("SFX_A"));
        }
        Assert.Equal(expected, answers);
        w.Step();
        int played = expected.Count(a => a);
        // Counts sources holding a clip instead of playing ones, because the first 0.5 s clip is
        // over by 0.6 s but stays on its source.
        Assert.Equal(played, w.Manager.MainSources.Count(s => s.Clip is not null));
    }

    [Fact]
    public void Without_the_AudioCD_table_no_key_cools_down()
    {
        using var w = new AudioWorld(Sounds);
        for (int i = 0; i < 3; i++)
        {
            // Asked again one frame later each time, so even a short default cooldown would refuse
            // the second call.
            Assert.True(w.Manager.CheckCD("SFX_A"));
            w.Step();
        }
    }

    [Fact]
    public void A_missing_clip_plays_nothing_and_says_nothing_of_its_own()
    {
        using var w = new AudioWorld(Sounds);
        // True although no such clip exists: the answer is given before the load has failed.
        Assert.True(w.Manager.PlaySound("SFX_Missing"));
        w.Step();
        w.Step();
        Assert.All(w.Manager.MainSources, s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void Enabling_an_object_with_an_enable_sound_plays_its_key()
    {
        using var w = new AudioWorld(new Dictionary<string, double> { ["Sound/UI/ClickSounds27"] = 0.1 });
        var panel = new SceneObject("Panel");
        // Switched off before the component is added, so that the enabling happens at
        // SetActive(true) below. No key is set, so the component's default is the one tested.
        panel.SetActive(false);
        panel.AddComponent<EnableSound>();
        panel.SetActive(true);
        w.Step();
        Assert.Equal("ClickSounds27", AudioWorld.NameOf(w.Manager.MainSources[1]));
    }
}
