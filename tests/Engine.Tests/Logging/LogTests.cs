/*
 * Tests the static Log API by attaching sinks, either a LogCapture or a direct MessageReceived
 * handler, then logging and inspecting the entries that arrive. Covered are message format, when
 * stack traces are taken, and delivery across threads and past a failing sink. Sinks are
 * process-wide state, so each one is removed again by a using, a Dispose or a finally block.
 */
namespace Engine.Tests.Logging;

[Collection("Engine")]
public sealed class LogTests
{
    [Theory]
    [InlineData(LogType.Log)]
    [InlineData(LogType.Warning)]
    [InlineData(LogType.Error)]
    [InlineData(LogType.Assert)]
    public void MessagesCarryTypeTagAndTheCallersStackTrace(LogType type)
    {
        using var logs = new LogCapture(allTraces: true);

        Log.Write(type, "Net", "connected");
        Log.Write(type, null, "plain");
        // An empty tag adds no prefix, just like a null one, and a null message is written as
        // "Null".
        Log.Write(type, "", null);

        var entries = logs.Entries;
        Assert.Equal(["Net: connected", "plain", "Null"], entries.Select(e => e.Message));
        Assert.All(entries, e => Assert.Equal(type, e.Type));
        // The trace has to begin at the method that called Log, so no frame of the logger itself
        // may come first.
        Assert.StartsWith("   at " + typeof(LogTests).FullName + "." + nameof(MessagesCarryTypeTagAndTheCallersStackTrace), entries[0].StackTrace);
    }

