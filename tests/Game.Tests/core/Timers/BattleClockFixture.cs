using Engine;
using Engine.Backends.Headless;
using Nodes;

namespace Game.Tests.Core.Timers;

/// <summary>
/// A headless host on a manual clock with its own temporary data folder, and a live "[Game]" whose view pass
/// ticks the nodes attached through <see cref="Attach{T}"/>.
/// </summary>
internal sealed class BattleClockFixture : IDisposable
{
    private readonly string mDataPath;

    public BattleClockFixture()
    {
        mDataPath = Path.Combine(Path.GetTempPath(), "velmora-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(mDataPath);
        GameLoop.ResetForTests();
        Host = new EngineHost(new EngineHostOptions { PersistentDataPath = mDataPath, Clock = new ManualClock(), Backend = new HeadlessBackend() });
        Assert.True(GameLoop.Create());
    }

    public EngineHost Host { get; }

    public LogCapture Log { get; } = new();

    public static GameTree Root => GameLoop.GetGameTree()!;

    /// <summary>Attaches a new node under the root; it takes part in the passes from the next frame on.</summary>
    public T Attach<T>() where T : Node, new()
    {
        var node = new T();
        Root.AddChild(node);
        Host.Step(0f);
        return node;
    }

    public void Step(float seconds) => Host.Step(seconds);

    public void Steps(int count, float seconds) => Host.StepFrames(count, seconds);

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        GameLoop.ResetForTests();
        TimeTaskMgr.SetForTests(null);
        ScaledTimeTaskMgr.SetForTests(null);
        try
        {
            Directory.Delete(mDataPath, true);
        }
        catch (IOException)
        {
        }
    }
}
