using Engine;

namespace Platform.Assets;

/// <summary>
/// The package's part of the frame: counts frames at step 1 and, in step 5, updates every running operation that
/// was started in an earlier frame. Operations started during the pass wait for the next frame.
/// </summary>
internal sealed class OperationScheduler : IEngineSystem, IDisposable
{
    readonly List<AsyncOperationBase> _running = new();
    readonly List<AsyncOperationBase> _added = new();
    bool _updating;

    /// <summary>Frames begun since the scheduler was made; an operation started now carries this stamp.</summary>
    public int Frame { get; private set; }

    public int RunningCount => _running.Count + _added.Count;

    public event Action? Disposed;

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
            // Index loop: callbacks may start new operations (they go to _added).
            for (int i = 0; i < _running.Count; i++)
            {
                var op = _running[i];
                if (op.IsDone || op.IsAbandoned || op.StartFrame >= Frame) continue;
                op.Update();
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

    public void Dispose()
    {
        _running.Clear();
        _added.Clear();
        Disposed?.Invoke();
    }
}
