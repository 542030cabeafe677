using Engine;
using Nodes;

/// <summary>
/// The battle's timer of delayed and repeating callbacks on whole milliseconds of unscaled real time, so its
/// tasks keep running while the engine's time scale is slowed or stopped. Ticked by the view pass of the game
/// loop; main thread only.
/// </summary>
public class TimeTaskMgr : SingletonNode<TimeTaskMgr>, IUpdateView
{
    /// <summary>One timer task.</summary>
    public sealed class TimeTask : ITimeTask
    {
        private uint mTaskId;
        private uint mInterval;
        private ulong mNextTick;
        private Action? mAction;

        public uint TaskId { get => mTaskId; set => mTaskId = value; }

        /// <summary>Milliseconds between runs; 0 runs once.</summary>
        public uint Interval { get => mInterval; set => mInterval = value; }

        /// <summary>The clock value (ms) at which the task is next due.</summary>
        public ulong NextTick { get => mNextTick; set => mNextTick = value; }

        public Action? Action { get => mAction; set => mAction = value; }

        public void DoAction() => mAction?.Invoke();
    }

    private readonly TimeTaskList<TimeTask> mTasks = new();

    /// <summary>The manager's clock in whole milliseconds.</summary>
    public ulong CurMSTime => mTasks.CurMSTime;

    public override void Ctor()
    {
        base.Ctor();
        mTasks.Reset();
    }

    /// <summary>Adds a task due start ms from now and then every interval ms (0: once); answers its id (1, 2, 3, ...).</summary>
    public uint AddTimeTask(uint start, uint interval, Action? action)
    {
        var task = GetTimeTask(new TimeTask(), start, interval, action);
        mTasks.Add(task);
        return task.TaskId;
    }

    /// <summary>Asks for a task's removal; it takes effect when a pass next reaches the task, later in this pass included.</summary>
    public void RemoveTimeTask(uint taskID) => mTasks.Remove(taskID);

    /// <summary>Fills task as a new one: the next id, due start ms from now.</summary>
    public TimeTask GetTimeTask(TimeTask task, uint start, uint interval, Action? action)
    {
        task.Interval = interval;
        task.TaskId = mTasks.NextTaskId();
        task.NextTick = mTasks.CurMSTime + start;
        task.Action = action;
        return task;
    }

    /// <summary>The pass; the clock follows the engine's unscaled frame time, deltaTime is not used.</summary>
    public virtual void UpdateView(float deltaTime) => mTasks.Pass(Time.UnscaledDeltaTime * 1000f);
}
