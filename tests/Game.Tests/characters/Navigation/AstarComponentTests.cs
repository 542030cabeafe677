/*
 * Exercises AstarComponent, which asks the world's path service for a path and then walks an
 * enemy's waypoints. Attach puts a component under an enemy in a CharacterWorld that has a path
 * grid. Some tests send requests through StartFindPath and answer them with
 * PathGrid.RunWaitingSearches; others skip the search and hand waypoints to Deliver. The results
 * are then read through changePointList, pathIndex and the query methods. The later tests cover
 * destruction with a request pending, delivery from another thread, and allocation.
 */
using System.Numerics;
using Engine;
using Nodes;

namespace Game.Tests.Characters.Navigation;

public sealed class AstarComponentTests
{
    static AstarComponent Attach(CharacterWorld world, out Enemy enemy)
    {
        // The enemy is handed back as well, because callers compare its NodeID with the
        // component's or remove the component from it.
        enemy = world.Add<Enemy>(0.5f, 0.5f, aoi: false);
        var component = new AstarComponent();
        enemy.AddChild(component);
        return component;
    }

    static List<Vector3> Points(params float[] xs) => xs.Select(x => new Vector3(x, 0f, 0f)).ToList();

    [Fact]
    public void A_fresh_component_has_no_path_and_answers_the_zero_point()
    {
        using var world = new CharacterWorld(pathGrid: true);
        var path = Attach(world, out _);
        using var logs = new LogCapture();

        Assert.False(path.IsHasFindPath());
        // Asking for a point without a path does not throw: it answers zero and logs an error.
        Assert.Equal(Vector3.Zero, path.GetCurFindPos());
        Assert.True(logs.Contains(LogType.Error, "index超出"));
    }

    [Fact]
    public void Walking_three_waypoints_ends_on_the_last_with_the_end_reached_and_a_new_path_restarts()
    {
        using var world = new CharacterWorld(pathGrid: true);
        var path = Attach(world, out _);
        path.Deliver(Points(1f, 2f, 3f));

        path.MoveToNext();
        Assert.False(path.IsArriveEndPoint());
        path.MoveToNext();
        // Standing on the last index is not yet arrival. Of three waypoints the second call
        // reaches index 2 with the flag still false; the third call sets the flag and leaves the
        // index at 2, so the current point stays valid.
        Assert.Equal((2, false), (path.pathIndex, path.isArriveEndPoint));
        path.MoveToNext();
        Assert.Equal((2, true), (path.pathIndex, path.isArriveEndPoint));
        Assert.Equal(new Vector3(3f, 0f, 0f), path.GetCurFindPos());

        path.Deliver(Points(7f, 8f));
        Assert.Equal((0, false), (path.pathIndex, path.isArriveEndPoint));
        Assert.Equal(new Vector3(7f, 0f, 0f), path.GetCurFindPos());
        // An empty delivery replaces the two-point path and counts as having none.
        path.Deliver(new List<Vector3>());
        Assert.False(path.IsHasFindPath());
    }

    [Fact]
    public void Requests_go_through_the_service_keyed_by_the_component_and_a_waiting_one_is_replaced()
    {
        using var world = new CharacterWorld(pathGrid: true);
        var path = Attach(world, out var enemy);
        var calls = new List<string>();

        Assert.True(path.StartFindPath(new Vector3(0.5f, 0f, 0.5f), new Vector3(8.5f, 0f, 0.5f), _ => calls.Add("first")));
        // False means the request took the place of one still waiting, not that it was refused:
        // its callback is the one that runs.
        Assert.False(path.StartFindPath(new Vector3(0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, 6.5f), _ => calls.Add("second")));
        // The two ids differ, so requests keyed by the component cannot collide with ones keyed by
        // its owner.
        Assert.NotEqual(enemy.NodeID, path.NodeID);
        world.PathGrid!.RunWaitingSearches();

        Assert.Equal(new[] { "second" }, calls);
        Assert.True(path.IsHasFindPath());
        // Z = 6.5 belongs to the second goal; the replaced request would have ended at Z = 0.5.
        Assert.Equal(6.5f, path.changePointList![^1].Z, 3);
        // The queue is empty again, so this counts as a new request. The callback is optional.
        Assert.True(path.StartFindPath(new Vector3(0.5f, 0f, 0.5f), new Vector3(3.5f, 0f, 0.5f), null));
        world.PathGrid.RunWaitingSearches();
        Assert.Equal(3.5f, path.changePointList![^1].X, 3);
    }

    [Fact]
    public void A_grid_change_is_seen_until_the_next_request()
    {
        using var world = new CharacterWorld(pathGrid: true);
        var path = Attach(world, out _);
        path.StartFindPath(Vector3.Zero, Vector3.One, null);
        Assert.False(path.IsMapGridChange());

        world.PathGrid!.OnUpdateAreaBlock();
        Assert.True(path.IsMapGridChange());
        // Asked twice on purpose: reading the change does not clear it, only the next request
        // does.
        Assert.True(path.IsMapGridChange());
        path.StartFindPath(Vector3.Zero, Vector3.One, null);
        Assert.False(path.IsMapGridChange());
    }

