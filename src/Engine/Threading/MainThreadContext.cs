namespace Engine;

/// <summary>
/// The host's synchronization context: work posted from any thread (await continuations among it)
/// runs on the main thread during step 5 of the next frame. Work posted while the queue runs waits a frame.
/// </summary>
internal sealed class MainThreadContext : SynchronizationContext
{
    readonly object _gate = new();
    readonly int _mainThreadId;
    List<(SendOrPostCallback Callback, object? State)> _queued = new();
    List<(SendOrPostCallback Callback, object? State)> _running = new();
    volatile bool _closed;

    internal MainThreadContext(int mainThreadId)
    {
        _mainThreadId = mainThreadId;
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (_gate) _queued.Add((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (Environment.CurrentManagedThreadId == _mainThreadId)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                done.Set();
            }
        }, null);
        while (!done.Wait(50))
        {
            if (_closed) throw new InvalidOperationException("The engine host closed before the work could run.");
        }
        if (failure is not null) throw new AggregateException(failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before this call; an exception is logged and the next item runs.</summary>
    internal void RunQueued()
    {
        lock (_gate)
        {
            if (_queued.Count == 0) return;
            (_queued, _running) = (_running, _queued);
        }
        var running = _running;
        for (int i = 0; i < running.Count; i++)
        {
            var (callback, state) = running[i];
            try
            {
                callback(state);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        running.Clear();
    }

    internal void Close() => _closed = true;
}
