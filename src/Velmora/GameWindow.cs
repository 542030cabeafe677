using Engine;
using Engine.Backends.Raylib;

namespace Velmora;

/// <summary>Opens the window, builds the host on it, shows the first scene and runs frames in real time until the window closes.</summary>
public static class GameWindow
{
    /// <summary>Where preferences and saves live: the user's local application data folder.</summary>
    public static string DataFolder => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Velmora");

    public static int Run()
    {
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
        using (window)
        {
            Directory.CreateDirectory(DataFolder);
            var backend = new RaylibBackend(window);
            using var host = new EngineHost(new EngineHostOptions
            {
                PersistentDataPath = DataFolder,
                Clock = new StopwatchClock(),
                Backend = backend,
                BuiltInResourcesPath = Path.Combine(AppContext.BaseDirectory, "BuiltIn"),
            });
            FirstScene.Build();
            WindowLoop.Run(host, backend);
        }
        return 0;
    }
}
