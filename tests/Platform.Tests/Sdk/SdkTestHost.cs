using Engine;
using Engine.Backends.Headless;

namespace Platform.Tests.Sdk;

/// <summary>A headless engine host on a manual clock and its own temporary data folder, with a log capture.</summary>
internal sealed class SdkTestHost : IDisposable
{
    private SdkTestHost(string dataPath)
    {
        DataPath = dataPath;
        Host = new EngineHost(new EngineHostOptions { PersistentDataPath = dataPath, Clock = new ManualClock(), Backend = new HeadlessBackend() });
    }

    public EngineHost Host { get; }
    public string DataPath { get; }
    public LogCapture Logs { get; } = new();

    public static SdkTestHost Create()
    {
        string folder = Path.Combine(Path.GetTempPath(), "velmora-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return new SdkTestHost(folder);
    }

    /// <summary>A new host on the same folder, as the next launch of the game.</summary>
    public SdkTestHost Restart()
    {
        Logs.Dispose();
        Host.Dispose();
        return new SdkTestHost(DataPath);
    }

    public void Frame() => Host.Step(1f / 60f);

    public void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
        try
        {
            Directory.Delete(DataPath, true);
        }
        catch (IOException)
        {
        }
    }
}
