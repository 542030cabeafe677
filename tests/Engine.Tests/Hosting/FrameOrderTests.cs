/*
 * Pins down the order of work inside one engine frame and the life cycle of the host around it.
 * Recording backends, systems and probe components all write to the one shared Journal, so a test
 * steps the host by hand and compares a single list that covers every participant. Further tests
 * cover the order of systems within a phase, refused registrations, exceptions in hooks, and pause
 * and quit notices. Only one host can be current, so each test has to dispose its host before
 * another can be created.
 */
using System.Collections;
using Engine.Backends;

namespace Engine.Tests.Hosting;

[Collection("Engine")]
public sealed class FrameOrderTests
{
    public FrameOrderTests() => Journal.Clear();

    sealed class RecordingBackend : IEngineBackend
    {
        public void Attach(EngineHost host) => Journal.Write("backend.Attach");
        public void PollInput(InputState input) => Journal.Write("backend.Poll");
        public void Draw() => Journal.Write("backend.Draw");
        public void Detach() => Journal.Write("backend.Detach");
    }

    /// <summary>
    /// The phase is part of each entry, so one instance can be registered for every phase and still
    /// be told apart. It is disposable so that the journal also shows when the host disposes its
    /// systems.
    /// </summary>
    sealed class RecordingSystem(string name) : IEngineSystem, IDisposable
    {
        public void RunPhase(FramePhase phase) => Journal.Write(name + "." + phase);
        public void Dispose() => Journal.Write(name + ".Dispose");
    }

    sealed class Everything : FixedProbe
    {
        protected override void Update()
        {
            base.Update();
            // Frame 2 is the measured frame of the test below; awaiting in that one alone puts a
            // single continuation in its journal.
            if (Time.FrameCount == 2) AwaitOnce();
        }

        async void AwaitOnce()
        {
            // Yield always gives up control, so the rest runs as a posted continuation. The
            // expected list shows it later in the same frame, after the routines and before the
            // Completions systems.
            await Task.Yield();
            Journal.Write("await.Continued");
        }
    }

    /// <summary>
    /// Never ends by itself; each null hands control back until the next frame, so a frame shows
    /// exactly one step.
    /// </summary>
    static IEnumerator Ticker()
    {
        while (true)
        {
            Journal.Write("routine.Step");
            yield return null;
        }
    }

    [Fact]
    public void AFrameRunsItsStepsInOrder()
    {
        using var test = TestHost.Create(o => o with { Backend = new RecordingBackend() });
        var system = new RecordingSystem("sys");
        foreach (var phase in Enum.GetValues<FramePhase>()) test.Host.AddSystem(system, phase);
        var probe = new SceneObject("c").AddComponent<Everything>();
        // A first frame gets one-time hooks such as Start out of the way. The times matter too:
        // after 0.01 and then 0.02 the measured frame holds exactly one fixed step, and other
        // values can change that count.
        test.Step(0.01f);
        probe.StartRoutine(Ticker());
        Journal.Clear();

        test.Step(0.02f);

        // Component hooks come before the systems of the matching phase, as with c.FixedUpdate and
        // sys.FixedStep. The backend polls before the Input systems and draws after the Draw
        // systems.
        Assert.Equal(
        [
            "backend.Poll", "sys.Input",
            "c.FixedUpdate", "sys.FixedStep",
            "c.Update",
            "routine.Step", "await.Continued", "sys.Completions",
            "sys.EngineUpdate",
            "c.LateUpdate",
            "sys.PostLateUpdate",
            "sys.Draw", "backend.Draw",
            "sys.EndOfFrame",
        ], Journal.Entries);

        Journal.Clear();
        // Disposed by hand to read the journal afterwards; the using declaration calls Dispose
        // again at the end, so a second call must do no harm. Objects go first, then systems, and
        // the backend is detached last. The system is disposed once although it is registered in
        // every phase.
        test.Dispose();
        Assert.Equal(["c.OnDisable", "c.OnDestroy", "sys.Dispose", "backend.Detach"], Journal.Entries);
    }

    [Fact]
    public void SystemsOfAPhaseRunByOrderThenRegistration()
    {
        using var test = TestHost.Create();
        var late = new RecordingSystem("late");
        // Registered first but with order 10, so it runs last. The order -5 puts "first" in front,
        // and "second" and "third" share the default order and keep the order of their
        // registration.
        test.Host.AddSystem(late, FramePhase.EngineUpdate, 10);
        test.Host.AddSystem(new RecordingSystem("first"), FramePhase.EngineUpdate, -5);
        test.Host.AddSystem(new RecordingSystem("second"), FramePhase.EngineUpdate);
        test.Host.AddSystem(new RecordingSystem("third"), FramePhase.EngineUpdate);

        test.Step();
        // Takes effect for the next frame, so "late" appears once in the two frames.
        test.Host.RemoveSystem(late);
        test.Step();

        Assert.Equal(
            ["first.EngineUpdate", "second.EngineUpdate", "third.EngineUpdate", "late.EngineUpdate", "first.EngineUpdate", "second.EngineUpdate", "third.EngineUpdate"],
            Journal.Entries);
        Assert.Null(test.Host.GetSystem<RecordingBackend>());
        Assert.NotNull(test.Host.GetSystem<RecordingSystem>());
    }

