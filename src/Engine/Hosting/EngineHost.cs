using Engine.Backends;
using Engine.Backends.Headless;
using Engine.Debug;
using Engine.Documents;
using Engine.Tweening;
using Engine.UI;

namespace Engine;

/// <summary>
/// Runs the engine: owns the scenes, the frame lists, time, input, routines, preferences and the backend,
/// and runs one frame at a time in a fixed order. One host lives on a thread at a time (<see cref="Current"/>,
/// from its construction to its disposal); other threads may each hold one of their own, so hosts in one process
/// never see each other. Dispose it to build another on the same thread.
/// </summary>
public sealed class EngineHost : IDisposable
{
    static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;
    [ThreadStatic] static EngineHost? t_current;

    readonly record struct SystemEntry(IEngineSystem System, int Order);

    readonly SystemEntry[][] _systemsByPhase;
    readonly List<IEngineSystem> _systems = new();
    readonly DispatchList _update = new(DispatchList.UpdateKind);
    readonly DispatchList _lateUpdate = new(DispatchList.LateUpdateKind);
    readonly DispatchList _fixedUpdate = new(DispatchList.FixedUpdateKind);
    readonly List<SceneObject> _destroyedObjects = new();
    readonly List<SceneObject> _objectsWithDeadComponents = new();
    readonly MainThreadContext _context;
    readonly SynchronizationContext? _previousContext;
    PrefsStore? _prefs;
    bool _inFrame;
    bool _minimised;
    bool _disposed;

