using Engine;

namespace Platform.Assets;

/// <summary>
/// The package's part of the frame: counts frames at step 1 and, in step 5, updates every running operation that
/// was started in an earlier frame. A set-up or update step (<see cref="AsyncOperationBase.UpdatesInStartFrame"/>)
/// is updated in the frame it starts in as well, also when a completion of this pass started it, so a chain of
/// steps whose work is done ends in one frame; loads and game operations started in this frame wait for the next.
/// </summary>
internal sealed class OperationScheduler : IEngineSystem, IDisposable
{
    /// <summary>Rounds of steps started during one pass; a chain longer than this goes on in the next frame, so the frame always ends.</summary>
    const int MaxRoundsPerPass = 8;

    readonly List<AsyncOperationBase> _running = new();
    readonly List<AsyncOperationBase> _added = new();
    bool _updating;

    /// <summary>Frames begun since the scheduler was made; an operation started now carries this stamp.</summary>
    public int Frame { get; private set; }

    public int RunningCount => _running.Count + _added.Count;

    public event Action? Disposed;

    /// <summary>Whether a running operation waits for work on another thread.</summary>
    public bool WaitsOnWorkers => _running.Exists(static op => !op.IsDone && op.WaitsOnWorker) || _added.Exists(static op => !op.IsDone && op.WaitsOnWorker);

    public void Add(AsyncOperationBase operation)
    {
        operation.StartFrame = Frame;
        if (_updating) _added.Add(operation);
        else _running.Add(operation);
    }

    public void RunPhase(FramePhase phase)
    {
        if (phase == FramePhase.Input)
        {
            Frame++;
            return;
        }
        if (phase != FramePhase.Completions) return;
        _updating = true;
        try
        {
            // Index loops: callbacks may start new operations (they go to _added).
            UpdateFrom(0);
            for (int round = 0; round < MaxRoundsPerPass && _added.Count > 0; round++)
            {
                int first = _running.Count;
                _running.AddRange(_added);
                _added.Clear();
                UpdateFrom(first);
            }
        }
        finally
        {
            _updating = false;
            _running.RemoveAll(static op => op.IsDone || op.IsAbandoned);
            if (_added.Count > 0)
            {
                _running.AddRange(_added);
                _added.Clear();
            }
        }
    }

    void UpdateFrom(int first)
    {
        int count = _running.Count;
        for (int i = first; i < count; i++)
        {
            var op = _running[i];
            if (op.IsDone || op.IsAbandoned) continue;
            if (op.StartFrame >= Frame && !op.UpdatesInStartFrame) continue;
            op.Update();
        }
    }

    public void Dispose()
    {
        _running.Clear();
        _added.Clear();
        Disposed?.Invoke();
    }
}
