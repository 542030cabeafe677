/*
 * Checks how log messages are routed when several threads and hosts log at once. The first test
 * runs its threads one by one for a fixed message order; the second runs two hosts truly side by
 * side, held in step by a barrier. The class names no collection, so xUnit may run it in parallel
 * with others.
 */
namespace Engine.Tests.Logging;

/// <summary>A capture hears what is logged under its own host only, unless it asks for every thread.</summary>
public sealed class LogCaptureOwnerTests
{
    [Fact]
    public void A_capture_hears_its_host_and_its_hosts_entered_workers_but_not_another_thread()
    {
        using var test = TestHost.Create();
        using var logs = new LogCapture();
        using var all = new LogCapture(everyThread: true);
        var host = test.Host;

        Log.Info("mine");
        OnNewThread(() =>
        {
            // Entering the host on a worker thread makes that thread's messages count as the
            // host's until the using ends.
            using (host.Enter()) Log.Info("entered worker");
        });
        OnNewThread(() => Log.Info("stranger"));
        OnNewThread(() =>
        {
            using var otherHost = TestHost.Create();
            Log.Info("other host");
        });

        Assert.Equal(["mine", "entered worker"], logs.Messages(LogType.Log));
        // The filter drops messages from tests running in parallel, which a capture of every
        // thread can also hear.
        Assert.Equal(["mine", "entered worker", "stranger", "other host"], all.Messages(LogType.Log).Where(m => m is "mine" or "entered worker" or "stranger" or "other host"));
    }

    [Fact]
    public void A_capture_made_before_its_host_hears_the_hosts_frames_and_two_hosts_side_by_side_keep_their_own()
    {
        var heard = new List<string>[2];
        var threads = new Thread[2];
        // The first wait holds back the frames until both hosts exist; the second keeps both
        // captures open until both have stepped, so leaked messages would be heard.
        using var bothReady = new Barrier(2);
        for (int i = 0; i < 2; i++)
        {
            // The loop variable is shared by all lambdas, so each thread needs its own copy.
            int index = i;
            threads[i] = new Thread(() =>
            {
                using var logs = new LogCapture();
                using var test = TestHost.Create();
                var recorder = new SceneObject("r" + index).AddComponent<Logger>();
                recorder.Text = "host " + index;
                bothReady.SignalAndWait();
                test.Step(0.1f);
                test.Step(0.1f);
                bothReady.SignalAndWait();
                heard[index] = logs.Messages(LogType.Log).ToList();
            });
            threads[i].Start();
        }
        foreach (var thread in threads) thread.Join();

        Assert.Equal(["host 0", "host 0"], heard[0]);
        Assert.Equal(["host 1", "host 1"], heard[1]);
    }

    static void OnNewThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }

    sealed class Logger : Component
    {
        public string Text = "";

        protected override void Update() => Log.Info(Text);
    }
}
