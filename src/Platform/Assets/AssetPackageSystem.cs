using Engine;

namespace Platform.Assets;

/// <summary>
/// The package system of the running host: its packages by name, the default package, and the per-frame
/// update that completes their operations in step 5. It ends with the host.
/// </summary>
public static class AssetPackageSystem
{
    static readonly Dictionary<string, AssetPackage> s_packages = new(StringComparer.Ordinal);
    static OperationScheduler? s_scheduler;
    static EngineHost? s_host;
    static PackageAssetResolver? s_resolver;
    static PackageSceneSource? s_sceneSource;

    /// <summary>Test hook: replaces every request time-out, so no test waits a minute.</summary>
    internal static TimeSpan? TimeoutOverride;

    public static bool IsInitialized => s_scheduler is not null && s_host is not null && ReferenceEquals(EngineHost.Current, s_host);

    public static AssetPackage? DefaultPackage { get; private set; }

    /// <summary>Attaches the package system to the running host; a second call on the same host does nothing.</summary>
    public static void Initialize()
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("The asset package system needs a running engine host.");
        if (IsInitialized) return;
        Reset();
        var scheduler = new OperationScheduler();
        scheduler.Disposed += () =>
        {
            if (ReferenceEquals(s_scheduler, scheduler)) Reset();
        };
        host.AddSystem(scheduler, FramePhase.Input, int.MinValue);
        host.AddSystem(scheduler, FramePhase.Completions);
        s_scheduler = scheduler;
        s_host = host;
        s_resolver = new PackageAssetResolver();
        s_sceneSource = new PackageSceneSource();
        AssetReferences.Resolver = s_resolver;
        Scenes.AddSceneSource(s_sceneSource);
    }

    /// <summary>Makes a package; a name already in use logs an error and answers the existing package.</summary>
    public static AssetPackage CreatePackage(string packageName)
    {
        RequireInitialized();
        if (s_packages.TryGetValue(packageName, out var existing))
        {
            Log.Error("The asset package already exists: " + packageName);
            return existing;
        }
        var package = new AssetPackage(packageName);
        s_packages.Add(packageName, package);
        return package;
    }

    public static AssetPackage? TryGetPackage(string packageName) =>
        IsInitialized && s_packages.TryGetValue(packageName, out var package) ? package : null;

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
        DefaultPackage = package;
    }

    /// <summary>Runs an operation written outside the package: OnStart now, OnUpdate in step 5 of every later frame.</summary>
    public static void StartOperation(GameAsyncOperation operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        RequireInitialized();
        operation.Start();
    }

    /// <summary>Forgets every package; the host keeps running.</summary>
    public static void Destroy()
    {
        if (s_host is { } host && s_scheduler is { } scheduler && ReferenceEquals(EngineHost.Current, host))
        {
            host.RemoveSystem(scheduler);
            if (ReferenceEquals(AssetReferences.Resolver, s_resolver)) AssetReferences.Resolver = null;
            if (s_sceneSource is not null) Scenes.RemoveSceneSource(s_sceneSource);
        }
        Reset();
    }

    internal static void Schedule(AsyncOperationBase operation)
    {
        RequireInitialized();
        s_scheduler!.Add(operation);
    }

    internal static TimeSpan Timeout(double seconds) => TimeoutOverride ?? TimeSpan.FromSeconds(Math.Max(0.001, seconds));

    internal static int RunningOperationCount => s_scheduler?.RunningCount ?? 0;

    static void RequireInitialized()
    {
        if (!IsInitialized) throw new InvalidOperationException("The asset package system is not initialised.");
    }

    static void Reset()
    {
        foreach (var package in s_packages.Values) package.Destroy();
        s_packages.Clear();
        DefaultPackage = null;
        s_scheduler = null;
        s_host = null;
        s_resolver = null;
        s_sceneSource = null;
    }
}
