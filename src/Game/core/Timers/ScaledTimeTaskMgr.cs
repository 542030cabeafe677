/// <summary>
/// The timer manager on the game's frame time (it follows the time scale and stands still while paused); a task
/// may call a script function, and a task whose script function answers false asks for its own removal.
/// </summary>
public class ScaledTimeTaskMgr : TimeTaskMgrBase<ScaledTimeTaskMgr, ScaledTimeTaskMgr.TimeTask>
{
    /// <summary>One timer task with a callback, a script function, or both.</summary>
    public sealed class TimeTask : TimeTaskBase
    {
        public IScriptFunction? LuaFunc { get; set; }

        /// <summary>Calls the callback, then the script function; a first result of false removes the task.</summary>
        public override void DoAction()
        {
            Action?.Invoke();
            if (LuaFunc is null) return;
            if (LuaFunc.Invoke() is false) Instance?.RemoveTimeTask(TaskId);
        }
    }

    /// <summary>Adds a task that calls a script function; it runs no more once the function answers false.</summary>
    public uint AddTimeTask(uint start, uint interval, IScriptFunction? luaFunc) => Add(GetTimeTask(new TimeTask(), start, interval, luaFunc));

    public override TimeTask GetTimeTask(TimeTask task, uint start, uint interval, Action? action)
    {
        base.GetTimeTask(task, start, interval, action);
        task.LuaFunc = null;
        return task;
    }

    public TimeTask GetTimeTask(TimeTask task, uint start, uint interval, IScriptFunction? luaFunc)
    {
        base.GetTimeTask(task, start, interval, null);
        task.LuaFunc = luaFunc;
        return task;
    }

    /// <summary>The clock is the game's frame time.</summary>
    protected override float PassMilliseconds(float deltaTime) => deltaTime * 1000f;
}
