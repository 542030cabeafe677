using Engine;

namespace Platform.Assets;

/// <summary>
/// The package system of the running host: its packages by name, the default package, and the per-frame
/// update that completes their operations in step 5. Each host holds its own (<see cref="EngineHost.Local{T}"/>),
/// so hosts on two threads never see each other's packages; it ends with the host.
/// </summary>
public static class AssetPackageSystem
{
    /// <summary>One host's package system.</summary>
    internal sealed class State
    {
        public readonly Dictionary<string, AssetPackage> Packages = new(StringComparer.Ordinal);
        public OperationScheduler? Scheduler;
        public PackageAssetResolver? Resolver;
        public PackageSceneSource? SceneSource;
        public AssetPackage? DefaultPackage;
        public TimeSpan? TimeoutOverride;
        public TimeSpan RetryDelay = TimeSpan.FromMilliseconds(500);

        public void Reset()
        {
            foreach (var package in Packages.Values) package.Destroy();
            Packages.Clear();
            DefaultPackage = null;
            Scheduler = null;
            Resolver = null;
            SceneSource = null;
        }
    }

    /// <summary>The current host's state, or null with no host.</summary>
    static State? Current => EngineHost.Current?.Local<State>();

    /// <summary>Test hook: replaces every request time-out of the current host's packages, so no test waits a minute.</summary>
    internal static TimeSpan? TimeoutOverride
    {
        get => Current?.TimeoutOverride;
        set
        {
            // Without a host there are no packages to time out.
            if (Current is { } state) state.TimeoutOverride = value;
        }
    }

    public static bool IsInitialized => Current?.Scheduler is not null;

    public static AssetPackage? DefaultPackage => Current?.DefaultPackage;

    /// <summary>Attaches the package system to the running host; a second call on the same host does nothing.</summary>
    public static void Initialize()
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("The asset package system needs a running engine host.");
        var state = host.Local<State>();
        if (state.Scheduler is not null) return;
        state.Reset();
        var scheduler = new OperationScheduler();
        scheduler.Disposed += () =>
        {
            if (ReferenceEquals(state.Scheduler, scheduler)) state.Reset();
        };
        host.AddSystem(scheduler, FramePhase.Input, int.MinValue);
        host.AddSystem(scheduler, FramePhase.Completions);
        state.Scheduler = scheduler;
        state.Resolver = new PackageAssetResolver();
        state.SceneSource = new PackageSceneSource();
        AssetReferences.Resolver = state.Resolver;
        Scenes.AddSceneSource(state.SceneSource);
    }

    /// <summary>Makes a package; a name already in use logs an error and answers the existing package.</summary>
    public static AssetPackage CreatePackage(string packageName)
    {
        var packages = RequireInitialized().Packages;
        if (packages.TryGetValue(packageName, out var existing))
        {
            Log.Error("The asset package already exists: " + packageName);
            return existing;
        }
        var package = new AssetPackage(packageName);
        packages.Add(packageName, package);
        return package;
    }

    public static AssetPackage? TryGetPackage(string packageName) =>
        Current is { Scheduler: not null } state && state.Packages.TryGetValue(packageName, out var package) ? package : null;

    /// <summary>The package of that name; a missing one logs an error and answers null.</summary>
    public static AssetPackage? GetPackage(string packageName)
    {
        var package = TryGetPackage(packageName);
        if (package is null) Log.Error("No asset package named " + packageName);
        return package;
    }

    public static void SetDefaultPackage(AssetPackage package)
    {
        ArgumentNullException.ThrowIfNull(package);
        Require().DefaultPackage = package;
    }

    /// <summary>Runs an operation written outside the package: OnStart now, OnUpdate in step 5 of every later frame.</summary>
    public static void StartOperation(GameAsyncOperation operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        RequireInitialized();
        operation.Start();
    }

    /// <summary>Forgets every package of the current host; the host keeps running.</summary>
    public static void Destroy()
    {
        if (EngineHost.Current is not { } host) return;
        var state = host.Local<State>();
        if (state.Scheduler is { } scheduler)
        {
            host.RemoveSystem(scheduler);
            if (ReferenceEquals(AssetReferences.Resolver, state.Resolver)) AssetReferences.Resolver = null;
            if (state.SceneSource is not null) Scenes.RemoveSceneSource(state.SceneSource);
        }
        state.Reset();
    }

    /// <summary>
    /// Fills the runtime's caches for the content update's requests by reading one local file as a file:// server is
    /// read; touches no host or package. Any thread; a failure throws.
    /// </summary>
    public static void WarmUpRequests(string localFile) => ContentTransport.WarmUp(localFile);

    internal static void Schedule(AsyncOperationBase operation) => RequireInitialized().Scheduler!.Add(operation);

    internal static TimeSpan Timeout(double seconds) => TimeoutOverride ?? TimeSpan.FromSeconds(Math.Max(0.001, seconds));

    /// <summary>The pause before a download retry, of the current host.</summary>
    internal static TimeSpan RetryDelay
    {
        get => Current?.RetryDelay ?? TimeSpan.FromMilliseconds(500);
        set
        {
            if (Current is { } state) state.RetryDelay = value;
        }
    }

    internal static int RunningOperationCount => Current?.Scheduler?.RunningCount ?? 0;

    /// <summary>Test hook: whether an operation of the current host waits for work on another thread, so a test can count frames without racing it.</summary>
    internal static bool WaitsOnWorkers => Current?.Scheduler?.WaitsOnWorkers ?? false;

    static State Require() => Current ?? throw new InvalidOperationException("The asset package system needs a running engine host.");

    static State RequireInitialized()
    {
        var state = Current;
        if (state?.Scheduler is null) throw new InvalidOperationException("The asset package system is not initialised.");
        return state;
    }
}
