/*
 * Runs the whole start-up in a StartUpWorld, a headless host with sample content, and checks the
 * road each launch mode takes from the launcher to its final scene. A test creates the world for a
 * mode, starts a LogCapture before the launcher runs, calls StartUp, and compares the captured
 * road lines with the expected sequence. Other tests cover first and later launches, a second
 * launcher, a failing step, the log file, pausing and a real click on the login panel. The
 * managers, settings and log are static, so only one world may be alive at a time.
 */
using Engine;
using RPC;
using Platform.Assets;

namespace Game.Tests.Core.StartUp;

/// <summary>
/// Sharing the collection keeps these tests from running in parallel with the other engine tests,
/// whose hosts and static managers they would otherwise disturb.
/// </summary>
[Collection("Engine")]
public sealed class StartUpTests
{
    /// <summary>
    /// The lines logged before the launch mode makes a difference. Tests join this list, any lines
    /// of the mode itself and RoadFromInitGame to form the full expected order.
    /// </summary>
    static readonly string[] RoadBeforeMode =
    [
        "Launcher start AssetsMgr.Create",
        "Launcher end AssetsMgr.Create",
        "Launcher start InitAssetsSetting",
        "Launcher end InitAssetsSetting",
    ];

    /// <summary>
    /// Ends before the scene entry, because what follows depends on the mode: the login modes log a
    /// line for entering the login scene, while SoundWorkBench goes straight to the end of
    /// App.StartUp.
    /// </summary>
    static readonly string[] RoadFromInitGame =
    [
        "Launcher start InitGame",
        "Launcher start GameStart",
        "App start StartUp",
        "App start CfgReader.LoadConfigsSync",
        "App end CfgReader.LoadConfigsSync",
        "InitLuaApp start",
        "InitLuaApp end",
    ];

    /// <summary>The start-up's own lines, in the order they were logged.</summary>
    static List<string> RoadLines(LogCapture log)
    {
        // The filter holds the lines of every tested road, not just those the current mode
        // expects. A line from the wrong mode, or one logged twice, therefore stays in the result
        // and breaks the comparison, while unrelated log lines drop out.
        var own = new HashSet<string>(RoadBeforeMode.Concat(RoadFromInitGame).Concat(
        [
            "Launcher LaunchMode.Normal", "Launcher StartUpLoginScene!!!", "App end StartUp", "ShaderVariants WarmUp Succeed!",
        ]));
        return log.Messages(LogType.Log).Where(own.Contains).ToList();
    }

    /// <summary>
    /// Shared by the modes that finish the start-up, since they all bring up the same managers and
    /// differ only in the scene they enter. It also requires the configs to be loaded and the App
    /// to report itself started.
    /// </summary>
    static void AssertManagersUp()
    {
        Assert.NotNull(AssetsMgr.Instance);
        Assert.NotNull(RpcChannelMgr.Instance);
        Assert.NotNull(LuaMgr.Instance);
        Assert.NotNull(SceneCtlMgr.Instance);
        Assert.NotNull(AudioManager.Instance);
        Assert.NotNull(SceneObject.Find(MobileNotificationsMgr.ObjectName));
        Assert.NotNull(EventSystemMgr.Instance.EventSystemGo);
        Assert.Same(SceneObject.Find(EventSystemMgr.ObjectName), EventSystemMgr.Instance.EventSystemGo);
        Assert.NotNull(UIManager.Instance);
        Assert.NotNull(SceneObject.Find(AnalyticsMgr.ObjectName));
        Assert.NotNull(AdsMgr.Instance);
        Assert.True(CfgReader.IsLoadFinish);
        Assert.True(App.Instance.GetStartUp());
    }

