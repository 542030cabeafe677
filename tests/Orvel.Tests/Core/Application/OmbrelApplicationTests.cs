/*
 * Checks how an OmbrelApplication component on a scene object passes engine frames and destruction
 * on to the Application in its app field, and how it drains the callbacks queued with Run. The
 * constructor starts a host with a manual clock, and each test then adds the component, steps the
 * host by hand and reads the outcome from _journal, which recorders and callbacks both append to.
 * Dispose shuts the host down before it deletes the data folder that the host was given.
 */
using Engine;

namespace Orvel.Tests;

/// <summary>
/// Sharing this collection name with ContainerFlushTests keeps xUnit from running the two classes
/// in parallel while they use the engine.
/// </summary>
[Collection("Engine")]
public sealed class OmbrelApplicationTests : IDisposable
{
    private readonly string _dataFolder = Directory.CreateTempSubdirectory("orvel-app-").FullName;
    private readonly EngineHost _host;
    private readonly LogCapture _log = new();
    private readonly List<string> _journal = [];

    public OmbrelApplicationTests()
    {
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _dataFolder, Clock = new ManualClock() });
    }

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
        Directory.Delete(_dataFolder, true);
    }

    [Fact]
    public void TheComponentDrivesTheApplicationsSharedServicesEveryFrame()
    {
        var app = new Application();
        app.Singleton("rec", (_, _) => new Recorder("rec", _journal));
        var component = new SceneObject("App").AddComponent<OmbrelApplication>();
        component.app = app;

        app.Make("rec");
        _host.StepFrames(3, 0.05f);

        Assert.Equal("rec.start", _journal[0]);
        Assert.Contains("rec.update", _journal);
        Assert.Contains("rec.late", _journal);
        Assert.Contains("rec.fixed", _journal);
        // Compares the first update with the last late entry, so it holds once a late pass follows
        // the first update; it does not pin the order inside each frame.
        Assert.True(_journal.IndexOf("rec.update") < _journal.LastIndexOf("rec.late"));
    }

    [Fact]
    public void DestroyingTheComponentRunsTheDestroyPassThenTheCallback()
    {
        var app = new Application();
        app.Singleton("rec", (_, _) => new Recorder("rec", _journal));
        var owner = new SceneObject("App");
        var component = owner.AddComponent<OmbrelApplication>();
        component.app = app;
        component.onDestroyed = () => _journal.Add("destroyed");
        app.Make("rec");

        Engine.Object.Destroy(owner);

        // No frame is stepped here, so the exact list shows that start does not wait for a frame
        // and that Destroy takes effect before it returns.
        Assert.Equal(["rec.start", "rec.destroy", "destroyed"], _journal);
    }

    [Fact]
    public void CallbacksQueuedFromAnyThreadRunInTheNextFrameInOrder()
    {
        var component = new SceneObject("App").AddComponent<OmbrelApplication>();
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<bool>();

        var worker = new Thread(() =>
        {
            component.Run(() => threads.Add(Environment.CurrentManagedThreadId == mainThread));
            component.Run(() => _journal.Add("second"));
        });
        worker.Start();
        // Join guarantees that both callbacks are queued before the check below, which shows that
        // Run does not invoke them on the calling thread.
        worker.Join();
        Assert.Empty(threads);

        _host.Step(0.05f);

        Assert.Equal([true], threads);
        Assert.Equal(["second"], _journal);
    }

    [Fact]
    public void ACallbackQueuedWhileDrainingRunsInTheSameDrain()
    {
        var component = new SceneObject("App").AddComponent<OmbrelApplication>();
        component.Run(() =>
        {
            _journal.Add("first");
            // Queued from inside a running callback; the single step below must still reach it, so
            // the drain has to look at the live queue and not at a count taken beforehand.
            component.Run(() => _journal.Add("queued during the drain"));
        });

        _host.Step(0.05f);

        Assert.Equal(["first", "queued during the drain"], _journal);
    }

    [Fact]
    public void AFailingCallbackLeavesTheOnesBehindItForTheNextFrame()
    {
        var component = new SceneObject("App").AddComponent<OmbrelApplication>();
        component.Run(() => throw new InvalidOperationException("queued failure"));
        component.Run(() => _journal.Add("behind"));

        _host.Step(0.05f);
        Assert.Empty(_journal);
        // The failure is logged and does not escape from Step. The failed callback has already
        // left the queue, otherwise the second step would throw again and never reach "behind".
        Assert.True(_log.Contains(LogType.Exception, "queued failure"));

        _host.Step(0.05f);
        Assert.Equal(["behind"], _journal);
    }

    [Fact]
    public void WithoutAnApplicationTheFramesOnlyDrainTheQueue()
    {
        var owner = new SceneObject("App");
        var component = owner.AddComponent<OmbrelApplication>();
        component.Run(() => _journal.Add("ran"));

        _host.StepFrames(2, 0.05f);
        Engine.Object.Destroy(owner);

        Assert.Equal(["ran"], _journal);
        // With app left null, neither the frames nor the destruction may log an exception.
        Assert.Empty(_log.Messages(LogType.Exception));
    }
}
