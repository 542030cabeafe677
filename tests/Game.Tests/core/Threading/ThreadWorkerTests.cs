/*
 * Runs ThreadWorker on real threads and checks the order, threading and shutdown of its work. A
 * test passes Init a thread count and a processing callback, queues records with AddTask, calls
 * Start, and then blocks on an event that a callback signals. The callbacks run on worker threads
 * and write their traces to the shared queue mSeen, which the test thread compares after its wait.
 * Some tests queue before Start so that the order of events is fixed, others after it. Dispose
 * stops the worker at the end of each test.
 */
using System.Collections.Concurrent;
using Engine;

namespace Game.Tests.Core.Threading;

/// <summary>
/// A minimal record with one payload field. Clear resets that field and then calls the base, which
/// takes back the ID and the finished callback; without the base call a reused record would keep
/// both.
/// </summary>
internal sealed class PathRequest : ThreadTaskData
{
    public int Value;

    public override void Clear()
    {
        Value = 0;
        base.Clear();
    }
}

/// <summary>
/// Classes in the same xUnit collection don't run in parallel with each other, which matters for
/// tests that share engine state such as the log.
/// </summary>
[Collection("Engine")]
public sealed class ThreadWorkerTests : IDisposable
{
    /// <summary>
    /// Upper bound for the blocking waits, so a stuck worker shows up as a failed assertion and not
    /// as a test run that hangs.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Captures from every thread because the lines about a work thread's start and end, and the
    /// exceptions of callbacks, can be logged away from the test thread.
    /// </summary>
    private readonly LogCapture mLog = new(everyThread: true);
    private readonly ThreadWorker mWorker = new();
    /// <summary>
    /// Written by worker threads and read by the test thread, so it has to be a concurrent
    /// collection; being first in, first out, it also keeps the order that the assertions compare.
    /// </summary>
    private readonly ConcurrentQueue<string> mSeen = new();

    public void Dispose()
    {
        // The worker goes first, so its closing log lines still find the capture in place. Some
        // tests have already called Exit, so a repeated call has to work.
        mWorker.Exit();
        mLog.Dispose();
    }

    private static void WaitFor(WaitHandle handle) => Assert.True(handle.WaitOne(Patience), "the worker did not get there");

    [Fact]
    public void RecordsGetIdsInCallOrderAndOneWorkerProcessesThemInThatOrder()
    {
        using var done = new CountdownEvent(3);
        mWorker.Init(1, data => mSeen.Enqueue("proc " + data.ID));
        ThreadTaskData.ThreadTaskFinishedFunc finished = data =>
        {
            mSeen.Enqueue("done " + data.ID);
            done.Signal();
        };

        // All three records are queued before Start, so the single thread finds them waiting and
        // their order does not depend on timing.
        var ids = new[] { mWorker.AddTask(new PathRequest(), finished), mWorker.AddTask(new PathRequest(), finished), mWorker.AddTask(new PathRequest(), finished) };
        mWorker.Start();
        // The third signal comes after "done 3" has been queued, so all six entries are present
        // once this wait returns.
        WaitFor(done.WaitHandle);

        Assert.Equal([1, 2, 3], ids);
        Assert.Equal(["proc 1", "done 1", "proc 2", "done 2", "proc 3", "done 3"], mSeen);
    }

    [Fact]
    public void TheFinishedCallbackRunsAfterProcessingOnTheSameWorkerThread()
    {
        using var done = new ManualResetEvent(false);
        int mainThread = Environment.CurrentManagedThreadId;
        int procThread = 0;
        int doneThread = 0;
        // Both thread ids are plain locals. Setting and waiting on the event orders the writes
        // before the reads, so no lock is needed.
        mWorker.Init(1, data => procThread = Environment.CurrentManagedThreadId);
        mWorker.Start();

        mWorker.AddTask(new PathRequest(), data =>
        {
            doneThread = Environment.CurrentManagedThreadId;
            done.Set();
        });
        WaitFor(done);

        Assert.NotEqual(mainThread, procThread);
        Assert.Equal(procThread, doneThread);
    }

    [Fact]
    public void ARecordWithoutFinishedCallbackIsOnlyProcessed()
    {
        using var done = new ManualResetEvent(false);
        mWorker.Init(1, data =>
        {
            mSeen.Enqueue("proc " + data.ID);
            // With no finished callback to signal the end, the processing callback does it itself
            // on the second and last record.
            if (data.ID == 2) done.Set();
        });
        mWorker.Start();

        mWorker.AddTask(new PathRequest(), null);
        mWorker.AddTask(new PathRequest(), null);
        WaitFor(done);

        Assert.Equal(["proc 1", "proc 2"], mSeen);
    }

    [Fact]
    public void TheOwnerMayChangeAQueuedRecordUnderTheLock()
    {
        using var done = new ManualResetEvent(false);
        mWorker.Init(1, data => mSeen.Enqueue("value " + ((PathRequest)data).Value));
        mWorker.AddTask(new PathRequest { Value = 1 }, _ => done.Set());

        // The worker has not been started, so the record is sure to be in the queue still when its
        // value goes from 1 to 2. Processing must then see 2, which shows that the queue holds the
        // record itself and not a snapshot of it.
        lock (mWorker.lockObject)
        {
            foreach (var queued in mWorker.taskDataQueue) ((PathRequest)queued).Value = 2;
        }
        Assert.Equal(1, mWorker.GetWaitingTaskCount());
        mWorker.Start();
        WaitFor(done);

        Assert.Equal(["value 2"], mSeen);
        Assert.Equal(0, mWorker.GetWaitingTaskCount());
    }

