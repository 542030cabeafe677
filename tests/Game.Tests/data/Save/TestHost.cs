using Engine;

namespace Game.Tests.Data;

/// <summary>An engine host over its own temp data folder, with a chosen system language; removed afterwards.</summary>
internal sealed class TestHost : IDisposable
{
    readonly bool ownsFolder;

    public TestHost(string systemLanguage = "en-US", string? dataFolder = null)
    {
        ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "velmora-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Host = new EngineHost(new EngineHostOptions
        {
            PersistentDataPath = DataFolder,
            Clock = new ManualClock(),
            SystemLanguage = systemLanguage,
        });
    }

    public EngineHost Host { get; }
    public string DataFolder { get; }

    public void Dispose()
    {
        Host.Dispose();
        if (!ownsFolder)
            return;
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>Deletes the folder of a host built over a shared folder.</summary>
    public static void DeleteFolder(string folder)
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
