/// <summary>A worker task record: the id AddTask gave it and the callback run after it was processed.</summary>
public class ThreadTaskData
{
    /// <summary>Called on the worker thread once the record has been processed.</summary>
    public delegate void ThreadTaskFinishedFunc(ThreadTaskData data);

    public int ID;

    public ThreadTaskFinishedFunc? threadTaskFinished;

    /// <summary>Resets the record for reuse; a derived record clears its own data too and calls this.</summary>
    public virtual void Clear()
    {
        threadTaskFinished = null;
        ID = 0;
    }
}
