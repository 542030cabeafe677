using Engine;
using Engine.Backends.Raylib;

namespace Velmora.Tests.Window;

/// <summary>
/// A host for one window test: the shared window's backend, a manual clock and a temporary data folder.
/// Every call runs on the window thread; dispose it at the end of the test (the folder is deleted).
/// </summary>
public sealed class WindowHost : IDisposable
{
    readonly WindowFixture _fixture;

    internal WindowHost(WindowFixture fixture, RaylibWindow window, Func<EngineHostOptions, EngineHostOptions>? configure)
    {
        _fixture = fixture;
        DataPath = Path.Combine(Path.GetTempPath(), "velmora-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Clock = new ManualClock();
        Backend = new RaylibBackend(window);
        var options = new EngineHostOptions
        {
            PersistentDataPath = DataPath,
            Clock = Clock,
            Backend = Backend,
            BuiltInResourcesPath = Path.Combine(AppContext.BaseDirectory, "BuiltIn"),
        };
        Host = new EngineHost(configure is null ? options : configure(options));
    }

    public EngineHost Host { get; }
    public RaylibBackend Backend { get; }
    /// <summary>The host's clock unless configure gave it another.</summary>
    public ManualClock Clock { get; }
    public string DataPath { get; }

    /// <summary>Runs action on the window thread (where the host lives).</summary>
    public void Run(Action action) => _fixture.Run(action);

    public T Run<T>(Func<T> func) => _fixture.Run(func);

    public void Step(float seconds = 1f / 60f) => _fixture.Run(() => Host.Step(seconds));

    public void StepFrames(int count, float seconds = 1f / 60f) => _fixture.Run(() => Host.StepFrames(count, seconds));

    /// <summary>Runs one frame and gives the picture it drew.</summary>
    public ScreenImage Screenshot(float seconds = 1f / 60f) => _fixture.Run(() =>
    {
        Backend.RequestScreenshot();
        Host.Step(seconds);
        return Backend.LastScreenshot ?? throw new InvalidOperationException("The frame took no screenshot.");
    });

    public void Dispose()
    {
        _fixture.Run(Host.Dispose);
        try
        {
            Directory.Delete(DataPath, true);
        }
        catch (IOException)
        {
        }
    }
}