    [Fact]
    public void ExitWaitsForTheRecordBeingProcessedAndDropsTheRest()
    {
        using var entered = new ManualResetEvent(false);
        using var release = new ManualResetEvent(false);
        mWorker.Init(1, data =>
        {
            mSeen.Enqueue("proc " + data.ID);
            // Only record 1 blocks. Once entered is set, the one worker is known to be inside
            // record 1 while records 2 and 3 still wait in the queue.
            if (data.ID != 1) return;
            entered.Set();
            release.WaitOne(Patience);
        });
        ThreadTaskData.ThreadTaskFinishedFunc finished = data => mSeen.Enqueue("done " + data.ID);
        mWorker.AddTask(new PathRequest(), finished);
        mWorker.AddTask(new PathRequest(), finished);
        mWorker.AddTask(new PathRequest(), finished);
        mWorker.Start();
        WaitFor(entered);

        // Exit blocks until record 1 is finished, and record 1 waits for release, which this test
        // sets. Called directly, Exit would hold up the test thread until the wait inside the
        // callback timed out.
        var exiting = new Thread(mWorker.Exit);
        exiting.Start();
        // Exit sets the stop flag before it waits; once its thread waits, the worker may finish its record.
        SpinWait.SpinUntil(() => exiting.ThreadState.HasFlag(ThreadState.WaitSleepJoin), Patience);
        release.Set();
        Assert.True(exiting.Join(Patience));

        // Record 1 still gets its finished callback after the stop was requested, while records 2
        // and 3 leave no trace and are gone from the queue.
        Assert.Equal(["proc 1", "done 1"], mSeen);
        Assert.Equal(0, mWorker.GetWaitingTaskCount());
    }

    [Fact]
    public void AFailingRecordIsLoggedAndTheWorkerGoesOn()
    {
        using var done = new ManualResetEvent(false);
        mWorker.Init(1, data =>
        {
            // Record 1 fails in processing, so its finished callback is skipped and "done 1" must
            // not appear. Record 2 fails in the callback instead. Record 3 reaching its callback
            // proves that the only thread outlived both exceptions.
            if (data.ID == 1) throw new InvalidOperationException("no path");
        });
        mWorker.Start();

        mWorker.AddTask(new PathRequest(), _ => mSeen.Enqueue("done 1"));
        mWorker.AddTask(new PathRequest(), _ => throw new InvalidOperationException("callback failed"));
        mWorker.AddTask(new PathRequest(), _ => done.Set());
        WaitFor(done);

        Assert.Empty(mSeen);
        Assert.Equal(
            ["System.InvalidOperationException: no path", "System.InvalidOperationException: callback failed"],
            mLog.Messages(LogType.Exception));
    }

    [Fact]
    public void StartAndExitLogTheWorkersInOrder()
    {
        mWorker.Init(1, _ => { });
        mWorker.Start();
        // The second Start must add neither a thread nor a log line, otherwise the count of four
        // lines below would not hold.
        mWorker.Start();
        mWorker.Exit();

        var lines = mLog.Messages(LogType.Log);
        Assert.Equal(4, lines.Count);
        Assert.Equal("ThreadWorker Start, thread count:1", lines[0]);
        Assert.StartsWith("Work thread start:", lines[1]);
        // The thread's number differs from run to run, so it is cut out of the start line and then
        // expected again in the end line.
        string id = lines[1]["Work thread start:".Length..];
        Assert.True(int.TryParse(id, out _));
        Assert.Equal("Work thread end:" + id, lines[2]);
        Assert.Equal("ThreadWorker exit, thread count:1", lines[3]);
    }

    [Fact]
    public void ExitWithoutStartDropsTheQueueAndTheWorkers()
    {
        int processed = 0;
        mWorker.Init(2, _ => Interlocked.Increment(ref processed));
        mWorker.AddTask(new PathRequest(), null);

        // Exit drops the configured threads along with the queue. The following Start therefore
        // reports 0 threads, not 2, and the queued record is never processed.
        mWorker.Exit();
        mWorker.Start();
        mWorker.Exit();

        Assert.Equal(0, processed);
        Assert.Equal(
            ["ThreadWorker exit, thread count:2", "ThreadWorker Start, thread count:0", "ThreadWorker exit, thread count:0"],
            mLog.Messages(LogType.Log));
    }

    [Fact]
    public void ClearResetsARecordForReuse()
    {
        var record = new PathRequest { Value = 5 };
        // AddTask alone gives the record its ID and callback, even without Init, so Clear has
        // something to reset.
        mWorker.AddTask(record, _ => { });

        record.Clear();

        Assert.Equal(0, record.ID);
        Assert.Null(record.threadTaskFinished);
        Assert.Equal(0, record.Value);
    }
}
