/*
 * Checks that async code started from a component comes back to the main thread at a fixed point
 * of the frame. The host installs a synchronization context on the thread that creates it; awaits
 * capture this context, and their continuations are queued there until a frame step runs them,
 * after Update and before LateUpdate. AsyncProbe starts the given work from Update, while the last
 * two tests use the context directly. Nothing queued runs unless the test steps the host.
 */
namespace Engine.Tests.Threading;

[Collection("Engine")]
public sealed class AwaitTests
{
    public AwaitTests() => Journal.Clear();

    sealed class AsyncProbe : Probe
    {
        public Func<Task>? Work;

        protected override void Update()
        {
            base.Update();
            if (Work is { } work)
            {
                // Cleared before the work runs, so each assigned delegate starts once and not
                // again in every frame.
                Work = null;
                // The task is discarded, so nobody would observe its failure; Run catches
                // exceptions and logs them for that reason.
                _ = Run(work);
            }
        }

        static async Task Run(Func<Task> work)
        {
            try
            {
                await work();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    [Fact]
    public void AnAwaitInUpdateResumesWithinTheSameFrameBeforeLateUpdate()
    {
        using var test = TestHost.Create();
        var probe = new SceneObject("a").AddComponent<AsyncProbe>();
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        probe.Work = async () =>
        {
            Journal.Write("before");
            // Task.Yield never completes synchronously, so the rest is posted to the host's
            // context. It still runs in frame 1, before LateUpdate.
            await Task.Yield();
            resumedOn = Environment.CurrentManagedThreadId;
            Journal.Write("after:" + Time.FrameCount);
        };
        Journal.Clear();

        test.Step();

        Assert.Equal(["a.Start", "a.Update", "before", "after:1", "a.LateUpdate"], Journal.Entries);
        Assert.Equal(mainThread, resumedOn);
    }

    [Fact]
    public void ACompletedTaskContinuesAtOnce()
    {
        using var test = TestHost.Create();
        var probe = new SceneObject("a").AddComponent<AsyncProbe>();
        probe.Work = async () =>
        {
            // Awaiting a finished task does not give up control, so the entry below is written
            // while Update is still running.
            await Task.CompletedTask;
            Journal.Write("continued");
        };
        Journal.Clear();

        test.Step();

        Assert.Equal(["a.Start", "a.Update", "continued", "a.LateUpdate"], Journal.Entries);
    }

    [Fact]
    public void WorkFinishedOnAnotherThreadContinuesOnTheMainThreadInALaterFrame()
    {
        using var test = TestHost.Create();
        var probe = new SceneObject("a").AddComponent<AsyncProbe>();
        int mainThread = Environment.CurrentManagedThreadId;
        using var release = new ManualResetEventSlim();
        int resumedOn = -1;
        int resumedFrame = -1;
        probe.Work = async () =>
        {
            // Holds a pool thread until the test sets the event, so the task cannot finish during
            // the first three frames.
            await Task.Run(() => release.Wait());
            resumedOn = Environment.CurrentManagedThreadId;
            resumedFrame = Time.FrameCount;
        };

        test.StepFrames(3);
        Assert.Equal(-1, resumedFrame);

        release.Set();
        // The moment the pool thread finishes is not predictable, so frames are stepped with short
        // pauses, at most 200 times, until the continuation has run.
        for (int i = 0; i < 200 && resumedFrame < 0; i++)
        {
            Thread.Sleep(5);
            test.Step();
        }

        Assert.Equal(mainThread, resumedOn);
        Assert.True(resumedFrame > 3);
    }

    [Fact]
    public void AnExceptionInAContinuationIsLoggedAndLaterWorkStillRuns()
    {
        using var test = TestHost.Create();
        using var logs = new LogCapture();
        var context = SynchronizationContext.Current!;
        bool ranAfter = false;

        // Both callbacks are queued before the step, the throwing one first, so the second runs
        // only if the exception is caught for each callback separately.
        context.Post(_ => throw new InvalidOperationException("continuation broke"), null);
        context.Post(_ => ranAfter = true, null);
        test.Step();

        Assert.True(ranAfter);
        Assert.True(logs.Contains(LogType.Exception, "continuation broke"));
    }

    [Fact]
    public void TheHostContextIsInstalledOnTheMainThreadAndRemovedOnDispose()
    {
        var before = SynchronizationContext.Current;
        // Not a using declaration, because the test has to look at the context after the host is
        // disposed.
        var test = TestHost.Create();
        Assert.NotNull(SynchronizationContext.Current);
        Assert.NotSame(before, SynchronizationContext.Current);

        test.Dispose();
        // The previous context must come back, whether it was null or one set by the test runner.
        Assert.Same(before, SynchronizationContext.Current);
    }
}
