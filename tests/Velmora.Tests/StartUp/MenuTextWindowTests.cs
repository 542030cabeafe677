/*
 * Walks the login, main and settings menus once per language and collects every shown character
 * that the fonts report as missing. At each menu a frame is drawn and saved as a picture, then the
 * texts of the live labels are compared with the fonts' missing code points. The findings add up
 * in one list that is asserted empty at the end, so a single failure names the gaps of all three
 * menus.
 */
using Engine;
using Engine.UI;
using Velmora.Tests.Window;

namespace Velmora.Tests.StartUp;

/// <summary>The shipped menus drawn in each language the settings offer: every character of every shown label has a glyph.</summary>
[Collection("Engine")]
public sealed class MenuTextWindowTests
{
    readonly WindowFixture _window;

    public MenuTextWindowTests(WindowFixture window)
    {
        _window = window;
    }

    /// <summary>The texts of the labels now shown.</summary>
    static List<string> ShownTexts()
    {
        // Labels are gathered afresh from the scene roots on each call, so this must run on the
        // game's thread, as it does inside host.Run below.
        var roots = new List<SceneObject>();
        Scenes.GetAllRootObjects(roots);
        var texts = new List<string>();
        foreach (var root in roots)
        {
            if (!root.ActiveInHierarchy) continue;
            foreach (var label in root.GetComponentsInChildren<TextGraphic>())
            {
                // Disabled or empty labels are left out.
                if (label.Enabled && label.ShownText.Length > 0) texts.Add(label.ShownText);
            }
        }
        return texts;
    }

    /// <summary>Draws a frame, keeps its picture, and answers the shown characters the fonts had no glyph for.</summary>
    static List<string> DrawAndFindMissing(WindowHost host, string name)
    {
        // The screenshot comes before the missing set is read, so that the current menu's text has
        // been drawn by then.
        host.Screenshot().SavePng(Path.Combine(ScreenshotFolder, name + ".png"));
        return host.Run(() =>
        {
            var missing = host.Backend.Window.Resources.Fonts.MissingCodepoints;
            var found = new List<string>();
            foreach (string text in ShownTexts())
            {
                // Runes rather than chars, because a character above U+FFFF takes two chars, and
                // neither half would match its code point.
                foreach (var rune in text.EnumerateRunes())
                {
                    if (missing.Contains(rune.Value)) found.Add(name + ": U+" + rune.Value.ToString("X4") + " in \"" + text + "\"");
                }
            }
            return found;
        });
    }

    /// <summary>
    /// CreateDirectory leaves an existing folder as it is, so each use may call it again.
    /// </summary>
    static string ScreenshotFolder => Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "Screenshots")).FullName;

    [Theory]
    [InlineData(LanguageType.English, "Start")]
    [InlineData(LanguageType.Chinese, "开始游戏")]
    public void Every_label_of_the_login_main_and_settings_menus_has_its_glyphs(LanguageType language, string startLabel)
    {
        using var game = new StartedGame(_window);
        game.RunToLogin();
        game.RunUntil(() => UIManager.Instance?.IsUIShow("UILoginPanel") == true);
        game.Host.Run(() => STCore.SetLanguage(language));
        game.Host.StepFrames(3);
        // Proves that the language switch reached the labels. Otherwise the Chinese row could pass
        // while still showing English text.
        Assert.Equal(startLabel, game.Host.Run(() => LuaUIHelper.GetUIText(SceneObject.Find("StartButton")!.Transform, "Label")!.Text));

        // The language is part of the name, which keeps the two rows from overwriting each other's
        // pictures.
        var missing = DrawAndFindMissing(game.Host, "login-" + language);
        StartedGame.Click(game.Host, "StartButton");
        game.RunUntil(() => SceneCtlMgr.Instance is { } mgr && mgr.GetCurSceneCtl() is MainSceneCtl && mgr.IsLoadingDone && UIManager.Instance?.IsUIShow("UIMainPanel") == true);
        // A second, so the picture shows the crystal's glow and the spark's trail filled in.
        game.Host.StepFrames(60);
        missing.AddRange(DrawAndFindMissing(game.Host, "main-" + language));
        StartedGame.Click(game.Host, "SettingsButton");
        game.RunUntil(() => UIManager.Instance?.IsUIShow("UISettingsPanel") == true);
        game.Host.StepFrames(5);
        missing.AddRange(DrawAndFindMissing(game.Host, "settings-" + language));

        Assert.Empty(missing);
    }
}
