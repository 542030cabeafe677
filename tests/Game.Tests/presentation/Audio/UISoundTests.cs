/*
 * Tests the components that give buttons and toggles a sound, from the user's action to the clip
 * on a main source. Some tests send mouse input through the headless backend with Click, others
 * call Press or set IsOn directly. Results are read from the main pool, whose turn starts at index
 * 1, so the position of a clip tells how many requests were accepted before it. Preloading a clip
 * makes it arrive inside the request, which lets a test look at the sources without waiting.
 */
using System.Numerics;
using Engine;
using Engine.Backends.Headless;
using Engine.UI;

namespace Game.Tests.Presentation.Audio;

using Widgets;

/// <summary>The button and toggle sounds: a click or a change reaches the audio manager's main pool, under its same-key and cooldown rules.</summary>
public sealed class UISoundTests
{
    const string Pop = "Sound/UI/PopSounds1";
    const string Other = "Sound/UI/Other";

    static readonly Dictionary<string, double> Clips = new() { [Pop] = 0.2, [Other] = 0.2 };

    /// <summary>
    /// Names the clip even after it has ended, so the array shows what each source was last given,
    /// not what is sounding now.
    /// </summary>
    static string[] Played(IReadOnlyList<AudioSource> pool) => pool.Select(AudioWorld.NameOf).ToArray();

    static RectTransform Control(Canvas canvas, string name, Vector2 at)
    {
        var rect = WidgetScene.Box(name, canvas.Transform, at, new Vector2(200, 100));
        rect.SceneObject.AddComponent<Image>();
        return rect;
    }

    /// <summary>
    /// Move, press and release each get a frame of their own, in this order, so the event system
    /// sees the pointer on the control before the button goes down and sees down and up as separate
    /// states.
    /// </summary>
    static void Click(AudioWorld w, Vector2 at)
    {
        var backend = (HeadlessBackend)w.Assets.Host.Backend;
        backend.MoveMouse(WidgetScene.Screen(at.X, at.Y));
        w.Step();
        backend.PressMouseButton(0);
        w.Step();
        backend.ReleaseMouseButton(0);
        w.Step();
    }

    [Fact]
    public void A_click_through_the_event_system_plays_the_button_sound_on_the_main_pool()
    {
        using var w = new AudioWorld(Clips);
        var canvas = WidgetScene.Canvas();
        var rect = Control(canvas, "Ok", Vector2.Zero);
        rect.SceneObject.AddComponent<Button>();
        // No key was assigned, so this pins the component's default, which the clip table must
        // contain for the sound to load.
        Assert.Equal(Pop, rect.SceneObject.AddComponent<ButtonSound>().soundKey);
        w.Step();

        Click(w, Vector2.Zero);
        // The clip is not preloaded here, so the test waits for it to arrive.
        Assert.True(w.StepUntil(() => w.Manager.MainSources[1].IsPlaying));
        Assert.Equal(["-", "PopSounds1", "-", "-"], Played(w.Manager.MainSources));
        Assert.Equal(["-", "-"], Played(w.Manager.SecondarySources));
    }

    [Fact]
    public void A_toggle_sound_plays_when_the_toggle_turns_on_and_when_it_turns_off_but_not_when_set_silently()
    {
        using var w = new AudioWorld(Clips);
        w.Preload(Pop);
        var canvas = WidgetScene.Canvas();
        var rect = Control(canvas, "Music", Vector2.Zero);
        var toggle = rect.SceneObject.AddComponent<Toggle>();
        Assert.Equal(Pop, rect.SceneObject.AddComponent<ToggleSound>().soundKey);
        w.Step();

        Click(w, Vector2.Zero);
        Assert.True(toggle.IsOn);
        Assert.Equal(["-", "PopSounds1", "-", "-"], Played(w.Manager.MainSources));

        Click(w, Vector2.Zero);
        Assert.False(toggle.IsOn);
        // Index 2 now holds the clip too: turning off made a second request, which took the next
        // source in turn.
        Assert.Equal(["-", "PopSounds1", "PopSounds1", "-"], Played(w.Manager.MainSources));

        toggle.SetIsOnWithoutNotify(true);
        w.Step();
        // Index 3 is next in turn, so it would hold the clip if the silent change had made a
        // request.
        Assert.Null(w.Manager.MainSources[3].Clip);
    }

    // The sound's CDTime is 0.5 s: clicks at 0.0, 0.3 and 0.6 s play, are refused, play.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clicks_and_changes_keep_the_same_key_and_cooldown_rules(bool toggle)
    {
        using var w = new AudioWorld(Clips, AudioWorld.Table((Pop, 0.5f)));
        w.Preload(Pop);
        var obj = new SceneObject("Control");
        Action act;
        if (toggle)
        {
            var t = obj.AddComponent<Toggle>();
            obj.AddComponent<ToggleSound>();
            // Flips the state so that each call is a real change. Two calls in a frame turn the
            // toggle on and off again, which makes two requests for the same key.
            act = () => t.IsOn = !t.IsOn;
        }
        else
        {
            var b = obj.AddComponent<Button>();
            obj.AddComponent<ButtonSound>();
            act = b.Press;
        }
        w.Step();

        float now = AudioWorld.Now;
        var played = new List<string[]>();
        foreach (var at in new[] { 0f, 0.3f, 0.6f })
        {
            // Subtracts the time really elapsed, so rounding does not build up over the rounds.
            // For 0.3 the elapsed time is 0.0001, the frame lasts 0.3 s and the request falls at
            // 0.3001.
            w.Step(at - (AudioWorld.Now - now) + 1e-4f);
            act();
            // A second one in the same frame is dropped before the cooldown is asked.
            act();
            played.Add(w.Manager.MainSources.Select(s => s.Clip is null ? "-" : "x").ToArray());
        }

        Assert.Equal(["-", "x", "-", "-"], played[0]);
        Assert.Equal(["-", "x", "-", "-"], played[1]);
        // The third round lands on index 2, directly after the first, so the refused round did not
        // use up a turn.
        Assert.Equal(["-", "x", "x", "-"], played[2]);
    }

