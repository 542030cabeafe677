using System.Runtime.CompilerServices;
using Engine;

namespace Platform.Assets;

public enum OperationStatus
{
    None,
    Processing,
    Succeeded,
    Failed,
}

/// <summary>
/// A package operation: started once, updated by the package in step 5 of every later frame until it has a
/// final status (a set-up or update step from the frame it starts in). It never completes inside the call that
/// starts it. Completion callbacks run on the main thread, then awaits resume there, in the same update; a
/// callback added to a finished operation runs at once.
/// </summary>
public abstract class AsyncOperationBase
{
    TaskCompletionSource? _taskSource;
    internal int StartFrame;

    public OperationStatus Status { get; private set; }

    /// <summary>The last error; "" while there is none.</summary>
    public string Error { get; private set; } = string.Empty;

    public float Progress { get; protected set; }

    public bool IsDone => Status is OperationStatus.Succeeded or OperationStatus.Failed;

    /// <summary>A task that completes (never faults) when the operation is done.</summary>
    public Task Task
    {
        get
        {
            if (_taskSource is null)
            {
                _taskSource = new TaskCompletionSource();
                if (IsDone) _taskSource.TrySetResult();
            }
            return _taskSource.Task;
        }
    }

    public TaskAwaiter GetAwaiter() => Task.GetAwaiter();

    /// <summary>Starts the operation and hands it to the package's per-frame update.</summary>
    internal void Start()
    {
        if (Status != OperationStatus.None) return;
        Status = OperationStatus.Processing;
        AssetPackageSystem.Schedule(this);
        try
        {
            OnStart();
        }
        catch (Exception e)
        {
            Finish(false, e.Message);
            Log.Exception(e);
        }
    }

    /// <summary>Starts and completes the operation inside the call, without the per-frame update (synchronous loads).</summary>
    internal void RunNow()
    {
        if (Status != OperationStatus.None) return;
        Status = OperationStatus.Processing;
        try
        {
            OnStart();
            if (!IsDone) OnWaitForAsyncComplete();
        }
        catch (Exception e)
        {
            Finish(false, e.Message);
            Log.Exception(e);
        }
    }

    /// <summary>One update from the package; does nothing once done.</summary>
    internal void Update()
    {
        if (IsDone) return;
        try
        {
            OnUpdate();
        }
        catch (Exception e)
        {
            Finish(false, e.Message);
            Log.Exception(e);
        }
    }

    /// <summary>Finishes the operation now when it can be done on the main thread (loads, instantiations).</summary>
    public void WaitForAsyncComplete()
    {
        if (Status == OperationStatus.None || IsDone) return;
        try
        {
            OnWaitForAsyncComplete();
        }
        catch (Exception e)
        {
            Finish(false, e.Message);
            Log.Exception(e);
        }
    }

    /// <summary>True when the package should drop the operation from its list without finishing it.</summary>
    internal virtual bool IsAbandoned => false;

    /// <summary>
    /// True for the package's set-up and update steps: their first update comes in the step 5 of the frame they
    /// were started in (even when a completion of that step 5 started them), so awaiting one after another does
    /// not wait a frame for each. Loads and instantiations keep theirs for a later frame.
    /// </summary>
    internal virtual bool UpdatesInStartFrame => false;

    /// <summary>True while the operation waits for work it handed to another thread (a request, a download).</summary>
    internal virtual bool WaitsOnWorker => false;

    protected virtual void OnStart() { }

    protected abstract void OnUpdate();

    /// <summary>Blocks until the operation is done; by default updates it until it is.</summary>
    protected virtual void OnWaitForAsyncComplete()
    {
        while (!IsDone)
        {
            OnUpdate();
            if (!IsDone) Thread.Sleep(1);
        }
    }

    protected void Finish(bool succeeded, string? error = null)
    {
        if (IsDone) return;
        Error = error ?? string.Empty;
        Status = succeeded ? OperationStatus.Succeeded : OperationStatus.Failed;
        Progress = 1f;
        OnFinished();
        try
        {
            InvokeCompleted();
        }
        finally
        {
            _taskSource?.TrySetResult();
        }
    }

    protected virtual void OnFinished() { }

    private protected abstract void InvokeCompleted();
}

/// <summary>An operation whose completion event passes the operation itself.</summary>
public abstract class AsyncOperation<TSelf> : AsyncOperationBase where TSelf : AsyncOperation<TSelf>
{
    Action<TSelf>? _completed;

    /// <summary>Raised once when the operation is done; a callback added afterwards runs at once.</summary>
    public event Action<TSelf> Completed
    {
        add
        {
            if (value is null) return;
            if (IsDone)
            {
                Run(value);
                return;
            }
            if (!AcceptsCallbacks) return;
            _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>False for an operation that will never complete for its callers (a released handle).</summary>
    protected virtual bool AcceptsCallbacks => true;

    private protected override void InvokeCompleted()
    {
        var callbacks = _completed;
        _completed = null;
        if (callbacks is null) return;
        if (callbacks.HasSingleTarget)
        {
            Run(callbacks);
            return;
        }
        foreach (var d in callbacks.GetInvocationList()) Run((Action<TSelf>)d);
    }

    void Run(Action<TSelf> callback)
    {
        try
        {
            callback((TSelf)this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
