using Engine;

namespace Platform.Sdk;

/// <summary>
/// Runs stand-in callbacks on the main thread in a later frame than the one that asked, after routines and
/// awaited continuations (the point where phone SDKs deliver). Nothing runs without a host.
/// </summary>
public sealed class NextFrame : IEngineSystem
{
    readonly object _gate = new();
    List<(int Frame, Action Action)> _queued = new();
    List<(int Frame, Action Action)> _running = new();

    NextFrame()
    {
    }

    /// <summary>Queues <paramref name="action"/> for the next frame of the running host; main thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var host = EngineHost.Current;
        if (host is null) return;
        var queue = host.GetSystem<NextFrame>();
        if (queue is null)
        {
            queue = new NextFrame();
            host.AddSystem(queue, FramePhase.Completions);
        }
        lock (queue._gate) queue._queued.Add((Time.FrameCount, action));
    }

    void IEngineSystem.RunPhase(FramePhase phase)
    {
        int frame = Time.FrameCount;
        lock (_gate)
        {
            if (_queued.Count == 0) return;
            (_queued, _running) = (_running, _queued);
            // What was asked for in this very frame waits for the next one.
            for (int i = _running.Count - 1; i >= 0; i--)
            {
                if (_running[i].Frame < frame) continue;
                _queued.Insert(0, _running[i]);
                _running.RemoveAt(i);
            }
        }
        foreach (var (_, action) in _running)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        _running.Clear();
    }
}