    [Theory]
    [InlineData("empty key")]
    [InlineData("no control")]
    [InlineData("sound removed")]
    [InlineData("no manager")]
    public void Nothing_plays_and_nothing_fails_without_a_key_a_control_or_a_manager(string setup)
    {
        using var w = new AudioWorld(Clips);
        using var logs = new LogCapture();
        var obj = new SceneObject("Control");
        // With "no control" the sound components sit alone on the object and find nothing to
        // listen to.
        var button = setup == "no control" ? null : obj.AddComponent<Button>();
        var toggle = setup == "no control" ? null : obj.AddComponent<Toggle>();
        var buttonSound = obj.AddComponent<ButtonSound>();
        var toggleSound = obj.AddComponent<ToggleSound>();
        if (setup == "empty key") buttonSound.soundKey = toggleSound.soundKey = string.Empty;
        w.Step();
        if (setup == "sound removed")
        {
            Engine.Object.Destroy(buttonSound);
            Engine.Object.Destroy(toggleSound);
        }
        // Copied to an array now, because one case destroys the manager next and the sources are
        // still examined at the end.
        var pools = w.Manager.MainSources.Concat(w.Manager.SecondarySources).ToArray();
        if (setup == "no manager") Engine.Object.Destroy(w.Manager.SceneObject);

        button?.Press();
        w.Step();
        if (toggle is not null) toggle.IsOn = true;
        w.Step();
        // A second frame gives a wrongly started load time to put its clip on a source.
        w.Step();

        Assert.All(pools, s => Assert.Null(s.Clip));
        // The handle count is read only in the cases where the manager still exists.
        Assert.Equal(0, setup == "no manager" ? 0 : w.Manager.HandleCount);
        Assert.Equal((0, 0), (logs.Count(LogType.Error), logs.Count(LogType.Exception)));
    }

    /// <summary>
    /// The controls sit 200 left and right of the centre and are 200 wide, so they do not overlap
    /// and the test can click each at its middle. Both override the default key with Other, which
    /// shows that the template's value is used.
    /// </summary>
    const string Panel = """
        {"objects": [{"name": "SoundPanel", "components": [{"type": "RectTransform", "fields": {"SizeDelta": [600, 200]}}],
          "children": [
            {"name": "Ok", "components": [
              {"type": "RectTransform", "fields": {"SizeDelta": [200, 100], "AnchoredPosition": [-200, 0]}},
              {"type": "Image"}, {"type": "Button"}, {"type": "ButtonSound", "fields": {"soundKey": "Sound/UI/Other"}}]},
            {"name": "Switch", "components": [
              {"type": "RectTransform", "fields": {"SizeDelta": [200, 100], "AnchoredPosition": [200, 0]}},
              {"type": "Image"}, {"type": "Toggle"}, {"type": "ToggleSound", "fields": {"soundKey": "Sound/UI/Other"}}]}]}]}
        """;

    [Fact]
    public void Templates_name_the_sounds_with_their_keys_and_copies_of_a_live_panel_get_their_own_listener()
    {
        using var w = new AudioWorld(Clips);
        w.Preload(Other);
        var canvas = WidgetScene.Canvas();
        var panel = Engine.Object.Instantiate(Document.Parse(Panel, "UI/SoundPanel"), canvas.Transform)!;
        w.Step();
        // The panel has already run a frame when it is copied, so its controls are live and their
        // listeners attached.
        var copy = Engine.Object.Instantiate(panel, canvas.Transform)!;
        // The original lies at the same place as its copy, so it is switched off to leave the
        // clicks to the copy.
        panel.SetActive(false);
        w.Step();

        var button = copy.Transform.Find("Ok")!.SceneObject.GetComponent<Button>()!;
        var toggle = copy.Transform.Find("Switch")!.SceneObject.GetComponent<Toggle>()!;
        // One listener each: none would leave the copy silent, and two would mean that the
        // original's listener was copied along with its own.
        Assert.Equal((1, 1), (button.OnClick.ListenerCount, toggle.OnValueChanged.ListenerCount));

        Click(w, new Vector2(-200, 0));
        Click(w, new Vector2(200, 0));
        Assert.True(toggle.IsOn);
        // Both controls use the same key, but the clicks fall in different frames and no cooldown
        // table is loaded, so both sounds play, the button's on 1 and the toggle's on 2.
        Assert.Equal(["-", "Other", "Other", "-"], Played(w.Manager.MainSources));
    }
}
