/*
 * Runs the game's start-up in the shared window and checks it from two sides: the lines it logs
 * and the pixels it draws. Each test creates its own StartedGame, runs frames until the login
 * scene is ready, and then reads the log file, captured log entries or a screenshot. The drawing
 * tests share AssertDrawn, which compares the pixel at a button's centre with the colour expected
 * there. Game state is read through Host.Run, while the assertions run on the test's side.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Backends.Raylib;
using Engine.UI;
using Velmora.Tests.Window;

namespace Velmora.Tests.StartUp;

/// <summary>The executable's start-up in the shared window: the built-in first scene up to the login menu.</summary>
[Collection("Engine")]
public sealed class StartUpWindowTests
{
    readonly WindowFixture _window;

    public StartUpWindowTests(WindowFixture window)
    {
        _window = window;
    }

    [Fact]
    public void The_log_file_holds_the_start_up_lines_in_order_from_the_first_one()
    {
        using var game = new StartedGame(_window);
        game.RunToLogin();

        string path = game.Host.Run(() => Log2FileListener.Instance!.LogFilePath);
        Assert.Equal(game.Host.DataPath + "/Log/outLog_1.txt", path);
        string text;
        // The game is still running here and may hold the file open for writing. Opening it
        // without sharing write access would then fail.
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            text = new StreamReader(stream).ReadToEnd();
        }
        var lines = text.Split(Environment.NewLine);
        // Only the end of a line is compared, because what stands before the bracket is a prefix
        // that these tests do not check.
        Assert.EndsWith("]Log:  Launcher start AssetsMgr.Create", lines[0]);
        string[] road =
        [
            "Log:  Launcher end AssetsMgr.Create",
            "Log:  Launcher start InitAssetsSetting",
            "Log:  Launcher end InitAssetsSetting",
            "Log:  Launcher LaunchMode.Normal",
            "Log:  Launcher start InitGame",
            "Log:  Launcher start GameStart",
            "Log:  App start StartUp",
            "Log:  App start CfgReader.LoadConfigsSync",
            "Log:  App end CfgReader.LoadConfigsSync",
            "Log:  InitLuaApp start",
            "Log:  InitLuaApp end",
            "Log:  Launcher StartUpLoginScene!!!",
            "Log:  App end StartUp",
        ];
        int at = 0;
        foreach (string step in road)
        {
            int found = Array.FindIndex(lines, at, l => l.EndsWith("]" + step, StringComparison.Ordinal));
            Assert.True(found > at, step + " is missing or out of order");
            at = found;
        }
        Assert.Contains(lines, l => l.EndsWith("]Log:  ShaderVariants WarmUp Succeed!", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("]Exception:  ", StringComparison.Ordinal));
    }

    /// <summary>The colour the object's own graphic paints, when it paints a flat colour (no texture).</summary>
    static Color? FlatColour(string objectName) =>
        SceneObject.Find(objectName)?.GetComponent<Graphic>() is { } graphic && graphic.MainTexture is null ? graphic.Color : null;

    /// <summary>The button is drawn where its rectangle is: the inner area is covered by its flat colour, or differs from the camera's clear colour.</summary>
    static void AssertDrawn(WindowHost host, ScreenImage shot, string objectName)
    {
        // Rectangle, colour and clear colour are read in one call, so they belong to the same
        // moment of the game.
        var ((min, max), flat, clear) = host.Run(() => (StartedGame.ScreenRect(objectName), FlatColour(objectName), Camera.Main?.BackgroundColor));
        Assert.True(max.X - min.X > 4 && max.Y - min.Y > 4, objectName + " has no size on screen");
        var centre = (min + max) / 2;
        var pixel = shot.GetPixel((int)centre.X, (int)centre.Y);
        // A nearly opaque flat colour must match the pixel within a tolerance of 24. A textured or
        // translucent graphic has no single expected colour, so its pixel only has to differ from
        // the camera's clear colour. With no main camera, that second comparison is skipped and
        // the size check alone decides.
        if (flat is { } colour && colour.A > 0.99f) ScreenAssert.Near(colour, pixel, 24, objectName);
        else if (clear is { } background) Assert.NotEqual((Color32)background, pixel);
    }

    [Fact]
    public void Start_up_reaches_the_login_menu()
    {
        using var game = new StartedGame(_window);
        game.RunToLogin();
        game.RunUntil(() => UIManager.Instance?.IsUIShow("UILoginPanel") == true);
        game.Host.StepFrames(5);

        var shot = game.Host.Screenshot();

        Assert.True(game.Host.Run(() => HotUpdateCanvas.Instance is null), "the update screen is gone");
        AssertDrawn(game.Host, shot, "StartButton");
        AssertDrawn(game.Host, shot, "OfflineButton");
    }

    [Fact]
    public void After_the_warm_up_on_a_worker_thread_the_start_up_shows_the_login_panel_without_an_error()
    {
        // The capture opens before the game is created, because the warm-up runs inside that
        // constructor and its errors must count too. Being declared first, it is also disposed
        // last.
        using var log = new LogCapture();
        using var game = new StartedGame(_window, warmUp: true);
        game.RunToLogin();
        game.RunUntil(() => UIManager.Instance?.IsUIShow("UILoginPanel") == true);

        // Selecting the messages makes a failure print the logged texts themselves.
        Assert.Empty(log.Entries.Where(e => e.Type is LogType.Exception or LogType.Error).Select(e => e.Message));
    }

    [Fact]
    public void Clicking_the_login_button_reaches_the_main_menu()
    {
        using var game = new StartedGame(_window);
        game.RunToLogin();
        game.RunUntil(() => UIManager.Instance?.IsUIShow("UILoginPanel") == true);
        game.Host.StepFrames(5);

        StartedGame.Click(game.Host, "StartButton");
        game.RunUntil(() => SceneCtlMgr.Instance is { } mgr && mgr.GetCurSceneCtl() is MainSceneCtl && mgr.IsLoadingDone && UIManager.Instance?.IsUIShow("UIMainPanel") == true);
        game.Host.StepFrames(5);
        var shot = game.Host.Screenshot();

        // The main panel being shown does not by itself prove that the login panel has closed, so
        // that is checked separately.
        Assert.False(game.Host.Run(() => UIManager.Instance!.IsUIShow("UILoginPanel")));
        AssertDrawn(game.Host, shot, "LogoutButton");
    }
}
