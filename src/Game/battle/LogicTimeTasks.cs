/// <summary>
/// The stage's spawn timers on logic time: delayed and repeating callbacks due after whole milliseconds of logic
/// steps, so when the steps fall behind the frames (a slow machine, a slowed clock) the spawns slow with the waves.
/// Owned by the referee and passed by its logic step; main thread only.
/// </summary>
public sealed class LogicTimeTasks
{
    readonly TimeTaskList<TimeTaskMgr.TimeTask> mTasks = new();

    /// <summary>The logic clock in whole milliseconds.</summary>
    public ulong CurMSTime => mTasks.CurMSTime;

    public int Count => mTasks.Count;

    /// <summary>Adds a task due start ms of logic time from now and then every interval ms (0: once); answers its id.</summary>
    public uint AddTimeTask(uint start, uint interval, Action? action)
    {
        var task = new TimeTaskMgr.TimeTask
        {
            TaskId = mTasks.NextTaskId(),
            Interval = interval,
            NextTick = mTasks.CurMSTime + start,
            Action = action,
        };
        mTasks.Add(task);
        return task.TaskId;
    }

    /// <summary>Asks for a task's removal; it takes effect when a pass next reaches the task.</summary>
    public void RemoveTimeTask(uint taskID) => mTasks.Remove(taskID);

    /// <summary>One logic step of deltaTime seconds: the clock advances and the due tasks run.</summary>
    public void Pass(float deltaTime) => mTasks.Pass(deltaTime * 1000f);

    /// <summary>No tasks and the clock at 0.</summary>
    public void Reset() => mTasks.Reset();
}