    public EngineHost(EngineHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (string.IsNullOrWhiteSpace(options.PersistentDataPath)) throw new ArgumentException("A persistent data folder is required.", nameof(options));
        if (options.ScreenWidth <= 0 || options.ScreenHeight <= 0) throw new ArgumentException("The screen size must be positive.", nameof(options));
        if (t_current is not null) throw new InvalidOperationException("An engine host is already running; dispose it before building another.");
        Options = options;
        Clock = options.Clock ?? new StopwatchClock();
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        MainThreadId = Environment.CurrentManagedThreadId;
        FrameTime = new FrameTime(Clock);
        DebugDrawing = new DebugDrawing(FrameTime);
        SceneRegistry = new SceneRegistry();
        _systemsByPhase = new SystemEntry[PhaseCount][];
        for (int i = 0; i < PhaseCount; i++) _systemsByPhase[i] = [];
        Physics = new PhysicsWorld(this, CollisionMatrixFile.Load(options.CollisionMatrixPath ?? CollisionMatrixFile.DefaultPath, static message => Log.Error(message)));
        SceneLoader = new SceneLoader(this);
        Pointers = new UIInputSystem(this);
        Tweens = new TweenRunner(this);
        Animators = new AnimationSystem(this);
        Visibility = new RendererVisibility(this);
        Particles = new SteppedComponents(this);
        Trails = new SteppedComponents(this);
        CameraRigs = new CameraRigSystem(this);
        RenderTextures = new RenderTexturePool(this);
        Audio = new AudioSystem(this);
        Canvases = new CanvasSystem();
        AddEngineSystems();
        _context = new MainThreadContext(MainThreadId);
        Backend = options.Backend ?? new HeadlessBackend();

        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_context);
        // The thread that builds a host holds it: static reads between frames answer from it.
        t_current = this;
        try
        {
            Backend.Attach(this);
        }
        catch
        {
            SynchronizationContext.SetSynchronizationContext(_previousContext);
            _disposed = true;
            ReleaseCurrent();
            throw;
        }
    }

    /// <summary>The engine's own systems, in the frame's order; later systems join by order name.</summary>
    void AddEngineSystems()
    {
        // 1. input
        AddSystem(SceneLoader, FramePhase.Input, SystemOrder.SceneLoads);
        AddSystem(Pointers, FramePhase.Input, SystemOrder.Pointers);
        // 3. fixed steps
        AddSystem(Physics, FramePhase.FixedStep, SystemOrder.Physics);
        // 5. completions
        AddSystem(SceneLoader, FramePhase.Completions, SystemOrder.SceneLoads);
        // 6. engine updates
        AddSystem(Tweens, FramePhase.EngineUpdate, SystemOrder.Tweens);
        AddSystem(Animators, FramePhase.EngineUpdate, SystemOrder.Animators);
        AddSystem(Particles, FramePhase.EngineUpdate, SystemOrder.Particles);
        AddSystem(Audio, FramePhase.EngineUpdate, SystemOrder.Audio);
        AddSystem(Canvases, FramePhase.EngineUpdate, SystemOrder.Canvases);
        // 7a. post-late update
        AddSystem(CameraRigs, FramePhase.PostLateUpdate, SystemOrder.CameraRigs);
        AddSystem(Trails, FramePhase.PostLateUpdate, SystemOrder.Trails);
        AddSystem(Canvases, FramePhase.PostLateUpdate, SystemOrder.Canvases);
        // 8. draw
        AddSystem(Physics, FramePhase.Draw, SystemOrder.Physics);
        AddSystem(Visibility, FramePhase.Draw, SystemOrder.Visibility);
        // 9. end of frame
        AddSystem(DebugDrawing.Overlay, FramePhase.EndOfFrame, SystemOrder.Overlay);
        AddSystem(RenderTextures, FramePhase.EndOfFrame, SystemOrder.RenderTextures);
    }

    /// <summary>The host this thread built (until it is disposed) or has entered; or null.</summary>
    public static EngineHost? Current => t_current;

    internal static EngineHost Require() => t_current ?? throw new InvalidOperationException("No engine host is running.");

    /// <summary>
    /// Makes this host current on the calling thread until the scope is disposed: for worker threads that call
    /// back into what the host owns.
    /// </summary>
    public CurrentScope Enter()
    {
        var previous = t_current;
        t_current = this;
        return new CurrentScope(previous);
    }

    /// <summary>Puts the thread's previous current host back.</summary>
    public readonly struct CurrentScope : IDisposable
    {
        readonly EngineHost? _previous;

        internal CurrentScope(EngineHost? previous) => _previous = previous;

        public void Dispose() => t_current = _previous is { _disposed: true } ? null : _previous;
    }

    /// <summary>A disposed host stops being current on the calling thread.</summary>
    void ReleaseCurrent()
    {
        if (ReferenceEquals(t_current, this)) t_current = null;
    }

    /// <summary>The application's own state on this host (the game sets it); the engine never reads it.</summary>
    public object? AppState { get; set; }

    readonly Dictionary<Type, object> _locals = new();

    /// <summary>
    /// This host's T, made on first use: the home of state a library above the engine keeps per host (the asset
    /// package system). It goes with the host.
    /// </summary>
    public T Local<T>() where T : class, new()
    {
        lock (_locals)
        {
            if (_locals.TryGetValue(typeof(T), out var held)) return (T)held;
            var made = new T();
            _locals.Add(typeof(T), made);
            return made;
        }
    }

    public EngineHostOptions Options { get; }

    public IClock Clock { get; }

    public IEngineBackend Backend { get; }

    /// <summary>This frame's input, written by the backend.</summary>
    public InputState Input { get; } = new();

    /// <summary>The host's seedable generator (<see cref="Mathematics.Random.Shared"/>): camera shake, particle seeds.</summary>
    public Mathematics.Random Random { get; } = new(Environment.TickCount);

    /// <summary>Development lines and overlay shapes for the backend to draw.</summary>
    public DebugDrawing DebugDrawing { get; }

    public string PersistentDataPath => Options.PersistentDataPath;

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>True once <see cref="RequestQuit"/> ran; the window loop ends after the frame.</summary>
    public bool QuitRequested { get; private set; }

    internal int MainThreadId { get; }

    internal FrameTime FrameTime { get; }

    /// <summary>Colliders, bodies and the fixed physics step.</summary>
    internal PhysicsWorld Physics { get; }

    internal SceneRegistry SceneRegistry { get; }

    internal SceneLoader SceneLoader { get; }

    /// <summary>The UI's input step: the event system turns pointers into events.</summary>
    internal UIInputSystem Pointers { get; }

    internal TweenRunner Tweens { get; }

    /// <summary>Animators and clip-list animations.</summary>
    internal AnimationSystem Animators { get; }

    /// <summary>The draw step's visibility marks of renderers.</summary>
    internal RendererVisibility Visibility { get; }

    internal AudioSystem Audio { get; }

    /// <summary>Particle systems, stepped in the engine update.</summary>
    internal SteppedComponents Particles { get; }

    /// <summary>Virtual-camera drivers and impulses, run in the post-late update before trails sample.</summary>
    internal CameraRigSystem CameraRigs { get; }

    /// <summary>Trail renderers, sampled in the post-late update once every pose is final.</summary>
    internal SteppedComponents Trails { get; }

    /// <summary>Temporary render textures and the backend's render-target device.</summary>
    internal RenderTexturePool RenderTextures { get; }

    /// <summary>Canvases, event systems and layout groups; root fitting and layout.</summary>
    internal CanvasSystem Canvases { get; }

    internal DispatchList PendingStart { get; } = new(DispatchList.StartKind);

    /// <summary>The enabled cameras, by depth.</summary>
    internal CameraList Cameras { get; } = new();

    /// <summary>The enabled virtual cameras.</summary>
    internal VirtualCamera.VirtualCameraList VirtualCameras { get; } = new();

    /// <summary>The impulses the virtual cameras' noise reads.</summary>
    internal ImpulseChannels Impulses { get; } = new();

    /// <summary>The enabled renderers.</summary>
    internal RendererRegistry Renderers { get; } = new();

    /// <summary>The asset resolver documents use.</summary>
    internal IAssetReferenceResolver? AssetResolver { get; set; }

    /// <summary>The shadow quality switch.</summary>
    internal ShadowQuality ShadowQuality { get; set; } = ShadowQuality.All;

    /// <summary>The in-memory window services used when the backend has none.</summary>
    internal WindowServicesStandIn WindowStandIn => _windowStandIn ??= new WindowServicesStandIn { Host = this };

    WindowServicesStandIn? _windowStandIn;

    internal RoutineList RoutineList { get; } = new();

    internal PrefsStore Prefs => LazyInitializer.EnsureInitialized(ref _prefs, () => new PrefsStore(PersistentDataPath));

    /// <summary>Called after an object's layer changed, with the old layer.</summary>
    internal event Action<SceneObject, int>? LayerChanged;

    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Error("The screen size must be positive, not " + width + " x " + height);
            return;
        }
        ScreenWidth = width;
        ScreenHeight = height;
    }

    // ---- systems ----

    /// <summary>
    /// Registers a system to run at phase; systems of one phase run by ascending order, then by registration.
    /// A phase out of range or a system already in that phase throws.
    /// </summary>
    public void AddSystem(IEngineSystem system, FramePhase phase, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(system);
        if ((uint)phase >= (uint)PhaseCount) throw new ArgumentException("No such frame phase: " + (int)phase, nameof(phase));
        var current = _systemsByPhase[(int)phase];
        for (int i = 0; i < current.Length; i++)
        {
            if (current[i].System == system) throw new ArgumentException("The system " + system.GetType().Name + " is already in the " + phase + " phase.", nameof(system));
        }
        int at = current.Length;
        while (at > 0 && current[at - 1].Order > order) at--;
        var next = new SystemEntry[current.Length + 1];
        Array.Copy(current, 0, next, 0, at);
        next[at] = new SystemEntry(system, order);
        Array.Copy(current, at, next, at + 1, current.Length - at);
        _systemsByPhase[(int)phase] = next;
        if (!_systems.Contains(system)) _systems.Add(system);
    }

    /// <summary>Registers a system at a named place of <see cref="SystemOrder"/> ("tweens", "animators", ...); an unknown name throws.</summary>
    public void AddSystem(IEngineSystem system, FramePhase phase, string orderName) => AddSystem(system, phase, SystemOrder.Of(orderName));

    /// <summary>The systems of one phase in the order they run.</summary>
    public IEngineSystem[] SystemsOf(FramePhase phase)
    {
        if ((uint)phase >= (uint)PhaseCount) throw new ArgumentException("No such frame phase: " + (int)phase, nameof(phase));
        return Array.ConvertAll(_systemsByPhase[(int)phase], static e => e.System);
    }

    /// <summary>Removes a system from every phase (it is not disposed).</summary>
    public void RemoveSystem(IEngineSystem system)
    {
        for (int p = 0; p < PhaseCount; p++)
        {
            var current = _systemsByPhase[p];
            if (Array.FindIndex(current, e => e.System == system) < 0) continue;
            _systemsByPhase[p] = Array.FindAll(current, e => e.System != system);
        }
        _systems.Remove(system);
    }

    /// <summary>The first registered system of type T, or null.</summary>
    public T? GetSystem<T>() where T : class
    {
        foreach (var system in _systems)
        {
            if (system is T found) return found;
        }
        return null;
    }

    void RunSystems(FramePhase phase)
    {
        var systems = _systemsByPhase[(int)phase];
        for (int i = 0; i < systems.Length; i++)
        {
            try
            {
                systems[i].System.RunPhase(phase);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    // ---- frame ----

    /// <summary>Advances the manual clock by seconds and runs one frame.</summary>
    public void Step(float seconds)
    {
        if (Clock is not ManualClock manual) throw new InvalidOperationException("Step needs a host built with a ManualClock.");
        manual.Advance(seconds);
        RunFrame();
    }

    /// <summary>Runs count frames of seconds each.</summary>
    public void StepFrames(int count, float seconds)
    {
        for (int i = 0; i < count; i++) Step(seconds);
    }

    /// <summary>Runs one frame: input, time, fixed steps, Start and Update, routines and continuations, engine updates, LateUpdate, post-late update, draw, end of frame.</summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Environment.CurrentManagedThreadId != MainThreadId) throw new InvalidOperationException("Frames run on the thread that built the host.");
        if (_inFrame) throw new InvalidOperationException("A frame is already running.");
        _inFrame = true;
        // Awaits inside the frame resume through this host whatever context the thread had.
        var outerContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_context);
        // Static reads inside the frame answer from this host.
        var outerHost = t_current;
        t_current = this;
        try
        {
            // 1. input
            Input.BeginFrame();
            try
            {
                Backend.PollInput(Input);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            if (Input.WindowMinimised != _minimised)
            {
                _minimised = Input.WindowMinimised;
                Broadcast(_minimised ? Broadcasts.Pause : Broadcasts.Resume);
            }
            RunSystems(FramePhase.Input);

            // 2. time
            FrameTime.BeginFrame();

            // 3. fixed steps
            while (FrameTime.TakeFixedStep())
            {
                RunStarts();
                FrameTime.InFixedStep = true;
                Dispatch(_fixedUpdate, DispatchList.FixedUpdateKind);
                RunSystems(FramePhase.FixedStep);
                FrameTime.InFixedStep = false;
            }

            // 4. Start, Update
            RunStarts();
            Dispatch(_update, DispatchList.UpdateKind);

            // 5. routines, continuations, completions
            RoutineList.StepAll(FrameTime);
            _context.RunQueued();
            RunSystems(FramePhase.Completions);

            // 6. engine updates
            RunSystems(FramePhase.EngineUpdate);

            // 7. LateUpdate
            Dispatch(_lateUpdate, DispatchList.LateUpdateKind);

            // 7a. PostLateUpdate
            RunSystems(FramePhase.PostLateUpdate);

            // 8. draw
            RunSystems(FramePhase.Draw);
            try
            {
                Backend.Draw();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }

            // 9. end of frame
            RunSystems(FramePhase.EndOfFrame);
            RemoveDestroyed();
        }
        finally
        {
            FrameTime.InFixedStep = false;
            _inFrame = false;
            SynchronizationContext.SetSynchronizationContext(outerContext);
            t_current = outerHost;
        }
    }

    static void Dispatch(DispatchList list, int kind)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null) continue;
            try
            {
                switch (kind)
                {
                    case DispatchList.UpdateKind:
                        c.RunUpdate();
                        break;
                    case DispatchList.LateUpdateKind:
                        c.RunLateUpdate();
                        break;
                    default:
                        c.RunFixedUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>Runs Start of every enabled component that has not started, including ones enabled by another Start.</summary>
    void RunStarts()
    {
        var pending = PendingStart;
        if (pending.Count == 0) return;
        for (int i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            if (c is null) continue;
            pending.Remove(c);
            if (!Lifecycle.Move(c, ComponentState.Running)) continue;
            try
            {
                c.RunStart();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            if (c.IsRunning && !c._destroyed) Listen(c);
        }
        pending.Compact();
    }

    /// <summary>Puts an enabled, started component into the lists of the hooks it overrides.</summary>
    internal void Listen(Component c)
    {
        var hooks = c.Hooks;
        if ((hooks & ComponentHooks.Update) != 0) _update.Add(c);
        if ((hooks & ComponentHooks.LateUpdate) != 0) _lateUpdate.Add(c);
        if ((hooks & ComponentHooks.FixedUpdate) != 0) _fixedUpdate.Add(c);
    }

    internal void Unlisten(Component c)
    {
        PendingStart.Remove(c);
        _update.Remove(c);
        _lateUpdate.Remove(c);
        _fixedUpdate.Remove(c);
    }

    /// <summary>Grows whenever objects or components are destroyed: a cheap "anything died since" check for caches.</summary>
    public int DestroyGeneration { get; private set; }

    internal void QueueDestroyedObject(SceneObject sceneObject)
    {
        DestroyGeneration++;
        _destroyedObjects.Add(sceneObject);
    }

    internal void QueueDeadComponents(SceneObject sceneObject)
    {
        DestroyGeneration++;
        if (sceneObject._hasDeadComponents) return;
        sceneObject._hasDeadComponents = true;
        _objectsWithDeadComponents.Add(sceneObject);
    }

    internal void RaiseLayerChanged(SceneObject sceneObject, int oldLayer)
    {
        try
        {
            LayerChanged?.Invoke(sceneObject, oldLayer);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Step 9: destroyed objects and components leave every list.</summary>
    void RemoveDestroyed()
    {
        PendingStart.Compact();
        _update.Compact();
        _lateUpdate.Compact();
        _fixedUpdate.Compact();
        RoutineList.Compact();

        for (int i = 0; i < _objectsWithDeadComponents.Count; i++) _objectsWithDeadComponents[i].RemoveDeadComponents();
        _objectsWithDeadComponents.Clear();

        for (int i = 0; i < _destroyedObjects.Count; i++)
        {
            var node = _destroyedObjects[i];
            var transform = node.Transform;
            if (transform._parent is { } parent)
            {
                parent._children.Remove(transform);
                transform._parent = null;
            }
            else
            {
                node._scene?._roots.Remove(node);
            }
        }
        _destroyedObjects.Clear();
    }

    // ---- application events ----

    enum Broadcasts
    {
        Pause,
        Resume,
        Quit,
    }

    /// <summary>Runs OnApplicationQuit on every awake component of an active object (once), and marks the host to quit.</summary>
    public void RequestQuit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Broadcast(Broadcasts.Quit);
    }

    void Broadcast(Broadcasts what)
    {
        var targets = ListPool<Component>.Rent();
        var roots = ListPool<SceneObject>.Rent();
        SceneRegistry.AppendAllRoots(roots);
        foreach (var root in roots) CollectAwake(root, targets);
        ListPool<SceneObject>.Return(roots);
        foreach (var c in targets)
        {
            if (c._destroyed) continue;
            try
            {
                if (what == Broadcasts.Quit) c.RunOnApplicationQuit();
                else c.RunOnApplicationPause(what == Broadcasts.Pause);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        ListPool<Component>.Return(targets);
    }

    static void CollectAwake(SceneObject node, List<Component> into)
    {
        if (node._destroyed || !node._activeInHierarchy) return;
        foreach (var c in node._components)
        {
            if (c.IsAwake && !c._destroyed) into.Add(c);
        }
        var children = node.Transform._children;
        for (int i = 0; i < children.Count; i++) CollectAwake(children[i].SceneObject, into);
    }

    // ---- shutdown ----

    /// <summary>Destroys every object (running their hooks), disposes the systems, detaches the backend and frees the process for another host.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        var outerHost = t_current;
        t_current = this;
        try
        {
            // OnDestroy may make new objects; a few rounds catch those too.
            var roots = ListPool<SceneObject>.Rent();
            for (int round = 0; round < 3; round++)
            {
                roots.Clear();
                SceneRegistry.AppendAllRoots(roots);
                if (roots.Count == 0) break;
                foreach (var root in roots) root.DestroyNow();
                RemoveDestroyed();
            }
            ListPool<SceneObject>.Return(roots);

            for (int i = _systems.Count - 1; i >= 0; i--)
            {
                if (_systems[i] is not IDisposable disposable) continue;
                try
                {
                    disposable.Dispose();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
            _systems.Clear();

            try
            {
                Backend.Detach();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        finally
        {
            _disposed = true;
            _context.Close();
            if (SynchronizationContext.Current == _context) SynchronizationContext.SetSynchronizationContext(_previousContext);
            t_current = outerHost;
            ReleaseCurrent();
            AppState = null;
        }
    }
}