    [Fact]
    public void EngineSystemsRunInTheOrderOfTheHostTable()
    {
        using var test = TestHost.Create();
        var host = test.Host;
        // A name in place of a number puts the system at that entry of the host's table: this one
        // lands directly after AnimationSystem, and the next one after the particles.
        host.AddSystem(new RecordingSystem("animators"), FramePhase.EngineUpdate, "animators");
        host.AddSystem(new RecordingSystem("particles"), FramePhase.EngineUpdate, "particles");

        string Names(FramePhase phase) => string.Join(" ", host.SystemsOf(phase).Select(s => s is RecordingSystem ? "recording" : s.GetType().Name));

        Assert.Equal("SceneLoader UIInputSystem", Names(FramePhase.Input));
        Assert.Equal("PhysicsWorld", Names(FramePhase.FixedStep));
        Assert.Equal("SceneLoader", Names(FramePhase.Completions));
        Assert.Equal("TweenRunner AnimationSystem recording SteppedComponents recording AudioSystem CanvasSystem", Names(FramePhase.EngineUpdate));
        Assert.Equal("CameraRigSystem SteppedComponents CanvasSystem", Names(FramePhase.PostLateUpdate));
        Assert.Equal("PhysicsWorld RendererVisibility", Names(FramePhase.Draw));
        Assert.Equal("OverlayDrawing RenderTexturePool", Names(FramePhase.EndOfFrame));
        // Particles and trails are both SteppedComponents, so type names cannot tell them apart
        // and the instances are compared. Index 3 counts the recording system that was added at
        // index 2.
        Assert.Same(host.Particles, host.SystemsOf(FramePhase.EngineUpdate)[3]);
        Assert.Same(host.CameraRigs, host.SystemsOf(FramePhase.PostLateUpdate)[0]);
        Assert.Same(host.Trails, host.SystemsOf(FramePhase.PostLateUpdate)[1]);
        Assert.Same(host.Tweens, host.GetSystem<Engine.Tweening.TweenRunner>());
        Assert.Same(host.Canvases, host.GetSystem<Engine.UI.CanvasSystem>());
        Assert.Same(host.Animators, host.GetSystem<AnimationSystem>());
    }

    /// <summary>
    /// Each row holds a description for the failure message, the registration to try, and a text
    /// that the exception must contain so that the caller can find the mistake.
    /// </summary>
    public static TheoryData<string, Action<EngineHost>, string> BadRegistrations => new()
    {
        { "twice in one phase", static h => h.AddSystem(h.Tweens, FramePhase.EngineUpdate), "TweenRunner" },
        { "unknown order name", static h => h.AddSystem(new RecordingSystem("x"), FramePhase.EngineUpdate, "animator"), "\"animator\"" },
        { "phase out of range", static h => h.AddSystem(new RecordingSystem("x"), (FramePhase)42), "42" },
    };

    [Theory]
    [MemberData(nameof(BadRegistrations))]
    public void ABadRegistrationThrowsNamingWhatWasWrong(string what, Action<EngineHost> register, string named)
    {
        using var test = TestHost.Create();
        // Read before the attempt, to check that a refused registration leaves the phase as it
        // was.
        var before = test.Host.SystemsOf(FramePhase.EngineUpdate);

        var error = Assert.Throws<ArgumentException>(() => register(test.Host));

        Assert.True(error.Message.Contains(named, StringComparison.Ordinal), what + ": " + error.Message);
        Assert.Equal(before, test.Host.SystemsOf(FramePhase.EngineUpdate));
    }

    sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("update broke");
    }

    sealed class ThrowingSystem : IEngineSystem
    {
        public void RunPhase(FramePhase phase) => throw new InvalidOperationException("system broke");
    }

    [Fact]
    public void AnExceptionInAHookIsLoggedAndTheFrameGoesOn()
    {
        using var test = TestHost.Create();
        using var logs = new LogCapture();
        new SceneObject("before").AddComponent<Probe>();
        // Placed between two probes: "after" can only update if the loop goes on past the
        // exception.
        new SceneObject("thrower").AddComponent<Thrower>();
        new SceneObject("after").AddComponent<Probe>();
        test.Host.AddSystem(new ThrowingSystem(), FramePhase.EngineUpdate);
        Journal.Clear();

        test.Step();
        test.Step();

        // Two entries for two frames. The LateUpdate entries also show that the frame goes on past
        // the system that throws in EngineUpdate, a phase that runs earlier.
        Assert.Equal(2, Journal.Only("before.Update").Length);
        Assert.Equal(2, Journal.Only("after.Update").Length);
        Assert.Equal(2, Journal.Only("after.LateUpdate").Length);
        var updateErrors = logs.Entries.Where(e => e.Message == "System.InvalidOperationException: update broke").ToArray();
        // One error per frame: a component that throws is not switched off and is called again in
        // the next frame.
        Assert.Equal(2, updateErrors.Length);
        Assert.All(updateErrors, e =>
        {
            Assert.Equal(LogType.Exception, e.Type);
            Assert.Contains(nameof(Thrower), e.StackTrace);
        });
        Assert.Equal(2, logs.Entries.Count(e => e.Type == LogType.Exception && e.Message.EndsWith("system broke")));
    }

    [Fact]
    public void OneHostRunsAtATime()
    {
        var first = TestHost.Create();
        Assert.Same(first.Host, EngineHost.Current);
        // The refused second host must not replace or clear the current one, which the next line
        // checks.
        Assert.Throws<InvalidOperationException>(() => TestHost.Create());
        Assert.Same(first.Host, EngineHost.Current);

        first.Dispose();
        Assert.Null(EngineHost.Current);
        using var second = TestHost.Create();
        Assert.Same(second.Host, EngineHost.Current);
    }

    [Fact]
    public void QuitAndMinimiseReachAwakeComponents()
    {
        using var test = TestHost.Create();
        new SceneObject("a").AddComponent<Probe>();
        var sleeping = new SceneObject("off");
        sleeping.SetActive(false);
        // Its object is inactive, so this probe never wakes and must get neither pause nor quit
        // notices.
        sleeping.AddComponent<Probe>();
        Journal.Clear();

        test.Backend.SetMinimised(true);
        // Two frames pass while minimised, but only one notice is expected: the change is
        // reported, not the state.
        test.Step();
        test.Step();
        test.Backend.SetMinimised(false);
        test.Step();
        test.Host.RequestQuit();
        // The second request adds no second notice. No frame follows either, so the first one
        // reaches the components from within the call.
        test.Host.RequestQuit();

        Assert.Equal(["a.OnApplicationPause(True)", "a.OnApplicationPause(False)", "a.OnApplicationQuit"], Journal.Entries.Where(e => e.Contains("Application")));
        Assert.True(test.Host.QuitRequested);
    }

    [Fact]
    public void HostParametersComeFromTheOptions()
    {
        var device = new DeviceFacts("Desk", 8, 3000, "x86-64", 16384, "GPU", 4096);
        using var test = TestHost.Create(o => o with { ScreenWidth = 800, ScreenHeight = 600, SystemLanguage = "de-DE", Device = device, BuiltInResourcesPath = "/built-in" });

        Assert.Equal(800, test.Host.ScreenWidth);
        Assert.Equal(600, test.Host.ScreenHeight);
        Assert.Equal("de-DE", test.Host.Options.SystemLanguage);
        Assert.Same(device, test.Host.Options.Device);
        Assert.Equal(test.DataPath, test.Host.PersistentDataPath);

        // The options give only the starting size; the host's own values change afterwards.
        test.Host.SetScreenSize(1280, 720);
        Assert.Equal(1280, test.Host.ScreenWidth);
        Assert.Equal(720, test.Host.ScreenHeight);
    }

    [Fact]
    public void StepNeedsAManualClock()
    {
        // Built directly and without a clock in the options, so the host falls back to one that
        // measures real time.
        using var host = new EngineHost(new EngineHostOptions { PersistentDataPath = Path.GetTempPath() });

        Assert.IsType<StopwatchClock>(host.Clock);
        Assert.Throws<InvalidOperationException>(() => host.Step(0.1f));
        host.RunFrame();
        // The count is 1 and not 2: the refused Step did not count as a frame.
        Assert.Equal(1, Time.FrameCount);
    }

    sealed class FailingBackend : IEngineBackend
    {
        public void Attach(EngineHost host) => throw new InvalidOperationException("no window");
        public void PollInput(InputState input) { }
        public void Draw() { }
        public void Detach() { }
    }

    [Fact]
    public void AHostThatFailsToStartLeavesRoomForTheNext()
    {
        // The exception from Attach reaches the caller, and the half-started host must give up its
        // place as the current one, or no later test could create a host.
        Assert.Throws<InvalidOperationException>(() => TestHost.Create(o => o with { Backend = new FailingBackend() }));

        Assert.Null(EngineHost.Current);
        using var test = TestHost.Create();
        Assert.Same(test.Host, EngineHost.Current);
    }

    sealed class SpawnsOnDestroy : Component
    {
        /// <summary>
        /// Keeps hold of the object so that the test can check it after the host is gone.
        /// </summary>
        public SceneObject? Spawned;

        protected override void OnDestroy() => Spawned = new SceneObject("late");
    }

    [Fact]
    public void DisposingAlsoDestroysObjectsMadeWhileDestroying()
    {
        var test = TestHost.Create();
        var spawner = new SceneObject("s").AddComponent<SpawnsOnDestroy>();

        test.Dispose();

        Assert.NotNull(spawner.Spawned);
        // The object was made during the disposal itself, so a single pass over the objects known
        // at its start would have left it alive.
        Assert.False(spawner.Spawned.IsAlive);
    }
}