    [Fact]
    public void NormalUpdatesThenEntersTheLoginSceneWithEveryStepInOrder()
    {
        using var world = new StartUpWorld(LaunchMode.Normal);
        using var log = new LogCapture();
        var progress = new List<(float, string, bool)>();
        // The hook is set before StartUp because the launcher creates the update screen during it;
        // subscribing later would miss the first forced value that is checked below.
        Launcher.UpdateScreenCreated = canvas => canvas.ProgressSet += (p, m, f) => progress.Add((p, m, f));

        var launcher = world.StartUp();

        Assert.Null(launcher.StartUpError);
        Assert.Equal(
            RoadBeforeMode.Append("Launcher LaunchMode.Normal").Concat(RoadFromInitGame)
                .Concat(["Launcher StartUpLoginScene!!!", "App end StartUp", "ShaderVariants WarmUp Succeed!"]),
            RoadLines(log));
        // The update itself runs between the two forced values of the launcher.
        Assert.Equal((0.9f, "Ready for update...", true), progress[0]);
        Assert.Equal((0.1f, "Loading...", true), progress[^1]);
        Assert.True(progress.Count > 2);
        var before = log.Messages(LogType.Log).ToList();
        // The sequence compared above already proves that both launcher lines are present. If the
        // UpdateStaticVersion line were missing, its index would be -1 and this first comparison
        // would fail, so the pair places the update strictly between choosing the mode and
        // InitGame.
        Assert.True(before.IndexOf("Launcher LaunchMode.Normal") < before.FindIndex(m => m.StartsWith("UpdateStaticVersion", StringComparison.Ordinal)));
        Assert.True(before.FindIndex(m => m.StartsWith("UpdateStaticVersion", StringComparison.Ordinal)) < before.IndexOf("Launcher start InitGame"));

        AssertManagersUp();
        Assert.Equal(LaunchMode.Normal, App.Instance.LaunchMode);
        Assert.Equal(AssetPlayMode.Host, launcher.PlayMode);
        Assert.Equal(AssetPlayMode.Host, AssetsMgr.Instance!.PlayMode);
        Assert.IsType<LoginSceneCtl>(SceneCtlMgr.Instance!.GetCurSceneCtl());
        // The scripts take over from there: the login scene's entry event opens the login panel.
        world.RunUntil(() => UIManager.Instance!.IsUIShow("UILoginPanel"));
        Assert.Equal((120, 0, true), (Time.TargetFrameRate, Time.VSyncCount, Time.RunInBackground));
        Assert.Equal("en-US", System.Globalization.CultureInfo.DefaultThreadCurrentCulture?.Name);
        Assert.Equal((world.Host.ScreenWidth, world.Host.ScreenHeight), App.Instance.GetOrginalResolution());
        // Selecting the messages makes a failure print the unexpected errors themselves.
        Assert.Empty(log.Entries.Where(e => e.Type is LogType.Exception or LogType.Error).Select(e => e.Message));
    }

    [Fact]
    public void TheFourPackageOperationsOfANormalStartUpReachTheLoginSceneInAtMostFourFrames()
    {
        using var world = new StartUpWorld(LaunchMode.Normal);
        using var log = new LogCapture();
        // Loads the scene directly instead of calling StartUp, which would step frames itself
        // before they could be counted.
        world.LoadFirstScene();

        // The package's set-up, version request, manifest update and clean-up; nothing to download.
        int frames = Data.Assets.PackageFrames.Until(world.Frame, () => log.Messages(LogType.Log).Contains("Launcher StartUpLoginScene!!!"));

        Assert.InRange(frames, 1, 4);
        Assert.Null(world.Launcher!.StartUpError);
        Assert.Contains("UpdateManifest succeed", log.Messages(LogType.Log));
    }

