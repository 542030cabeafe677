using Nodes;

/// <summary>
/// The timer manager on the game's frame time (it follows the time scale and stands still while paused); a task
/// may call a script function, and a task whose script function answers false asks for its own removal.
/// </summary>
public class ScaledTimeTaskMgr : SingletonNode<ScaledTimeTaskMgr>, IUpdateView
{
    /// <summary>One timer task with a callback, a script function, or both.</summary>
    public sealed class TimeTask : ITimeTask
    {
        private uint mTaskId;
        private uint mInterval;
        private ulong mNextTick;
        private Action? mAction;
        private IScriptFunction? mLuaFunc;

        public uint TaskId { get => mTaskId; set => mTaskId = value; }

        /// <summary>Milliseconds between runs; 0 runs once.</summary>
        public uint Interval { get => mInterval; set => mInterval = value; }

        /// <summary>The clock value (ms) at which the task is next due.</summary>
        public ulong NextTick { get => mNextTick; set => mNextTick = value; }

        public Action? Action { get => mAction; set => mAction = value; }

        public IScriptFunction? LuaFunc { get => mLuaFunc; set => mLuaFunc = value; }

        /// <summary>Calls the callback, then the script function; a first result of false removes the task.</summary>
        public void DoAction()
        {
            mAction?.Invoke();
            if (mLuaFunc is null) return;
            if (mLuaFunc.Invoke() is false) Instance?.RemoveTimeTask(mTaskId);
        }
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

    /// <summary>Adds a task that calls a script function; it runs no more once the function answers false.</summary>
    public uint AddTimeTask(uint start, uint interval, IScriptFunction? luaFunc)
    {
        var task = GetTimeTask(new TimeTask(), start, interval, luaFunc);
        mTasks.Add(task);
        return task.TaskId;
    }

    /// <summary>Asks for a task's removal; it takes effect when a pass next reaches the task, later in this pass included.</summary>
    public void RemoveTimeTask(uint taskID) => mTasks.Remove(taskID);

    public TimeTask GetTimeTask(TimeTask task, uint start, uint interval, Action? action)
    {
        Fill(task, start, interval);
        task.Action = action;
        task.LuaFunc = null;
        return task;
    }

    public TimeTask GetTimeTask(TimeTask task, uint start, uint interval, IScriptFunction? luaFunc)
    {
        Fill(task, start, interval);
        task.Action = null;
        task.LuaFunc = luaFunc;
        return task;
    }

    /// <summary>The pass, on the game's frame time.</summary>
    public virtual void UpdateView(float deltaTime) => mTasks.Pass(deltaTime * 1000f);

    private void Fill(TimeTask task, uint start, uint interval)
    {
        task.Interval = interval;
        task.TaskId = mTasks.NextTaskId();
        task.NextTick = mTasks.CurMSTime + start;
    }
}
