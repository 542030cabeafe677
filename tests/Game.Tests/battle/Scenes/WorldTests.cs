/*
 * Follows World.EnterLogin and World.EnterMain through real scene loads, checking the events sent,
 * the objects that survive and what happens to a running GameLoop. Each test separates what holds
 * right after the call from what holds once the enter event has been recorded, which Begun looks
 * for while the host runs frames.
 */
using System.Globalization;
using Engine;

namespace Game.Tests.SceneFlow;

using Menus;

public sealed class WorldTests
{
    /// <summary>
    /// Writes both scenes before starting the host, since World loads them by these names; the
    /// caller must dispose the host.
    /// </summary>
    static MenuHost StartWorld()
    {
        var host = new MenuHost();
        host.WriteScene("Login", "LoginBackdrop");
        host.WriteScene("Main", "MainBackdrop");
        host.Start();
        Assert.True(SceneCtlMgr.Create());
        return host;
    }

    static bool Begun(MenuHost host, string enterEvent) => host.Events().Contains(enterEvent);

    /// <summary>
    /// Events are recorded as text, so the number after "LoadingUpdate:" is parsed with the
    /// invariant culture to read the same on every machine.
    /// </summary>
    static List<float> Progress(IEnumerable<string> events) =>
        events.Where(e => e.StartsWith("LoadingUpdate:", StringComparison.Ordinal))
              .Select(e => float.Parse(e["LoadingUpdate:".Length..], CultureInfo.InvariantCulture)).ToList();

    [Fact]
    public void LoginThenMainSendsTheirEventsAroundTheLoadAndDropsTheLoginScene()
    {
        using var host = StartWorld();
        World.EnterLogin();
        // The first progress report is sent inside the call, before any frame has run.
        Assert.Equal(0.001f, Progress(host.Events()).Single(), 5);
        host.RunUntil(() => Begun(host, "EnterLogin"));
        var leftOver = new SceneObject("LoginOnly");
        var kept = new SceneObject("Kept");
        // Both objects are created while Login is active; only this mark lets one of them outlive
        // the change to Main.
        kept.KeepAcrossScenes();
        Assert.IsType<LoginSceneCtl>(SceneCtlMgr.Instance!.GetCurSceneCtl());
        Assert.Equal("Login", SceneCtlMgr.Instance.GetCurSceneCtl()!.SceneName);
        host.ClearEvents();

        World.EnterMain();
        Assert.Equal("ExitLogin", host.Events()[0]);
        host.RunUntil(() => Begun(host, "EnterMain"));

        var events = host.Events();
        Assert.Equal("EnterMain", events[^1]);
        var progress = Progress(events);
        Assert.NotEmpty(progress);
        Assert.All(progress, p => Assert.InRange(p, 0.001f, 0.95f));
        // The two events left out are ExitLogin at the start and EnterMain at the end, so
        // everything between them must be a progress report.
        Assert.Equal(events.Count - 2, progress.Count);
        Assert.False(leftOver.IsAlive);
        Assert.True(kept.IsAlive);
        Assert.NotNull(SceneObject.Find("MainBackdrop"));
        Assert.Null(SceneObject.Find("LoginBackdrop"));
        Assert.Equal("Main", Scenes.ActiveSceneName);
    }

    [Fact]
    public void EnteringMainDuringABattlePausesTheGameAtOnceAndTheMainSceneDestroysIt()
    {
        using var host = StartWorld();
        Assert.True(GameLoop.Create());
        var game = GameLoop.Instance!;

        World.EnterMain();

        Assert.True(game.IsGamePause());
        // Leaving only pauses the battle; the game object lives on until the main scene has been
        // entered.
        Assert.True(game.IsAlive);
        host.RunUntil(() => Begun(host, "EnterMain"));
        Assert.False(game.IsAlive);
    }

    [Fact]
    public void TheLoginSceneDestroysALeftoverGame()
    {
        using var host = StartWorld();
        Assert.True(GameLoop.Create());
        var game = GameLoop.Instance!;

        World.EnterLogin();
        Assert.True(game.IsAlive);
        host.RunUntil(() => Begun(host, "EnterLogin"));

        Assert.False(game.IsAlive);
    }

    [Fact]
    public void EnteringMainRestoresTheFullPerformanceRate()
    {
        using var host = StartWorld();
        // Starts from a different rate, so the 120 can only come from EnterMain, and it is there
        // without a frame being run.
        Time.TargetFrameRate = 30;

        World.EnterMain();

        Assert.Equal(120, Time.TargetFrameRate);
    }
}
