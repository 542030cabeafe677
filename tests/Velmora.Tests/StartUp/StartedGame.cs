using System.Numerics;
using Engine;
using Engine.UI;
using Velmora.Tests.Window;

namespace Velmora.Tests.StartUp;

/// <summary>A window host on which the game starts as the executable starts it; statics reset around it.</summary>
internal sealed class StartedGame : IDisposable
{
    /// <param name="warmUp">Runs the executable's warm-up on a worker thread first, as the executable does while its window opens.</param>
    public StartedGame(WindowFixture window, bool warmUp = false)
    {
        window.Run(StartUpTestReset.ResetForTests);
        if (warmUp) StartUpWarmUp.Join(StartUpWarmUp.Start());
        Host = window.CreateHost(o => o with { Device = new DeviceFacts("Window Test", 4, 2000, "Test CPU", 8192, string.Empty, 0) });
        Host.Run(() => GameFirstScene.Load());
    }

    public WindowHost Host { get; }

    /// <summary>Runs frames of frameSeconds each until condition holds, failing after seconds of wall time.</summary>
    public void RunUntil(Func<bool> condition, double seconds = 30, float frameSeconds = 1f / 60f)
    {
        var limit = DateTime.UtcNow.AddSeconds(seconds);
        while (!Host.Run(condition))
        {
            if (DateTime.UtcNow > limit) Assert.Fail("The condition did not hold within " + seconds + " s");
            Host.Step(frameSeconds);
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames until the login scene has loaded and its controller has begun.</summary>
    public void RunToLogin()
    {
        RunUntil(() => SceneCtlMgr.Instance is { } mgr && mgr.GetCurSceneCtl() is LoginSceneCtl && mgr.IsLoadingDone);
        Host.StepFrames(10);
    }

    /// <summary>The first stage in the main menu's stage list.</summary>
    public static Transform FirstStage() => SceneObject.Find("StageList")!.Transform.Find("Viewport/Content")!.GetChild(0);

    /// <summary>The main menu's start button for the selected stage.</summary>
    public static Transform StageStartButton() => SceneObject.Find("Menu")!.Transform.Find("StartButton")!;

    /// <summary>From the shown login panel to the loaded main menu, then ten more frames for its panels to settle.</summary>
    public void LogIn()
    {
        RunUntil(() => UIManager.Instance?.IsUIShow("UILoginPanel") == true);
        Click(Host, "StartButton");
        RunToMainMenu();
        Host.StepFrames(10);
    }

    /// <summary>Runs frames until the main scene has loaded and shows the main panel.</summary>
    public void RunToMainMenu() =>
        RunUntil(() => SceneCtlMgr.Instance is { } mgr && mgr.GetCurSceneCtl() is MainSceneCtl && mgr.IsLoadingDone
            && UIManager.Instance?.IsUIShow("UIMainPanel") == true, 60);

    /// <summary>Runs frames until the stage logic has begun and the hero's view is ready.</summary>
    public void RunToBattle() =>
        RunUntil(() => BattleLogic.Instance is { IsBegin: true } && CharacterMgr.MainPlayer is { IsViewObjReady: true }, 60);

    /// <summary>On the main menu: picks the first stage and starts it, until the battle has begun.</summary>
    public void StartFirstStage()
    {
        Click(Host, FirstStage);
        Click(Host, StageStartButton);
        RunToBattle();
    }

    /// <summary>From the login panel through the main menu's first stage into its battle, until the stage logic and the hero are ready.</summary>
    public void EnterFirstStage()
    {
        RunToLogin();
        LogIn();
        StartFirstStage();
    }

    public void Dispose()
    {
        Host.Dispose();
        Host.Run(StartUpTestReset.ResetForTests);
    }

    /// <summary>The screen rectangle of a live UI object (lower-left origin), from its world corners and its canvas's camera.</summary>
    public static (Vector2 Min, Vector2 Max) ScreenRect(string objectName) =>
        ScreenRect((SceneObject.Find(objectName) ?? throw new InvalidOperationException(objectName + " is not shown")).Transform);

    /// <summary>The screen rectangle of a live UI object (lower-left origin), from its world corners and its canvas's camera.</summary>
    public static (Vector2 Min, Vector2 Max) ScreenRect(Transform transform)
    {
        var target = transform.SceneObject;
        var rect = (RectTransform)transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var camera = target.GetComponentInParent<Canvas>()?.EventCamera;
        var a = RectTransformUtility.WorldToScreenPoint(camera, corners[0]);
        var b = RectTransformUtility.WorldToScreenPoint(camera, corners[2]);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>Moves the pointer to the object's centre, then presses and releases the left button a frame apart.</summary>
    public static void Click(WindowHost host, string objectName) => Click(host, () => SceneObject.Find(objectName)?.Transform
        ?? throw new InvalidOperationException(objectName + " is not shown"));

    /// <summary>Moves the pointer to the centre of the object found on the game's thread, then clicks as above.</summary>
    public static void Click(WindowHost host, Func<Transform> target)
    {
        var (min, max) = host.Run(() => ScreenRect(target()));
        var centre = (min + max) / 2;
        host.Backend.Injected.MoveMouse(centre);
        host.Step();
        host.Backend.Injected.PressMouseButton(0);
        host.Step();
        host.Backend.Injected.ReleaseMouseButton(0);
        host.Step();
    }
}
