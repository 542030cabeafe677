using Nodes;

/// <summary>What every timer task carries: its id, its interval, when it is next due and its callback.</summary>
public abstract class TimeTaskBase : ITimeTask
{
    public uint TaskId { get; set; }

    /// <summary>Milliseconds between runs; 0 runs once.</summary>
    public uint Interval { get; set; }

    /// <summary>The clock value (ms) at which the task is next due.</summary>
    public ulong NextTick { get; set; }

    public Action? Action { get; set; }

    public virtual void DoAction() => Action?.Invoke();
}

/// <summary>
/// A timer manager of delayed and repeating callbacks on whole milliseconds of the clock a kind reads; ticked by
/// the view pass of the game loop; main thread only.
/// </summary>
public abstract class TimeTaskMgrBase<TSelf, TTask> : SingletonNode<TSelf>, IUpdateView
    where TSelf : TimeTaskMgrBase<TSelf, TTask>
    where TTask : TimeTaskBase, new()
{
    private readonly TimeTaskList<TTask> mTasks = new();

    /// <summary>The manager's clock in whole milliseconds.</summary>
    public ulong CurMSTime => mTasks.CurMSTime;

    public override void Ctor()
    {
        base.Ctor();
        mTasks.Reset();
    }

    /// <summary>Adds a task due start ms from now and then every interval ms (0: once); answers its id (1, 2, 3, ...).</summary>
    public uint AddTimeTask(uint start, uint interval, Action? action) => Add(GetTimeTask(new TTask(), start, interval, action));

    /// <summary>Asks for a task's removal; it takes effect when a pass next reaches the task, later in this pass included.</summary>
    public void RemoveTimeTask(uint taskID) => mTasks.Remove(taskID);

    /// <summary>Fills task as a new one: the next id, due start ms from now.</summary>
    public virtual TTask GetTimeTask(TTask task, uint start, uint interval, Action? action)
    {
        task.Interval = interval;
        task.TaskId = mTasks.NextTaskId();
        task.NextTick = mTasks.CurMSTime + start;
        task.Action = action;
        return task;
    }

    public virtual void UpdateView(float deltaTime) => mTasks.Pass(PassMilliseconds(deltaTime));

    /// <summary>The milliseconds of the manager's clock that a view pass of deltaTime seconds adds.</summary>
    protected abstract float PassMilliseconds(float deltaTime);

    protected uint Add(TTask task)
    {
        mTasks.Add(task);
        return task.TaskId;
    }
}
