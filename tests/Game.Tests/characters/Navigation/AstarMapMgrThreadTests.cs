/*
 * Runs AstarMapMgr with its searches on a worker thread instead of on request steps, which is what
 * onRequestStep: false selects. Requests are queued from the test thread while callbacks run on
 * the worker, so shared results are guarded by a lock, events or interlocked access. The first
 * test floods the queue and compares the ids handed out with the ids completed. The second holds
 * the worker inside a callback while another thread destroys the service.
 */
using System.Numerics;
using System.Text;

namespace Game.Tests.Characters.Navigation;

public sealed class AstarMapMgrThreadTests
{
    static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);

    /// <summary>
    /// About 15 cells in 100 are walls. The fixed seed gives the same map on every run, so a
    /// failure does not depend on the layout.
    /// </summary>
    static string Map(int size, int seed)
    {
        var random = new Random(seed);
        var rows = new List<string>();
        for (int y = 0; y < size; y++)
        {
            var row = new StringBuilder();
            for (int x = 0; x < size; x++) row.Append(random.Next(100) < 15 ? '#' : '.');
            rows.Add(row.ToString());
        }
        return string.Join('/', rows);
    }

    static void WaitFor(Func<bool> condition)
    {
        var until = DateTime.UtcNow + Deadline;
        while (!condition())
        {
            // The deadline turns a stuck worker into a failed test instead of a run that never
            // ends.
            Assert.True(DateTime.UtcNow < until, "the worker did not finish its requests");
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Every_queued_request_of_many_requesters_completes_once_on_the_worker_and_nothing_is_left_behind()
    {
        const int requesters = 50;
        using var test = new ServiceFixture(Map(40, 7), onRequestStep: false);
        var gate = new object();
        var completions = new Dictionary<int, int>();
        // Compared by reference, so the set counts distinct record objects even if the same object
        // is reused under many ids.
        var records = new HashSet<AStarCacheData>(ReferenceEqualityComparer.Instance);
        var queued = new HashSet<int>();
        var random = new Random(3);
        var callbacks = new Action<AStarCacheData>[requesters];
        for (int r = 0; r < requesters; r++)
        {
            bool throws = r == 0;
            callbacks[r] = data =>
            {
                lock (gate)
                {
                    completions[data.ID] = completions.GetValueOrDefault(data.ID) + 1;
                    records.Add(data);
                }
                // Thrown after the completion is noted and outside the lock: requester 0 fails
                // every time, and the others must still be served.
                if (throws) throw new InvalidOperationException("requester fault");
            };
        }

        for (int round = 0; round < 100; round++)
        {
            for (int r = 0; r < requesters; r++)
            {
                var from = new Vector3(random.Next(40) + 0.5f, 0, random.Next(40) + 0.5f);
                var to = new Vector3(random.Next(40) + 0.5f, 0, random.Next(40) + 0.5f);
                int id = test.Service.StartFindPath(1000 + r, from, to, callbacks[r]);
                // An id of 0 means a waiting request was replaced and brings no completion of its
                // own, so only positive ids are expected back, each handed out once.
                if (id > 0) Assert.True(queued.Add(id));
            }
        }
        // An empty queue is not enough: the last request may have left it and still be in its
        // callback, which the working list shows.
        WaitFor(() => test.Service.WaitingCount == 0 && test.Service.WorkingListSnapshot().Length == 0);

        lock (gate)
        {
            Assert.Equal(queued.Order(), completions.Keys.Order());
            Assert.All(completions.Values, static n => Assert.Equal(1, n));
            // At most one waiting record per requester plus the one being processed.
            Assert.InRange(records.Count, 1, requesters + 1);
        }
    }

    [Fact]
    public void Destroying_the_service_drops_the_waiting_requests_without_calling_them_back()
    {
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // There is no using here, because disposing the fixture is the action under test and
        // happens on the destroyer thread.
        var test = new ServiceFixture(Map(20, 1), onRequestStep: false);
        int lateCalls = 0;

        test.Service.StartFindPath(1, new Vector3(0.5f, 0, 0.5f), new Vector3(5.5f, 0, 0.5f), _ =>
        {
            entered.Set();
            release.Wait(Deadline);
        });
        // From here the worker is held in the first callback, so the six requests that follow can
        // only wait.
        Assert.True(entered.Wait(Deadline));
        for (int r = 2; r < 8; r++) test.Service.StartFindPath(r, new Vector3(0.5f, 0, 0.5f), new Vector3(5.5f, 0, 3.5f), _ => Interlocked.Increment(ref lateCalls));

        // Disposal may wait for the worker, which cannot go on until release is set. On this
        // thread that wait would block the very call that sets it.
        var destroyer = new Thread(test.Dispose);
        destroyer.Start();
        // Waits until the destroyer blocks or has ended, so destruction is under way before the
        // worker is let go. Releasing earlier could let the worker answer the waiting requests
        // first.
        WaitFor(() => (destroyer.ThreadState & ThreadState.WaitSleepJoin) != 0 || !destroyer.IsAlive);
        release.Set();
        Assert.True(destroyer.Join(Deadline));

        Assert.Equal(0, Volatile.Read(ref lateCalls));
    }
}
