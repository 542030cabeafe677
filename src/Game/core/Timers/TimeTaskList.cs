/// <summary>
/// The task list and millisecond clock of one timer manager. The clock advances only in passes that find
/// tasks, by whole milliseconds with the fraction carried over. Tasks run in the order of adding, a due task at
/// most once per pass; a repeating task's next run counts from the pass in which it ran. A re-entrant lock is
/// held while a task is added and for a whole pass, callbacks included.
/// </summary>
internal sealed class TimeTaskList<TTask> where TTask : class, ITimeTask
{
    private uint mNextTaskId;
    private ulong mCurMSTime;
    private float mTimer;
    private uint mDeltaTime;
    private readonly List<TTask> mTimeTaskList = new();
    private readonly List<TTask> mTempDelectList = new();

    /// <summary>Ids whose removal was asked for and not yet met; pruned to the listed tasks' ids after each pass.</summary>
    private HashSet<uint> mDeleteTaskList = new();

    private HashSet<uint> mKeptDeleteIds = new();

    private readonly Lock mListLock = new();

    /// <summary>The clock in whole milliseconds.</summary>
    public ulong CurMSTime => mCurMSTime;

    /// <summary>Whole milliseconds the latest pass added.</summary>
    public uint DeltaTime => mDeltaTime;

    public int Count => mTimeTaskList.Count;

    /// <summary>Empties the lists and sets the clock to 0; ids keep counting.</summary>
    public void Reset()
    {
        lock (mListLock)
        {
            mTimeTaskList.Clear();
            mTempDelectList.Clear();
            mDeleteTaskList.Clear();
            mCurMSTime = 0;
            mTimer = 0f;
            mDeltaTime = 0;
        }
    }

    /// <summary>The next task id: 1 first, wrapping at 2^32.</summary>
    public uint NextTaskId() => unchecked(++mNextTaskId);

    public void Add(TTask task)
    {
        lock (mListLock) mTimeTaskList.Add(task);
    }

    /// <summary>Asks for a task's removal; it takes effect when a pass next reaches the task.</summary>
    public void Remove(uint taskID) => mDeleteTaskList.Add(taskID);

    /// <summary>One pass: advances the clock by elapsedMilliseconds and runs the due tasks.</summary>
    public void Pass(float elapsedMilliseconds)
    {
        if (mTimeTaskList.Count == 0)
        {
            if (mTimer > 0f) mTimer = 0f;
            mDeleteTaskList.Clear();
            return;
        }

        mTimer = elapsedMilliseconds + mTimer;
        uint whole = (uint)mTimer;
        mDeltaTime = whole;
        mCurMSTime += whole;
        mTimer -= whole;

        lock (mListLock)
        {
            var list = mTimeTaskList;
            for (int i = 0; i < list.Count; i++)
            {
                var task = list[i];
                if (mDeleteTaskList.Remove(task.TaskId))
                {
                    MarkForRemoval(task);
                    continue;
                }

                // Marked by a pass that a callback's exception ended: it waits to be taken out, not to run again.
                if (mTempDelectList.Count != 0 && mTempDelectList.Contains(task)) continue;
                if (mCurMSTime < task.NextTick) continue;
                if (task.Interval != 0) task.NextTick = mCurMSTime + task.Interval;
                else MarkForRemoval(task);
                task.DoAction();
            }

            foreach (var task in mTempDelectList) list.Remove(task);
            mTempDelectList.Clear();
            PruneDeleteIds();
        }
    }

    private void MarkForRemoval(TTask task)
    {
        if (!mTempDelectList.Contains(task)) mTempDelectList.Add(task);
    }

    /// <summary>Forgets removal requests for ids that no listed task has.</summary>
    private void PruneDeleteIds()
    {
        if (mDeleteTaskList.Count == 0) return;
        var kept = mKeptDeleteIds;
        kept.Clear();
        foreach (var task in mTimeTaskList)
        {
            if (mDeleteTaskList.Contains(task.TaskId)) kept.Add(task.TaskId);
        }
        mKeptDeleteIds = mDeleteTaskList;
        mDeleteTaskList = kept;
    }
}
