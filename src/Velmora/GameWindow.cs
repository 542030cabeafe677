using Engine;
using Engine.Backends.Raylib;

namespace Velmora;

/// <summary>Opens the window, builds the host on it, loads the built-in first scene and runs frames in real time until the game quits.</summary>
public static class GameWindow
{
    /// <summary>Where preferences, saves and logs live: the user's local application data folder.</summary>
    public static string DataFolder => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Velmora");

    /// <summary>The line printed once the first scene is up: where the data folder and this launch's log file are.</summary>
    public static string StartUpLine(string dataFolder, string? logFile) =>
        "Velmora data folder: " + dataFolder + " (log: " + (logFile ?? "none, the log file could not be opened") + ")";

    public static int Run()
    {
        var warmUp = StartUpWarmUp.Start();
        RaylibWindow window;
        try
        {
            window = RaylibWindow.Open(new WindowSettings());
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        StartUpTrace.Mark("window open");
        var device = StartUpWarmUp.Join(warmUp);
        using (window)
        {
            Directory.CreateDirectory(DataFolder);
            var backend = new RaylibBackend(window);
            using var host = new EngineHost(new EngineHostOptions
            {
                PersistentDataPath = DataFolder,
                Clock = new StopwatchClock(),
                Backend = backend,
                BuiltInResourcesPath = Path.Combine(AppContext.BaseDirectory, BuiltInResources.DefaultFolderName),
                Device = device,
            });
            StartUpTrace.Mark("host built");
            GameFirstScene.Load().Completed += static _ => Console.WriteLine(StartUpLine(DataFolder, Log2FileListener.Instance?.LogFilePath));
            WindowLoop.Run(host, backend);
        }
        return 0;
    }
}