    [Fact]
    public void LocalTestRunsNoUpdateAndMakesNoUpdateScreenButEntersTheLoginScene()
    {
        using var world = new StartUpWorld(LaunchMode.LocalTest);
        using var log = new LogCapture();

        var launcher = world.StartUp();

        Assert.Null(launcher.StartUpError);
        Assert.Equal(RoadBeforeMode.Concat(RoadFromInitGame).Concat(["Launcher StartUpLoginScene!!!", "App end StartUp", "ShaderVariants WarmUp Succeed!"]), RoadLines(log));
        // The missing canvas, the missing HotUpdate object and the absent version line together
        // show that the update was skipped, not merely that it finished quickly.
        Assert.Null(HotUpdateCanvas.Instance);
        Assert.Null(SceneObject.Find("HotUpdate"));
        Assert.DoesNotContain(log.Messages(LogType.Log), m => m.StartsWith("UpdateStaticVersion", StringComparison.Ordinal));
        AssertManagersUp();
        Assert.Equal(LaunchMode.LocalTest, App.Instance.LaunchMode);
        Assert.IsType<LoginSceneCtl>(SceneCtlMgr.Instance!.GetCurSceneCtl());
    }

    [Fact]
    public void OnePlayerRunStartsEveryManagerThenRoamsTheActiveSceneFromTheLaunchersPoint()
    {
        using var world = new StartUpWorld(LaunchMode.OnePlayerRun);
        using var log = new LogCapture();

        var launcher = world.StartUp();
        // One more frame after the five that StartUp adds, before the roam scene and its battle
        // tree are inspected.
        world.Frame();

        Assert.Null(launcher.StartUpError);
        AssertManagersUp();
        var roam = Assert.IsType<RoamSceneCtl>(SceneCtlMgr.Instance!.GetCurSceneCtl());
        Assert.Equal(launcher.Transform.Position, roam.mStartPosition);
        // The expected player config is at least 1: a launcher value of 0 gives 1, while a value
        // of 3 stays 3.
        Assert.Equal(Math.Max(1, launcher.OnePayerRun_PlayerConfigID), roam.mPlayerConfigID);
        Assert.Equal(Scenes.ActiveSceneName, roam.SceneName);
        Assert.IsType<BattleTree>(GameLoop.GetGameTree()!.BattleTree);
        Assert.Null(App.Instance.StartUpSucceedCallback);
    }

    [Fact]
    public void SoundWorkBenchStartsEveryManagerAndEntersNoScene()
    {
        using var world = new StartUpWorld(LaunchMode.SoundWorkBench);
        using var log = new LogCapture();

        var launcher = world.StartUp();

        Assert.Null(launcher.StartUpError);
        Assert.Equal(RoadBeforeMode.Concat(RoadFromInitGame).Concat(["App end StartUp", "ShaderVariants WarmUp Succeed!"]), RoadLines(log));
        AssertManagersUp();
        // The managers are up but no scene controller is current, which matches the road above
        // having no login scene line.
        Assert.Null(SceneCtlMgr.Instance!.GetCurSceneCtl());
        Assert.Null(App.Instance.StartUpSucceedCallback);
    }

