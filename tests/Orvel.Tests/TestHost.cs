/*
 * Creates the data folder before the host that is pointed at it, and disposes the host before
 * deleting that folder. The GUID in the folder name keeps tests that run side by side apart.
 */
using Engine;

namespace Orvel.Tests;

/// <summary>A headless engine host with its own temporary data folder and a manual clock.</summary>
internal sealed class TestHost : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orvel-tests-" + Guid.NewGuid().ToString("N"));

    public TestHost()
    {
        Directory.CreateDirectory(_folder);
        Clock = new ManualClock();
        Host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = Clock });
    }

    public EngineHost Host { get; }

    public ManualClock Clock { get; }

    public void Step(float seconds = 1f / 60f) => Host.Step(seconds);

    public void StepFrames(int count, float seconds) => Host.StepFrames(count, seconds);

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            // An IOException here, such as from a file still held open, is swallowed so that
            // leftover files do not fail the test.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
