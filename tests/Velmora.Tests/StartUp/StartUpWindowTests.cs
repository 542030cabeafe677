using Engine;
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

    /// <summary>A window host on which the game starts as the executable starts it; statics reset around it.</summary>
    sealed class StartedGame : IDisposable
    {
        public StartedGame(WindowFixture window)
        {
            window.Run(StartUpTestReset.ResetForTests);
            Host = window.CreateHost(o => o with { Device = new DeviceFacts("Window Test", 4, 2000, "Test CPU", 8192, string.Empty, 0) });
            Host.Run(() => GameFirstScene.Load());
        }

        public WindowHost Host { get; }

        public void RunUntil(Func<bool> condition, double seconds = 30)
        {
            var limit = DateTime.UtcNow.AddSeconds(seconds);
            while (!Host.Run(condition))
            {
                if (DateTime.UtcNow > limit) Assert.Fail("The condition did not hold within " + seconds + " s");
                Host.Step();
                Thread.Sleep(1);
            }
        }

        /// <summary>Runs frames until the login scene has loaded and its controller has begun.</summary>
        public void RunToLogin()
        {
            RunUntil(() => SceneCtlMgr.Instance is { } mgr && mgr.GetCurSceneCtl() is LoginSceneCtl && mgr.IsLoadingDone);
            Host.StepFrames(10);
        }

        public void Dispose()
        {
            Host.Dispose();
            Host.Run(StartUpTestReset.ResetForTests);
        }
    }

    [Fact]
    public void The_log_file_holds_the_start_up_lines_in_order_from_the_first_one()
    {
        using var game = new StartedGame(_window);
        game.RunToLogin();

        string path = game.Host.Run(() => Log2FileListener.Instance!.LogFilePath);
        Assert.Equal(game.Host.DataPath + "/Log/outLog_1.txt", path);
        string text;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            text = new StreamReader(stream).ReadToEnd();
        }
        var lines = text.Split(Environment.NewLine);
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
}
