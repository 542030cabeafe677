/*
 * Runs the repository's real menu content and scripts in a headless host and checks the panels,
 * saved values and events that result. Tests begin with Start, which brings up the managers, and
 * then reach a menu through EnterLogin or ReachMainMenu. These helpers step frames until the
 * scripts' event log holds the expected event, so loading may take any number of frames up to the
 * host's limit. Managers are static singletons, so each test disposes its host to reset them for
 * the next one.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.UI;

namespace Game.Tests.Menus;

/// <summary>The shipped login and main menus, driven the way a player drives them.</summary>
public sealed class ShippedMenuTests
{
    /// <summary>
    /// Copies the shipped content before the host starts, since the asset manager and the scripts
    /// read it from then on. The scene, UI and audio managers are created last, over a running
    /// asset manager and script host.
    /// </summary>
    static MenuHost Start()
    {
        var host = new MenuHost().WithShippedMenus();
        host.Start();
        CfgReader.LoadConfigsSync();
        // The tests compare English texts, so the language is set here and not left to a default.
        Language.Instance.SetLanguageType(LanguageType.English);
        Assert.True(SceneCtlMgr.Create());
        Assert.True(UIManager.Create());
        Assert.True(AudioManager.Create());
        return host;
    }

    /// <summary>
    /// Fails with the panel's name when it is not open, which reads better than a null reference
    /// further on.
    /// </summary>
    static SceneObject Panel(string name) => UIManager.Instance!.FindUIByName(name) ?? throw new Xunit.Sdk.XunitException(name + " is not open");

    static string Text(SceneObject panel, string path) => LuaUIHelper.GetUIText(panel.Transform, path)!.Text;

    static void Press(SceneObject panel, string path) => LuaUIHelper.GetUIButton(panel.Transform, path)!.Press();

    /// <summary>
    /// Waits for the event in the whole log, so an EnterLogin recorded earlier would end the wait
    /// at once; clear the log before using this a second time.
    /// </summary>
    static void EnterLogin(MenuHost host)
    {
        World.EnterLogin();
        host.RunUntil(() => host.Events().Contains("EnterLogin"));
    }

    /// <summary>
    /// Steps one frame beyond the event, so the newly opened main menu has been updated once before
    /// a test looks at it.
    /// </summary>
    static void WaitForMain(MenuHost host)
    {
        host.RunUntil(() => host.Events().Contains("EnterMain"));
        host.Step();
    }

    /// <summary>Enters the login scene, presses Start and answers the main menu panel once the main scene has begun.</summary>
    static SceneObject ReachMainMenu(MenuHost host)
    {
        EnterLogin(host);
        Press(Panel("UILoginPanel"), "StartButton");
        WaitForMain(host);
        return Panel("UIMainPanel");
    }

    /// <summary>
    /// Lists the visible rows in child order. Inactive children are left out, so a hidden row in
    /// the list does not count as a stage.
    /// </summary>
    static List<string> StageNames(SceneObject main)
    {
        var content = main.Transform.Find("StageList/Viewport/Content")!;
        return Enumerable.Range(0, content.ChildCount).Select(content.GetChild)
            .Where(t => t.SceneObject.ActiveSelf).Select(t => LuaUIHelper.GetUIText(t, "Name")!.Text).ToList();
    }

    [Fact]
    public void TheLoginSceneOpensTheLoginPanelWithItsTexts()
    {
        using var host = Start();

        EnterLogin(host);

        var login = Panel("UILoginPanel");
        Assert.Same(UIManager.Instance!.BaseLayer!.Transform, login.Transform.Parent);
        Assert.Equal("Velmora", Text(login, "Title"));
        Assert.Equal("Start", Text(login, "StartButton/Label"));
        Assert.Equal("Offline login", Text(login, "OfflineButton/Label"));
        // The panel alone would not prove the scene change, so the active scene and an object in
        // it are checked too.
        Assert.Equal("Login", Scenes.ActiveSceneName);
        Assert.NotNull(SceneObject.Find("Crystal"));
    }

    [Fact]
    public void StartLeadsToTheMainMenuWithTheStageList()
    {
        using var host = Start();
        EnterLogin(host);
        // The panel is fetched while it is open; after the press this reference is the way to see
        // that it was destroyed.
        var login = Panel("UILoginPanel");

        Press(login, "StartButton");
        WaitForMain(host);

        Assert.False(login.IsAlive);
        var main = Panel("UIMainPanel");
        Assert.Equal("Stages", Text(main, "Header/Banner/Title"));
        Assert.Equal(["Meadow Gate", "Meadow Night Watch"], StageNames(main));
        Assert.False(main.Transform.Find("Header/OfflineMark")!.SceneObject.ActiveSelf);
        // LoadingUpdate events are dropped because their number depends on how many frames loading
        // takes. Skip(1) then passes over the EnterLogin that opened the login scene.
        Assert.Equal(["ExitLogin", "EnterMain"], host.Events().Where(e => !e.StartsWith("LoadingUpdate", StringComparison.Ordinal)).Skip(1));
    }

    /// <summary>
    /// The order matters: the banner is measured right after the menu opens, while it is still
    /// narrow, and again after the avatar has arrived and a further second has passed.
    /// </summary>
    [Fact]
    public void TheMainMenuShowsTheHerosAvatarInItsSlotAndUnfurlsTheBannerFromItsFirstFrame()
    {
        using var host = Start();
        var main = ReachMainMenu(host);
        var banner = main.Transform.Find("Header/Banner")!;
        // The rewind left the banner rolled up before the unfurling began.
        Assert.True(banner.LocalScale.X < 0.5f, "banner at " + banner.LocalScale.X);
        var avatar = main.Transform.Find("AvatarSlot/Avatar")!;
        // The avatar is filled in some frames after the panel opens, so GetChild(0) needs this
        // wait.
        host.RunUntil(() => avatar.ChildCount > 0);
        // Sixty frames of 1/60 second give the banner one full second to reach its scale of 1.
        host.Steps(60);

        var hero = avatar.GetChild(0).SceneObject;
        Assert.NotNull(hero.GetComponent<AnimationPlayPlayer>());
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared; above 0.999 means within about 5 degrees of a half turn around Y.
        Assert.True(Math.Abs(Quaternion.Dot(hero.Transform.LocalRotation, Rotations.Euler(new Vector3(0f, 180f, 0f)))) > 0.999f, "turned to the screen");
        // The hero's renderers must all lie on the avatar layer, so one child left on another
        // layer fails the test.
        Assert.All(hero.GetComponentsInChildren<Renderer>(true), r => Assert.Equal(LayerMask.NameToLayer(STCore.AvatarLayer), r.SceneObject.Layer));
        Assert.Same(avatar, main.Transform.Find("AvatarSlot")!.SceneObject.GetComponent<UIDragAvatar>()!.avatarTransform);
        Assert.Equal(1f, banner.LocalScale.X, 3);
    }

    [Fact]
    public void TheMainBackdropCrystalGlowsAndAnOrbitingSparkLeavesATrail()
    {
        using var host = Start();
        ReachMainMenu(host);
        // Half a second of frames lets particles appear and the spark travel far enough to leave
        // points.
        for (int i = 0; i < 30; i++) host.Step();

        var crystal = SceneObject.Find("Crystal")!.Transform;
        var glow = crystal.Find("Glow")!.SceneObject.GetComponent<ParticleSystem>()!;
        Assert.True(glow.IsPlaying);
        Assert.InRange(glow.ParticleCount, 1, glow.Main.MaxParticles);
        Assert.Equal(Shader.ParticlesAdditive, glow.SceneObject.GetComponent<ParticleRenderer>()!.SharedMaterial!.Shader);
        var spark = crystal.Find("Orbit/Spark")!.SceneObject.GetComponent<TrailRenderer>()!;
        Assert.True(spark.PositionCount > 1, "the spark moved and left points");
        // Several points at one place would still be no trail, so the first and last must differ.
        Assert.NotEqual(spark.GetPosition(0), spark.GetPosition(spark.PositionCount - 1));
        Assert.Empty(host.Logs.Messages(LogType.Error));
    }

    [Fact]
    public void PickingAStageKeepsItAndTellsThePlayer()
    {
        using var host = Start();
        var main = ReachMainMenu(host);
        var content = main.Transform.Find("StageList/Viewport/Content")!;
        // Single also fails when two rows carry the same name, so the row pressed below is
        // certain.
        var second = Enumerable.Range(0, content.ChildCount).Select(content.GetChild)
            .Single(t => LuaUIHelper.GetUIText(t, "Name")!.Text == "Meadow Night Watch");

        LuaUIHelper.GetUIButton(second, "")!.Press();

        // The choice is read back from local data, which shows that it was stored and not just
        // marked in the row.
        Assert.Equal(102L, STCore.LoadLocalData("SelectedStage", 0, 0));
        Assert.True(second.Find("Selected")!.SceneObject.ActiveSelf);
        var tip = Panel("UICommonTipsPanel");
        Assert.Equal("Meadow Night Watch selected", tip.GetComponent<UICommonTipsPanel>()!.showText!.Text);
    }

    /// <summary>
    /// Each change is checked without stepping a frame, so the slider and button handlers have to
    /// apply it during the call.
    /// </summary>
    [Fact]
    public void SettingsChangeTheVolumesAndTheLanguageOfTheOpenPanels()
    {
        using var host = Start();
        var main = ReachMainMenu(host);

        Press(main, "Menu/SettingsButton");
        var settings = Panel("UISettingsPanel");
        Assert.Same(UIManager.Instance!.DialogLayer!.Transform, settings.Transform.Parent);
        Assert.Equal(1f, LuaUIHelper.GetUISlider(settings.Transform, "Window/SoundSlider")!.Value);
        LuaUIHelper.GetUISlider(settings.Transform, "Window/SoundSlider")!.Value = 0.3f;
        LuaUIHelper.GetUISlider(settings.Transform, "Window/MusicSlider")!.Value = 0.6f;
        Press(settings, "Window/ChineseButton");

        Assert.Equal(0.3f, AudioManager.Instance!.GetSoundVolume(), 4);
        Assert.Equal(0.6f, AudioManager.Instance.GetMusicVolume(), 4);
        Assert.Equal(LanguageType.Chinese, Language.Instance.CurLanguageType);
        Assert.Equal("设置", Text(settings, "Window/Title"));
        // The main menu stayed open behind the dialog, so its title and stage names must be
        // rewritten in place.
        Assert.Equal("关卡", Text(main, "Header/Banner/Title"));
        Assert.Equal(["草原之门", "草原夜守"], StageNames(main));

        Press(settings, "Window/CloseButton");
        Assert.False(settings.IsAlive);
        // Opening the panel again shows that the slider takes the current volume of 0.3 and not
        // its first value of 1.
        Press(main, "Menu/SettingsButton");
        Assert.Equal(0.3f, LuaUIHelper.GetUISlider(Panel("UISettingsPanel").Transform, "Window/SoundSlider")!.Value, 4);
    }

    [Fact]
    public void SettingsMarkTheActiveLanguageAndAFullSliderKeepsItsKnobInsideItsTrack()
    {
        using var host = Start();
        var main = ReachMainMenu(host);
        Press(main, "Menu/SettingsButton");
        var settings = Panel("UISettingsPanel");
        bool Marked(string button) => settings.Transform.Find("Window/" + button + "/Active")!.SceneObject.ActiveSelf;
        // Checking both marks as a pair catches a language switch that lights one button without
        // clearing the other.
        Assert.Equal((true, false), (Marked("EnglishButton"), Marked("ChineseButton")));

        Press(settings, "Window/ChineseButton");
        Assert.Equal((false, true), (Marked("EnglishButton"), Marked("ChineseButton")));
        var lit = settings.Transform.Find("Window/ChineseButton")!.SceneObject.GetComponent<Image>()!.Color;
        var dim = settings.Transform.Find("Window/EnglishButton")!.SceneObject.GetComponent<Image>()!.Color;
        // The highlight is judged by the blue channel, with a margin of 0.2 so that a barely
        // visible difference fails.
        Assert.True(lit.B > dim.B + 0.2f, "lit " + lit + ", dim " + dim);

        var slider = LuaUIHelper.GetUISlider(settings.Transform, "Window/SoundSlider")!;
        slider.Value = 1f;
        // The knob's corners are read after two frames, so that the new value has reached the
        // layout.
        host.Steps(2);
        Span<Vector3> track = stackalloc Vector3[4];
        Span<Vector3> knob = stackalloc Vector3[4];
        ((RectTransform)slider.Transform).GetWorldCorners(track);
        slider.HandleRect!.GetWorldCorners(knob);
        // Corner 2 is on the right side and corner 0 on the left. The 0.001 allows for rounding
        // where the edges meet exactly.
        Assert.True(knob[2].X <= track[2].X + 0.001f, "knob right " + knob[2].X + " past track right " + track[2].X);
        // The other end is tested against the same track corners, as only the knob moves with the
        // value.
        slider.Value = 0f;
        host.Steps(2);
        slider.HandleRect.GetWorldCorners(knob);
        Assert.True(knob[0].X >= track[0].X - 0.001f, "knob left " + knob[0].X + " before track left " + track[0].X);
    }

    [Fact]
    public void LoggingOutReturnsToTheLoginPanel()
    {
        using var host = Start();
        var main = ReachMainMenu(host);
        // The log still holds the EnterLogin from the way in, which would end the wait below at
        // once. Clearing it also makes ExitMain the first entry.
        host.ClearEvents();

        Press(main, "Menu/LogoutButton");
        host.RunUntil(() => host.Events().Contains("EnterLogin"));

        Assert.False(main.IsAlive);
        Assert.Equal("ExitMain", host.Events()[0]);
        Assert.True(Panel("UILoginPanel").ActiveSelf);
    }

    [Fact]
    public void EnteringLoginClosesEveryPanelAtOnce()
    {
        using var host = Start();
        var main = ReachMainMenu(host);
        Press(main, "Menu/SettingsButton");
        var settings = Panel("UISettingsPanel");

        // No frame is stepped after this call, so the panels must be gone when it returns, the
        // dialog as well as the main menu.
        STCore.EnterLogin();

        Assert.False(main.IsAlive);
        Assert.False(settings.IsAlive);
        Assert.Null(UIManager.Instance!.FindUIByName("UIMainPanel"));
    }

    [Fact]
    public void AnOfflineLoginIsMarkedInTheMainMenu()
    {
        using var host = Start();
        EnterLogin(host);

        Press(Panel("UILoginPanel"), "OfflineButton");
        WaitForMain(host);

        var main = Panel("UIMainPanel");
        // The counterpart of the Start button's case, where the same mark stays hidden.
        Assert.True(main.Transform.Find("Header/OfflineMark")!.SceneObject.ActiveSelf);
        Assert.Equal("Offline", Text(main, "Header/OfflineMark"));
        Assert.Equal(1L, STCore.LoadLocalData("OfflineLogin", 0, 0));
        Assert.Equal("Playing offline: progress stays on this device",
            Panel("UICommonTipsPanel").GetComponent<UICommonTipsPanel>()!.showText!.Text);
    }

    [Fact]
    public void QuitTellsTheScriptsAndEndsTheApplication()
    {
        using var host = Start();
        // The quitting flag is read straight after the press, without a step.
        Press(ReachMainMenu(host), "Menu/QuitButton");

        Assert.True(Application.IsQuitting);
    }

    [Fact]
    public void TheShippedMenusLogNoErrors()
    {
        using var host = Start();
        Press(ReachMainMenu(host), "Menu/SettingsButton");
        host.Steps(10);

        // Errors and exceptions are gathered into one list so that a failure prints their texts
        // and not just a count.
        var problems = host.Logs.Messages(LogType.Error).Concat(host.Logs.Messages(LogType.Exception)).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