    [Fact]
    public void A_completion_after_destruction_changes_nothing_and_leaves_the_pooled_lists_alone()
    {
        using var world = new CharacterWorld(pathGrid: true);
        var path = Attach(world, out var enemy);
        bool called = false;
        path.StartFindPath(new Vector3(0.5f, 0f, 0.5f), new Vector3(8.5f, 0f, 0.5f), _ => called = true);

        // The request is still waiting when the component leaves the tree, so the search below
        // completes for a destroyed requester.
        GameLoop.RemoveChild(enemy, path);
        Assert.Null(path.changePointList);
        // Counted after destruction, so that lists given back by the component are already
        // included.
        int cached = AstarComponent.listVector3Pool.CachedCount;
        world.PathGrid!.RunWaitingSearches();
        Assert.False(path.Deliver(Points(1f)));

        Assert.False(called);
        Assert.Null(path.changePointList);
        Assert.Equal(cached, AstarComponent.listVector3Pool.CachedCount);
        var lists = new List<List<Vector3>>();
        // Taking out exactly the cached number yields the pooled lists themselves rather than new
        // ones. A late delivery that wrote into a recycled list would show up as a list that is
        // not empty. All are taken before any goes back, or the same list could be handed out
        // twice.
        for (int i = 0; i < cached; i++) lists.Add(AstarComponent.listVector3Pool.Allocate());
        Assert.All(lists, list => Assert.Empty(list));
        // The pool is static, so it is refilled for whatever uses it next.
        foreach (var list in lists) AstarComponent.listVector3Pool.Recycle(list);
    }

    [Fact]
    public void The_main_thread_never_sees_a_mixed_path_while_the_worker_delivers()
    {
        using var world = new CharacterWorld(pathGrid: true);
        var path = Attach(world, out _);
        var failures = new List<string>();
        var worker = new Thread(() =>
        {
            // One list is cleared and refilled for each delivery, so a component that kept the
            // reference would expose points changing under the reader.
            var points = new List<Vector3>();
            for (int i = 1; i <= 1000; i++)
            {
                points.Clear();
                // Path i has 1 + i % 7 points, all (i, i, i): path 10 has four points of 10. Any
                // one point therefore tells the expected count and the value of the others.
                for (int k = 0; k < 1 + i % 7; k++) points.Add(new Vector3(i, i, i));
                path.Deliver(points);
            }
        });
        worker.Start();
        while (true)
        {
            // Read before the path is sampled, so one complete pass still runs after the worker
            // has ended.
            bool last = !worker.IsAlive;
            var list = path.changePointList!;
            if (list.Count > 0)
            {
                float value = list[0].X;
                // Failures are collected instead of asserted here, so the loop runs on until the
                // worker has finished.
                if (list.Count != 1 + (int)value % 7) failures.Add("count " + list.Count + " for path " + value);
                for (int k = 0; k < list.Count; k++)
                {
                    if (list[k] != new Vector3(value, value, value)) failures.Add("mixed path " + value);
                }
                // A newer path may be adopted here; the point must still be whole and not older.
                path.MoveToNext();
                var point = path.GetCurFindPos();
                if (point.X != point.Y || point.Y != point.Z || point.X < value) failures.Add("point " + point + " after path " + value);
            }
            if (last) break;
        }
        worker.Join();

        Assert.Empty(failures);
        Assert.Equal(1000f, path.changePointList![0].X);
    }

    /// <summary>Warm on paths of warmLength waypoints, then paths of length are delivered and adopted.</summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(1, 12)]
    [InlineData(2, AstarComponent.WaypointCapacity)]
    public void Adopting_a_delivered_path_allocates_nothing_once_warm(int warmLength, int length)
    {
        using var world = new CharacterWorld(pathGrid: true);
        var path = Attach(world, out _);
        var warm = Points(Enumerable.Range(1, warmLength).Select(static x => (float)x).ToArray());
        var points = Points(Enumerable.Range(1, length).Select(static x => (float)x).ToArray());
        // The warm-up lets lists, pools and compiled code settle before allocations are counted.
        // The waypoint arrays are built earlier for the same reason.
        for (int i = 0; i < 50; i++)
        {
            path.Deliver(warm);
            path.MoveToNext();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            path.Deliver(points);
            path.MoveToNext();
            // Every third round leaves a delivery that the next one overtakes before it is
            // adopted. The last such round is 198, so round 199 ends with the longer path in
            // place.
            if (i % 3 == 0) path.Deliver(warm);
        }

        // With 1 warm and 12 measured points this passes only if the lists already have room for
        // more than they have held so far.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(length, path.changePointList!.Count);
    }
}