    [Fact]
    public void TheFirstLaunchSendsTheInstallAndNewDeviceEventsAndLaterLaunchesOnlyTheDeviceEvent()
    {
        // The path is chosen here and given to both worlds. A world that receives a data path does
        // not delete it on Dispose, so the launch count and the analytics file survive into the
        // second launch.
        string data = Path.Combine(Path.GetTempPath(), "velmora-startup-data", Guid.NewGuid().ToString("N"));
        // The block disposes the first host before the second world is built, because building a
        // world resets the statics that a live host relies on.
        using (var first = new StartUpWorld(LaunchMode.LocalTest, dataPath: data, memoryMB: 8192))
        {
            Assert.Equal(0, Prefs.GetInt("LaunchCount", 0));
            first.StartUp();

            Assert.Equal(1, Prefs.GetInt("LaunchCount", 0));
            var events = first.AnalyticsEvents();
            // The order matters as well as the names: the later checks read the device event at
            // index 0, the install event at 1 and the new device event at 2.
            Assert.Equal(new[] { "device", "app_install", "new_device" }, events.Select(e => e.Name));
            var device = events[0].Properties;
            Assert.Equal("Test Model", device.GetProperty("device_model").GetString());
            Assert.Equal(8, device.GetProperty("processor_count").GetInt32());
            Assert.Equal(2400, device.GetProperty("processor_frequency").GetInt32());
            Assert.Equal("Test CPU", device.GetProperty("processor_type").GetString());
            Assert.Equal(8192, device.GetProperty("system_memory_size").GetInt32());
            Assert.Equal("Test GPU", device.GetProperty("graphics_device_name").GetString());
            Assert.Equal(2048, device.GetProperty("graphics_memory_size").GetInt32());
            Assert.Equal(1, device.GetProperty("device_level").GetInt32());
            Assert.Empty(events[1].Properties.EnumerateObject());
            string id = events[2].Properties.GetProperty("#device_id").GetString()!;
            Assert.Equal(ServiceFacts.DeviceUniqueIdentifier.ToLowerInvariant(), id);
            Assert.Equal(id.ToLowerInvariant(), id);
        }
        try
        {
            // The memory drops from 8192 to 1024 MB on purpose, so that a device level worked out
            // afresh could show up as a change from the first launch.
            using var second = new StartUpWorld(LaunchMode.LocalTest, dataPath: data, memoryMB: 1024);
            // The analytics file already holds the first launch's three events. Counting them
            // before StartUp lets the check below skip them and look only at what this launch
            // adds.
            int recorded = second.AnalyticsEvents().Count;
            second.StartUp();

            Assert.Equal(2, Prefs.GetInt("LaunchCount", 0));
            var events = second.AnalyticsEvents().Skip(recorded).ToList();
            Assert.Equal(new[] { "device" }, events.Select(e => e.Name));
            // The rate settled on the first launch is kept.
            Assert.Equal(1, events[0].Properties.GetProperty("device_level").GetInt32());
        }
        finally
        {
            // The second world is disposed on leaving the try block, so its host has let go of the
            // folder before this deletes it.
            StartUpWorld.DeleteFolder(data);
        }
    }

    [Fact]
    public void ASecondLauncherDestroysItsOwnObjectAndDoesNothingElse()
    {
        using var world = new StartUpWorld(LaunchMode.SoundWorkBench);
        world.StartUp();
        // Capturing starts after the first launcher has finished, so any road line found below
        // could only come from the second one.
        using var log = new LogCapture();

        var second = new SceneObject("Second Launcher");
        var launcher = second.AddComponent<Launcher>();

        // No frame has run since AddComponent, so the second launcher must destroy its object
        // while it is being added.
        Assert.False(second.IsAlive);
        Assert.True(launcher.StartUpTask!.IsCompletedSuccessfully);
        world.Frame();
        Assert.Empty(RoadLines(log));
        Assert.NotNull(world.Launcher);
    }

    [Fact]
    public void AThrowingStepEndsTheRoadWithTheErrorOnTheUpdateScreenAndItsButtonQuits()
    {
        using var world = new StartUpWorld(LaunchMode.LocalTest);
        using var log = new LogCapture();
        // The callback is registered before StartUp and runs as one of its steps, so the exception
        // arises inside App.StartUp, as the stack trace check confirms.
        App.Instance.StartUpSucceedCallback += () => throw new InvalidOperationException("scene entry failed");

        // StartUp still returns here: it waits for the launcher's task to complete, whether or not
        // the road succeeded, and the failure is read from StartUpError.
        var launcher = world.StartUp();

        Assert.IsType<InvalidOperationException>(launcher.StartUpError);
        var exception = Assert.Single(log.Entries, e => e.Type == LogType.Exception);
        Assert.Contains("scene entry failed", exception.Message);
        Assert.Contains("App.StartUp", exception.StackTrace);
        Assert.DoesNotContain("App end StartUp", log.Messages(LogType.Log));
        Assert.False(App.Instance.GetStartUp());

        // A LocalTest run that succeeds makes no update screen, so this canvas exists because of
        // the error.
        var canvas = HotUpdateCanvas.Instance;
        Assert.NotNull(canvas);
        Assert.True(canvas!.TipsVisible);
        Assert.Contains("scene entry failed", canvas.TipsMsgText);
        Assert.False(canvas.TipsCancelBtn.Visible);
        Assert.True(canvas.TipsOKBtn.Visible);
        // Checked before the click, so that the quit request can only come from the OK button.
        Assert.False(world.Host.QuitRequested);
        canvas.TipsOKBtn.Click();
        Assert.True(world.Host.QuitRequested);
    }

