using Engine.Backends.Headless;

namespace Engine.Tests;

/// <summary>
/// A headless host for one test: its own temporary data folder and a manual clock. Dispose it at the end
/// of the test (the folder is deleted). Build it inside a synchronous test: the host installs its own
/// synchronization context on the calling thread.
/// </summary>
public sealed class TestHost : IDisposable
{
    bool _ownsFolder;

    TestHost(string dataPath, bool ownsFolder, Func<EngineHostOptions, EngineHostOptions>? configure)
    {
        DataPath = dataPath;
        _ownsFolder = ownsFolder;
        Clock = new ManualClock();
        Backend = new HeadlessBackend();
        var options = new EngineHostOptions { PersistentDataPath = dataPath, Clock = Clock, Backend = Backend };
        Host = new EngineHost(configure is null ? options : configure(options));
    }

    public EngineHost Host { get; }
    public ManualClock Clock { get; }
    public HeadlessBackend Backend { get; }
    public string DataPath { get; }

    /// <summary>A host on a new temporary folder; configure may change the options.</summary>
    public static TestHost Create(Func<EngineHostOptions, EngineHostOptions>? configure = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "velmora-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return new TestHost(folder, true, configure);
    }

    /// <summary>Disposes this host and builds a new one on the same data folder, as a restart of the game would.</summary>
    public TestHost Restart()
    {
        bool owns = _ownsFolder;
        _ownsFolder = false;
        Dispose();
        return new TestHost(DataPath, owns, null);
    }

    public void Step(float seconds = 1f / 60f) => Host.Step(seconds);

    public void StepFrames(int count, float seconds = 1f / 60f) => Host.StepFrames(count, seconds);

    public void Dispose()
    {
        Host.Dispose();
        if (!_ownsFolder) return;
        _ownsFolder = false;
        try
        {
            Directory.Delete(DataPath, true);
        }
        catch (IOException)
        {
        }
    }
}
