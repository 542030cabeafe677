using Engine;
using Engine.Backends.Headless;

namespace Game.Tests.Core;

/// <summary>
/// A headless host for one core test: its own temporary data folder and manual clock, with the game loop's
/// process-wide state and the core singletons reset before and after.
/// </summary>
internal sealed class CoreHost : IDisposable
{
    bool _ownsFolder;
    bool _disposed;

    public CoreHost(Func<EngineHostOptions, EngineHostOptions>? configure = null, string? dataPath = null)
    {
        ResetStatics();
        _ownsFolder = dataPath is null;
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "velmora-core-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        var options = new EngineHostOptions { PersistentDataPath = DataPath, Clock = Clock, Backend = new HeadlessBackend() };
        Host = new EngineHost(configure is null ? options : configure(options));
    }

    public EngineHost Host { get; }

    public ManualClock Clock { get; } = new();

    public string DataPath { get; }

    public void Step(float seconds) => Host.Step(seconds);

    public void StepFrames(int count, float seconds) => Host.StepFrames(count, seconds);

    /// <summary>Disposes the host but keeps the data folder for a later host; the caller deletes it.</summary>
    public void DisposeKeepingData()
    {
        _ownsFolder = false;
        DisposeHost();
    }

    public void Dispose()
    {
        DisposeHost();
        if (_ownsFolder) DeleteFolder(DataPath);
    }

    void DisposeHost()
    {
        if (_disposed) return;
        _disposed = true;
        Host.Dispose();
        ResetStatics();
    }

    public static void DeleteFolder(string path)
    {
        try
        {
            Directory.Delete(path, true);
        }
        catch (IOException)
        {
        }
    }

    static void ResetStatics()
    {
        GameLoop.ResetForTests();
        Singleton<App>.ResetForTests();
        App.PackageVersion = string.Empty;
        MonoSingleton<LockFrameMgr>.ResetForTests();
    }
}