    [Theory]
    [InlineData(LogType.Log, false)]
    [InlineData(LogType.Warning, false)]
    [InlineData(LogType.Error, true)]
    [InlineData(LogType.Assert, true)]
    public void Only_errors_and_assertions_carry_file_and_line(LogType type, bool withFiles)
    {
        using var logs = new LogCapture(allTraces: true);

        Log.Write(type, null, "where");

        string trace = logs.Entries[0].StackTrace;
        // Both parts are needed: " in " introduces the file in a .NET stack frame, and
        // "LogTests.cs:" is followed by the line number. File details are available only when
        // debug symbols can be found.
        Assert.Equal(withFiles, trace.Contains(" in ", StringComparison.Ordinal) && trace.Contains(nameof(LogTests) + ".cs:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(LogType.Log, false)]
    [InlineData(LogType.Warning, false)]
    [InlineData(LogType.Error, true)]
    [InlineData(LogType.Assert, true)]
    public void Info_and_warnings_take_a_trace_only_while_a_sink_asks(LogType type, bool always)
    {
        using var logs = new LogCapture();

        Log.Write(type, null, "unasked");
        // The inner capture lives for this one write. Its request also puts a trace into the entry
        // that the outer capture receives, and the request ends when it is disposed, so the third
        // write behaves like the first.
        using (new LogCapture(allTraces: true)) Log.Write(type, null, "asked");
        Log.Write(type, null, "unasked again");

        var traces = logs.Entries.Select(e => e.StackTrace.Length > 0).ToArray();
        Assert.Equal([always, true, always], traces);
    }

    [Fact]
    public void ShortcutsPickTheirTypes()
    {
        using var logs = new LogCapture();

        Log.Info("i");
        Log.Info("T", "i");
        Log.Warning("w");
        Log.Warning("T", "w");
        Log.Error("e");
        Log.Error("T", "e");
        Log.Assert("a");
        // A condition that holds logs nothing, which is why nine calls give eight entries.
        Log.Assert(true, "not logged");
        Log.Assert(false, "a2");

        Assert.Equal(
            [(LogType.Log, "i"), (LogType.Log, "T: i"), (LogType.Warning, "w"), (LogType.Warning, "T: w"), (LogType.Error, "e"), (LogType.Error, "T: e"), (LogType.Assert, "a"), (LogType.Assert, "a2")],
            logs.Entries.Select(e => (e.Type, e.Message)));
    }

    [Fact]
    public void AnExceptionIsLoggedWithItsOwnStackTrace()
    {
        using var logs = new LogCapture();
        Exception caught;
        try
        {
            Thrower();
            // Thrower always throws, but the compiler cannot tell; without this return, caught
            // would count as possibly unassigned below.
            return;
        }
        catch (Exception e)
        {
            caught = e;
        }

        Log.Exception(caught);
        Log.Exception("Lua", caught);

        var entries = logs.Entries;
        Assert.Equal(LogType.Exception, entries[0].Type);
        Assert.Equal("System.InvalidOperationException: broken", entries[0].Message);
        Assert.Equal("Lua: System.InvalidOperationException: broken", entries[1].Message);
        // Thrower has left the stack by the time Log.Exception runs, so its name can only come
        // from the trace stored in the exception.
        Assert.Contains(nameof(Thrower), entries[0].StackTrace);
    }

    static void Thrower() => throw new InvalidOperationException("broken");

    [Fact]
    public async Task SubscribersHearEveryMessageFromManyThreadsWhileOthersComeAndGo()
    {
        // The writers run on pool threads, which a capture limited to its own host would not hear.
        using var logs = new LogCapture(everyThread: true);
        const int threads = 4;
        const int perThread = 250;
        using var stop = new CancellationTokenSource();
        var churn = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                // Disposed at the end of each pass, so sinks are added and removed continuously
                // while the writers log.
                using var passing = new LogCapture();
            }
        });
        var loggingThreads = new List<int>();
        var writers = Enumerable.Range(0, threads).Select(t => Task.Run(() =>
        {
            lock (loggingThreads) loggingThreads.Add(Environment.CurrentManagedThreadId);
            for (int i = 0; i < perThread; i++) Log.Info("t" + t, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        })).ToArray();

        await Task.WhenAll(writers);
        // Stopped only once the writers are done, so the churn overlaps their work. Awaiting it
        // then surfaces any exception it threw.
        stop.Cancel();
        await churn;

        Assert.Equal(threads * perThread, logs.Count(LogType.Log));
        for (int t = 0; t < threads; t++)
        {
            // Order is promised within one writer, not between writers, so each writer's messages
            // are picked out by prefix ("t2:") and must count from 0 to 249 without gaps.
            var mine = logs.Messages(LogType.Log).Where(m => m.StartsWith("t" + t + ":", StringComparison.Ordinal)).ToArray();
            Assert.Equal(Enumerable.Range(0, perThread).Select(i => "t" + t + ": " + i), mine);
        }
    }

    [Fact]
    public async Task SubscribersRunOnTheLoggingThread()
    {
        // No managed thread has the id -1, so a message that is never heard fails the comparison.
        int heardOn = -1;
        void Handler(LogEntry _) => heardOn = Environment.CurrentManagedThreadId;
        Log.MessageReceived += Handler;
        try
        {
            int loggedOn = await Task.Run(() =>
            {
                Log.Info("from a worker");
                // Read in the same delegate with no await between, so it is the id of the thread
                // that called Log.Info.
                return Environment.CurrentManagedThreadId;
            });
            Assert.Equal(loggedOn, heardOn);
        }
        finally
        {
            // The event is static, so a handler left attached would keep running in later tests.
            Log.MessageReceived -= Handler;
        }
    }

    [Fact]
    public void AThrowingSubscriberDoesNotStopTheOthers()
    {
        static void Broken(LogEntry _) => throw new InvalidOperationException("sink broke");
        Log.MessageReceived += Broken;
        try
        {
            using var logs = new LogCapture();
            Log.Error("still delivered");
            // The exact list also rules out the broken sink's exception reaching this capture as a
            // second error.
            Assert.Equal(["still delivered"], logs.Messages(LogType.Error));
        }
        finally
        {
            Log.MessageReceived -= Broken;
        }
    }

    [Fact]
    public void ADisposedCaptureHearsNothingMore()
    {
        // Disposed by hand midway instead of by using, because the messages must stay readable
        // after disposal.
        var logs = new LogCapture();
        Log.Info("one");
        logs.Dispose();
        Log.Info("two");

        Assert.Equal(["one"], logs.Messages(LogType.Log));
    }
}
