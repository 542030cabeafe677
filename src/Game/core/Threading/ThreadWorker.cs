using Engine;

/// <summary>
/// Worker threads that poll a locked first-in-first-out queue of task records, run the owner's processing
/// function and then the record's finished callback on the worker thread, and sleep 1 ms when idle. The owner
/// may edit records still queued while it holds <see cref="lockObject"/>.
/// </summary>
public sealed class ThreadWorker
{
    /// <summary>The owner's processing function, run on a worker thread.</summary>
    public delegate void ThreadProcFunction(ThreadTaskData data);

    private readonly List<Thread> taskList = new();

    /// <summary>Guards <see cref="taskDataQueue"/> and the id counter.</summary>
    public readonly object lockObject = new();

    /// <summary>Records waiting for a worker; read or edit only while holding <see cref="lockObject"/>.</summary>
    public readonly Queue<ThreadTaskData> taskDataQueue = new();

    private volatile bool exitTag;
    private ThreadProcFunction? threadProc;
    private int IDCounter;
    private bool isStart;

    /// <summary>The host that started the workers: current on them while they run its records.</summary>
    private EngineHost? host;

    /// <summary>Stores the processing function and makes threadCount workers, not yet running.</summary>
    public bool Init(int threadCount, ThreadProcFunction threadProc)
    {
        this.threadProc = threadProc;
        for (int i = 0; i < threadCount; i++)
        {
            taskList.Add(new Thread(OnTaskFunction) { IsBackground = true, Name = "ThreadWorker" });
        }
        return true;
    }

    /// <summary>Starts the workers; does nothing while started.</summary>
    public void Start()
    {
        if (isStart) return;
        exitTag = false;
        isStart = true;
        host = EngineHost.Current;
        Log.Info("ThreadWorker Start, thread count:" + taskList.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var thread in taskList) thread.Start();
    }

    /// <summary>Queues a record with its finished callback; answers the record's id (1, 2, 3, ... per worker object).</summary>
    public int AddTask(ThreadTaskData taskData, ThreadTaskData.ThreadTaskFinishedFunc? threadTaskFinished)
    {
        lock (lockObject)
        {
            int id = ++IDCounter;
            taskData.threadTaskFinished = threadTaskFinished;
            taskData.ID = id;
            taskDataQueue.Enqueue(taskData);
            return id;
        }
    }

    public int GetWaitingTaskCount()
    {
        lock (lockObject) return taskDataQueue.Count;
    }

    /// <summary>The queue itself, without the lock.</summary>
    public Queue<ThreadTaskData> GetTaskQueue() => taskDataQueue;

    /// <summary>
    /// Stops the workers, each after the record it is processing, and drops the records still queued.
    /// </summary>
    public void Exit()
    {
        exitTag = true;
        if (isStart)
        {
            var current = Thread.CurrentThread;
            foreach (var thread in taskList)
            {
                if (thread != current && thread.IsAlive) thread.Join();
            }
            isStart = false;
        }
        Log.Info("ThreadWorker exit, thread count:" + taskList.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        taskList.Clear();
        lock (lockObject) taskDataQueue.Clear();
    }

    /// <summary>The loop each worker runs on its own thread.</summary>
    public void OnTaskFunction()
    {
        string threadId = Environment.CurrentManagedThreadId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Log.Info("Work thread start:" + threadId);
        while (!exitTag)
        {
            ThreadTaskData? data = null;
            lock (lockObject)
            {
                if (taskDataQueue.Count > 0) data = taskDataQueue.Dequeue();
            }

            if (data is null)
            {
                Thread.Sleep(1);
                continue;
            }
            Process(data);
        }
        Log.Info("Work thread end:" + threadId);
    }

    /// <summary>Runs one record; a failure of this record is logged and the worker goes on with the next.</summary>
    private void Process(ThreadTaskData data)
    {
        using var scope = host?.Enter();
        try
        {
            threadProc?.Invoke(data);
            data.threadTaskFinished?.Invoke(data);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }
}