    [Fact]
    public void TheLogListenerOfTheFirstSceneWritesTheFirstStartUpLine()
    {
        using var world = new StartUpWorld(LaunchMode.SoundWorkBench);
        world.StartUp();

        var listener = Log2FileListener.Instance!;
        Assert.Equal(world.DataPath + "/Log/outLog_1.txt", listener.LogFilePath);
        // The host is still running and its listener may have the file open for writing, so the
        // stream must share both reading and writing.
        using var stream = new FileStream(listener.LogFilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        string first = new StreamReader(stream).ReadLine()!;
        // Only the end of the line is compared, because the listener puts a prefix ending in a
        // bracket before it. Finding the launcher's first message on the first line shows that the
        // listener was at work before the launcher began.
        Assert.EndsWith("]Log:  Launcher start AssetsMgr.Create", first);
    }

    [Fact]
    public void AfterStartUpTheApplicationsPauseReachesTheScriptHostAndTheReminders()
    {
        using var world = new StartUpWorld(LaunchMode.SoundWorkBench);
        world.StartUp();
        var reminders = MobileNotificationsMgr.Instance;
        reminders.AddBackgroundNotification("daily", "Title", "Text", 3600);
        var backend = (Engine.Backends.Headless.HeadlessBackend)world.Host.Backend;

        // The backend only records the change; the frame after it carries the pause to the game.
        // The reminder is scheduled while the window is minimised and withdrawn once it is
        // restored.
        backend.SetMinimised(true);
        world.Frame();
        Assert.Single(reminders.Service.Scheduled);

        backend.SetMinimised(false);
        world.Frame();
        Assert.Empty(reminders.Service.Scheduled);
    }

    [Fact]
    public void ClickingTheLoginPanelsStartButtonEntersTheMainMenu()
    {
        using var world = new StartUpWorld(LaunchMode.LocalTest);
        world.StartUp();
        world.RunUntil(() => UIManager.Instance!.IsUIShow("UILoginPanel"));
        world.Frame();
        var button = SceneObject.Find("StartButton")!;
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        ((Engine.UI.RectTransform)button.Transform).GetWorldCorners(corners);
        var camera = button.GetComponentInParent<Engine.UI.Canvas>()?.EventCamera;
        // Corners 0 and 2 lie diagonally opposite each other, so their mean is the button's
        // centre. Corners at (100, 50) and (300, 110) on the screen give (200, 80).
        var centre = (Engine.UI.RectTransformUtility.WorldToScreenPoint(camera, corners[0]) + Engine.UI.RectTransformUtility.WorldToScreenPoint(camera, corners[2])) / 2;
        var backend = (Engine.Backends.Headless.HeadlessBackend)world.Host.Backend;

        // Moving, pressing and releasing are set apart by frames, so that the input system sees
        // each as its own change and reports a click.
        backend.MoveMouse(centre);
        world.Frame();
        backend.PressMouseButton(0);
        world.Frame();
        backend.ReleaseMouseButton(0);
        // Entering the menu takes several frames, so the wait ends only when the main scene is
        // current, its loading is done and its panel is showing.
        world.RunUntil(() => SceneCtlMgr.Instance!.GetCurSceneCtl() is MainSceneCtl && SceneCtlMgr.Instance.IsLoadingDone && UIManager.Instance!.IsUIShow("UIMainPanel"));

        Assert.False(UIManager.Instance!.IsUIShow("UILoginPanel"));
    }
}
