using System.Numerics;
using Engine;
using Engine.Backends.Raylib;
using Engine.Mathematics;
using Velmora.Tests.StartUp;

namespace Velmora.Tests.Window;

/// <summary>
/// The road a player takes through the sample stage: the main menu's Start, the first wave fought on a screen with
/// the hero, an enemy, the towers, the hero's bar and the stick, keys that walk the hero, the music, the debug "win", the
/// result panel, then the main menu again.
/// </summary>
[Collection("Engine")]
public sealed class SampleStageWindowTests
{
    readonly WindowFixture _window;

    public SampleStageWindowTests(WindowFixture window)
    {
        _window = window;
    }

    static string Shots => Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName;

    /// <summary>The summed channel distance; a body drawn over the meadow differs from its grass by more than 60.</summary>
    static int Difference(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    [Fact]
    public void From_the_main_menu_the_first_wave_is_fought_on_screen_then_the_debug_win_shows_the_result_and_goes_home()
    {
        using var log = new LogCapture();
        using var game = new StartedGame(_window);
        try
        {
            Run(game);
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException(string.Join("\n", log.Messages(LogType.Error).Concat(log.Messages(LogType.Exception)).Distinct().Take(30))
                + "\nstate: " + game.Host.Run(() => SceneCtlMgr.Instance?.GetCurSceneCtl()?.GetType().Name + " begin " + BattleLogic.Instance?.IsBegin) + "\n" + e);
        }
    }

    static void Run(StartedGame game)
    {
        game.RunToLogin();
        game.Host.Run(() => STCore.DeleteKey("BattleResume", 0));
        game.EnterFirstStage();
        // The towers hold fire, so the enemy the screen is checked with is not shot down in between.
        game.Host.Run(static () =>
        {
            foreach (var tower in CharacterMgr.Instance!.GetAllTowersList()) tower.GetChild<TowerAIComponent>()?.SetEnableAI(false);
        });
        // The entrance plays before the keys steer.
        game.Host.StepFrames(180);

        var start = game.Host.Run(() => CharacterMgr.MainPlayer!.Position);
        game.Host.Backend.Injected.PressKey(KeyCode.D);
        game.Host.StepFrames(40);
        game.Host.Backend.Injected.ReleaseKey(KeyCode.D);
        game.Host.StepFrames(2);
        var walked = game.Host.Run(() => CharacterMgr.MainPlayer!.Position) - start;
        Assert.True(walked.X > 1f && Math.Abs(walked.Z) < walked.X, "D walked the hero by " + walked);

        // The first wave comes into view, waited for in frames of 1/20 s (a slow phone's): each frame drawn costs. A
        // warning band across the field (the raid's, about as opaque as the HUD) would hide the bodies checked below.
        game.RunUntil(() => BattleLogic.Instance is { mCurOrder: >= 1 } && OnScreenEnemy() is not null
            && !UIManager.Instance!.IsUIShow(UIWarningPanel.PanelName), 90, 1f / 20f);
        // The music loop has started (between two plays it rests, so only its clip is checked).
        Assert.Equal("MainLoop", game.Host.Run(() => AudioManager.Instance!.musicAudioSource?.Clip?.Name));
        var shot = game.Host.Screenshot();
        shot.SavePng(Path.Combine(Shots, "sample-stage-battle.png"));
        AssertBattleScreen(game, shot);

        game.Host.Run(() => Assert.True(CheatCmd.ExecCheatCmd("win")));
        game.RunUntil(() => UIManager.Instance!.IsUIShow("UIBattleResultPanel"), 30);
        game.Host.StepFrames(10);
        game.Host.Screenshot().SavePng(Path.Combine(Shots, "sample-stage-result.png"));
        var (title, won) = game.Host.Run(() =>
        {
            var panel = UIManager.Instance!.FindUIByName("UIBattleResultPanel")!.Transform;
            return (LuaUIHelper.GetUIText(panel, "Window/Title")!.Text, STCore.GetLocalizationText(LanguageModule.Global, "UI_Result_Won"));
        });
        Assert.Equal(won, title);

        StartedGame.Click(game.Host, () => UIManager.Instance!.FindUIByName("UIBattleResultPanel")!.Transform.Find("Window/BackButton")!);
        game.RunUntil(() => SceneCtlMgr.Instance is { } mgr && mgr.GetCurSceneCtl() is MainSceneCtl && mgr.IsLoadingDone
            && UIManager.Instance?.IsUIShow("UIMainPanel") == true, 60);
        game.Host.StepFrames(10);
        game.Host.Screenshot().SavePng(Path.Combine(Shots, "sample-stage-home.png"));
    }

    const float ScreenMargin = 80f;

    /// <summary>An enemy standing well inside the screen and clear of the HUD, with the ground beside it in view too.</summary>
    static Enemy? OnScreenEnemy()
    {
        var camera = Camera.Main!;
        var hud = HudRects();
        bool Inside(Vector3 p) => p.Z > 0f && p.X >= ScreenMargin && p.Y >= ScreenMargin && p.X < Screen.Width - ScreenMargin && p.Y < Screen.Height - ScreenMargin
            && !UnderHud(hud, p);
        return CharacterMgr.Instance!.GetAllEnemiesList().FirstOrDefault(e => e.IsViewObjReady && !e.IsDead
            && Inside(camera.WorldToScreenPoint(e.Position)) && Inside(camera.WorldToScreenPoint(e.Position + new Vector3(2.5f, 0f, 0f))));
    }

    /// <summary>The battle panel's widgets drawn over the field: the status bar (under which an enemy comes in at the top), the stick, the buttons.</summary>
    static readonly string[] HudWidgets = ["Root/UIGameStatus", "Root/UIJoystick", "Root/UIAttackButton", "Root/UIChargeButton", "Root/UIJumpButton",
        "Root/UISkillButton1", "Root/UISkillButton2", "Root/UISkillButton3", "PauseButton"];

    /// <summary>The screen rectangles of the shown HUD widgets.</summary>
    static List<(Vector2 Min, Vector2 Max)> HudRects()
    {
        var panel = UIManager.Instance!.FindUIByName(BattleSceneCtl.BattlePanelName)!.Transform;
        return HudWidgets.Select(panel.Find).Where(static t => t is { SceneObject.ActiveInHierarchy: true }).Select(static t => StartedGame.ScreenRect(t!)).ToList();
    }

    static bool UnderHud(List<(Vector2 Min, Vector2 Max)> hud, Vector3 p) =>
        hud.Exists(r => p.X >= r.Min.X && p.X <= r.Max.X && p.Y >= r.Min.Y && p.Y <= r.Max.Y);

    /// <summary>Each tower's body and an enemy's feet (with its shadow) drawn on the field; the hero's bar fill drawn above the hero; the stick's base in its corner.</summary>
    static void AssertBattleScreen(StartedGame game, ScreenImage shot)
    {
        var (points, bar, hero, barAside, stick) = game.Host.Run(() =>
        {
            var camera = Camera.Main!;
            var hero = CharacterMgr.MainPlayer!;
            var enemy = OnScreenEnemy()!;
            // The camera follows the hero, so a tower the walk left behind may stand outside the picture or under the HUD: the others are checked.
            var hud = HudRects();
            bool InPicture(Vector3 p) => p.X >= 0f && p.Y >= 0f && p.X < Screen.Width && p.Y < Screen.Height && !UnderHud(hud, p);
            var towers = CharacterMgr.Instance!.GetAllTowersList().Select(t => t.Position + new Vector3(0f, 1f, 0f))
                .Select(p => (On: camera.WorldToScreenPoint(p), Aside: camera.WorldToScreenPoint(p with { Y = 0f } + new Vector3(2.5f, 0f, 0f))))
                .Where(s => InPicture(s.On) && InPicture(s.Aside)).ToList();
            Assert.True(towers.Count >= 2, towers.Count + " towers in the picture");
            var list = towers.Append((On: camera.WorldToScreenPoint(enemy.Position), Aside: camera.WorldToScreenPoint(enemy.Position + new Vector3(2.5f, 0f, 0f)))).ToList();
            var fill = hero.GetChild<BloodBarComponent>()!.BloodBarGO!.Transform.Find("Fill")!;
            var panel = UIManager.Instance!.FindUIByName(BattleSceneCtl.BattlePanelName)!;
            var (min, max) = StartedGame.ScreenRect(panel.Transform.Find(CheatCmd.JoystickPath)!);
            return (list, camera.WorldToScreenPoint(fill.Position), camera.WorldToScreenPoint(hero.Position),
                camera.WorldToScreenPoint(fill.Position + new Vector3(2.5f, 0f, 0f)), (min + max) / 2f);
        });
        foreach (var (on, aside) in points)
        {
            Color32 body = ScreenAssert.At(shot, on), ground = ScreenAssert.At(shot, aside);
            Assert.True(Difference(body, ground) > 60, "at " + on + " " + body + " against the ground " + ground);
        }

        Assert.True(bar.Y > hero.Y, "the bar at " + bar + " is not above the hero at " + hero);
        Assert.InRange(bar.X, hero.X - 10f, hero.X + 10f);
        Color32 fill = ScreenAssert.At(shot, bar), field = ScreenAssert.At(shot, barAside);
        Assert.True(Difference(fill, field) > 60, "bar fill " + fill + " against the field " + field);

        // The stick's base waits low on the left, where a thumb rests.
        Assert.True(stick.X < shot.Width / 3f && stick.Y < shot.Height / 2f, "the stick base at " + stick);
    }
}
