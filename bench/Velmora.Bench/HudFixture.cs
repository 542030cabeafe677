using Engine;
using Engine.Backends.Headless;

namespace Velmora.Bench;

/// <summary>The battle display (<see cref="HudScene"/>) on a headless host in a folder of its own, warmed 600 frames.</summary>
internal sealed class HudFixture : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));

    /// <summary>Builds the scene; before runs after the build and before the warm-up frames.</summary>
    public HudFixture(Action<EngineHost>? before = null)
    {
        Directory.CreateDirectory(_folder);
        Host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock(), Backend = new HeadlessBackend() });
        var scene = HudScene.Build(Host);
        before?.Invoke(Host);
        // Every word pool filled and every bar refreshed before the measured frames.
        Host.StepFrames(600, 1f / 60f);
        scene.Check();
    }

    public EngineHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }
}
