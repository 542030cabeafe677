/*
 * Tests AstarMapMgr, the service that queues path requests per requester, searches its grid and
 * answers through callbacks. Most tests take a service from ServiceFixture with a text map, queue
 * requests with StartFindPath and then call RunWaitingSearches, so that answers arrive at a known
 * point. They check the waypoints, how a waiting request is replaced, and that the working list
 * and record pool are left in order. The rest change the grid through occupants, dynamic blocks
 * and buildings, or walk a line across it.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Game.Tests.Characters.Navigation;

public sealed class AstarMapMgrTests
{
    const string Open = "....../....../....../......";

    /// <summary>
    /// Attribute arguments cannot hold vectors, so points are written as "x,y,z". The invariant
    /// culture keeps '.' as the decimal point on every machine, and "NaN" parses as well.
    /// </summary>
    static Vector3 V(string text)
    {
        var parts = text.Split(',').Select(static p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(parts[0], parts[1], parts[2]);
    }

    [Theory]
    // East five cells, then north three: the turning cell and the goal.
    [InlineData("S...../#####./#####./#####G", "0.5,0,0.5", "5.5,0,3.5", "5.5,0,0.5;5.5,0,3.5")]
    [InlineData("S....G", "0.5,0,0.5", "5.5,0,0.5", "5.5,0,0.5")]
    [InlineData("S....G", "2.1,0,0.2", "2.9,0,0.8", "2.5,0,0.5")]
    // Walled in: the requester stays where it is.
    [InlineData("S#G", "0.2,0,0.7", "2.5,0,0.5", "0.2,0,0.7")]
    [InlineData("S....G", "0.5,0,0.5", "50,0,0.5", "")]
    [InlineData("S....G", "-0.5,0,0.5", "3.5,0,0.5", "")]
    [InlineData("S....G", "NaN,0,0.5", "3.5,0,0.5", "")]
    public void An_answer_holds_the_turning_cells_and_the_goal(string map, string from, string to, string waypoints)
    {
        using var test = new ServiceFixture(map);
        List<Vector3>? answer = null;

        // Points off the grid or NaN still get a positive id and a callback; they differ only in
        // the empty answer. Start and goal in one cell, as with 2.1 and 2.9, give that cell's
        // centre. The list is copied inside the callback because its record goes back to a pool.
        Assert.True(test.Service.StartFindPath(5, V(from), V(to), data => answer = data.changePointList.ToList()) > 0);
        test.Service.RunWaitingSearches();

        Assert.NotNull(answer);
        Assert.Equal(waypoints.Length == 0 ? [] : waypoints.Split(';').Select(V).ToList(), answer);
    }

    [Fact]
    public void Waypoints_come_from_the_grid_and_fall_where_their_spacing_changes()
    {
        var asset = NavGrids.Asset("S..G");
        // A second entry for cell (3, 0), which already has its plain centre; the expected answer
        // shows that the later entry counts.
        asset.PosDatas.Add(new Platform.Assets.AStarMapDataSO.PosData(new Vector2Int(3, 0), new Vector3(3.2f, 0.4f, 0.6f)));
        // The flag is static, so it is set before the service is created and put back at the end,
        // or later tests would inherit it.
        AstarMapMgr.SearchOnRequestStep = true;
        var service = new AstarMapMgr();
        service.Ctor();
        service.OnGridLoaded(asset);
        List<Vector3>? answer = null;

        service.StartFindPath(5, NavGrids.Centre(0, 0), NavGrids.Centre(3, 0), data => answer = data.changePointList.ToList());
        // The steps between centres are (1, 0, 0) until the last, which is (0.7, 0.4, 0.1).
        // Comparing cell indices instead would see a straight line and return the goal alone.
        service.RunWaitingSearches();
        service.Destroy();
        AstarMapMgr.SearchOnRequestStep = false;

        // The step onto the raised cell changes direction, so the cell before it is a waypoint too.
        Assert.Equal([NavGrids.Centre(2, 0), new Vector3(3.2f, 0.4f, 0.6f)], answer);
    }

    [Fact]
    public void A_second_request_while_the_first_waits_takes_its_place()
    {
        using var test = new ServiceFixture(Open);
        var calls = new List<string>();

        int first = test.Service.StartFindPath(9, NavGrids.Centre(0, 0), NavGrids.Centre(5, 0), _ => calls.Add("first"));
        int second = test.Service.StartFindPath(9, NavGrids.Centre(0, 0), NavGrids.Centre(0, 3), data => calls.Add("second " + data.changePointList[^1]));

        Assert.True(first > 0);
        // A positive id means a new entry was queued; 0 means an entry already waiting for
        // requester 9 was overwritten, so the count stays at 1.
        Assert.Equal(0, second);
        Assert.Equal(1, test.Service.WaitingCount);
        test.Service.RunWaitingSearches();
        Assert.Equal(["second " + NavGrids.Centre(0, 3)], calls);
        Assert.Empty(test.Service.WorkingListSnapshot());
    }

    [Fact]
    public void A_request_while_the_previous_one_is_processed_is_queued_and_the_next_one_replaces_it()
    {
        using var test = new ServiceFixture(Open);
        var calls = new List<string>();
        int during = -1;

        test.Service.StartFindPath(9, NavGrids.Centre(0, 0), NavGrids.Centre(5, 0), _ =>
        {
            calls.Add("first");
            // Requester 9 asks again from inside its own callback. Its first entry is no longer
            // waiting, so this one gets an id of its own.
            during = test.Service.StartFindPath(9, NavGrids.Centre(0, 0), NavGrids.Centre(4, 0), _ => calls.Add("during"));
        });
        test.Service.RunWaitingSearches();

        Assert.True(during > 0);
        // The run answers only what was waiting when it began, so a callback that asks again
        // cannot keep it going forever.
        Assert.Equal(["first"], calls);
        Assert.Equal([9], test.Service.WorkingListSnapshot());
        // The entry queued during the callback is now an ordinary waiting one and is replaced, so
        // "during" is never called.
        Assert.Equal(0, test.Service.StartFindPath(9, NavGrids.Centre(0, 0), NavGrids.Centre(3, 0), _ => calls.Add("after")));
        test.Service.RunWaitingSearches();
        Assert.Equal(["first", "after"], calls);
        Assert.Empty(test.Service.WorkingListSnapshot());
    }

    [Fact]
    public void A_request_before_the_grid_has_loaded_is_refused_and_queues_nothing()
    {
        using var test = new ServiceFixture(null);

        Assert.False(test.Service.IsInited);
        // The throwing callback is a guard: it must not run for a refused request.
        Assert.Equal(0, test.Service.StartFindPath(9, NavGrids.Centre(0, 0), NavGrids.Centre(5, 0), _ => throw new InvalidOperationException()));
        Assert.Equal(0, test.Service.WaitingCount);
        Assert.Empty(test.Service.WorkingListSnapshot());
    }

    [Fact]
    public void A_throwing_completion_is_logged_and_the_next_request_is_still_answered()
    {
        using var test = new ServiceFixture(Open);
        bool answered = false;

        test.Service.StartFindPath(1, NavGrids.Centre(0, 0), NavGrids.Centre(5, 0), _ => throw new InvalidOperationException("completion failed"));
        test.Service.StartFindPath(2, NavGrids.Centre(0, 0), NavGrids.Centre(5, 3), _ => answered = true);
        test.Service.RunWaitingSearches();

        Assert.True(answered);
        Assert.True(test.Log.Contains(LogType.Exception, "completion failed") || test.Log.Contains(LogType.Error, "completion failed"));
        Assert.Empty(test.Service.WorkingListSnapshot());
        // Both records return to the pool, including the one whose callback threw; otherwise each
        // failing requester would leak one.
        Assert.Equal(2, test.Service.PooledRecordCount);
    }

    [Fact]
    public void In_the_tree_the_searches_of_a_logic_step_are_answered_at_its_end()
    {
        AstarMapMgr.SearchOnRequestStep = true;
        using var battle = new Core.Timers.BattleClockFixture();
        var service = battle.Attach<AstarMapMgr>();
        // The flag is needed only while the service is attached, and is restored at once because
        // it is static.
        AstarMapMgr.SearchOnRequestStep = false;
        service.OnGridLoaded(NavGrids.Asset(Open));
        int answers = 0;

        service.StartFindPath(3, NavGrids.Centre(0, 0), NavGrids.Centre(5, 0), _ => answers++);
        Assert.Equal(0, answers);
        // One logic step of 1/30 second is enough, and nothing is answered before it.
        battle.Step(1f / 30f);

        Assert.Equal(1, answers);
        Core.Timers.BattleClockFixture.Root.RemoveChild(service);
    }

    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(0, 1, 0)]
    [InlineData(7, 1, 0)]
    public void Occupants_count_by_tag_and_never_below_zero(int tag, int light, int heavy)
    {
        using var test = new ServiceFixture(Open);
        var cell = new Vector2Int(2, 1);
        var info = test.Service.AStartMap!.gridInfoMap[2, 1];

        test.Service.AddGridCharacterCount(cell, tag);
        // A cell outside the grid is ignored and logs nothing: the single warning below comes from
        // the second reduction.
        test.Service.AddGridCharacterCount(new Vector2Int(-1, 9), tag);
        Assert.Equal((light, heavy), (info.characterCount1, info.characterCount2));

        test.Service.ReduceGridCharacterCount(cell, tag);
        // One add and two reductions: the second would give -1, so the count stays at 0 and a
        // warning is logged.
        test.Service.ReduceGridCharacterCount(cell, tag);
        Assert.Equal((0, 0), (info.characterCount1, info.characterCount2));
        Assert.Equal(["AstarMapMgr: occupancy of cell (2, 1) would go below 0"], test.Log.Messages(LogType.Warning));
        // Occupants change what a cell costs, not which cells are blocked, so they do not count as
        // a grid change.
        Assert.Equal(0, test.Service.gridChangeSeq);
    }

    [Fact]
    public void A_dynamic_block_weighs_every_cell_from_its_minimum_to_its_maximum_corner()
    {
        using var test = new ServiceFixture(Open);
        // x from 1.2 to 3.0 covers columns 1 to 3, since 3.0 already belongs to cell 3; z from 0.5
        // to 1.9 covers rows 0 and 1. The height plays no part.
        var box = Bounds.FromMinMax(new Vector3(1.2f, 0, 0.5f), new Vector3(3.0f, 2, 1.9f));

        test.Service.UpdateDynamicBlock(box, true);
        var heavy = new List<Vector2Int>();
        foreach (var node in test.Service.AStartMap!.Grid)
        {
            if (test.Service.AStartMap.gridInfoMap[node.Position.x, node.Position.y].characterCount2 == 1) heavy.Add(node.Position);
        }
        test.Service.UpdateDynamicBlock(box, false);

        // The grid array is enumerated with y changing fastest, which fixes the order of the
        // expected cells.
        Assert.Equal([new(1, 0), new(1, 1), new(2, 0), new(2, 1), new(3, 0), new(3, 1)], heavy);
        // Removing the same box must undo exactly what was added, leaving no weight behind.
        Assert.All(test.Service.AStartMap.gridInfoMap.Cast<AStart2D.GridInfo>(), static i => Assert.Equal(0, i.characterCount2));
    }

    [Theory]
    [InlineData(2.5f, 1.5f, 3, 3, true, "2.5,0,1.5")]
    [InlineData(1.5f, 1.5f, 3, 3, false, "1.5,0,1.5")]
    [InlineData(4f, 2f, 2, 2, true, "4,0,2")]
    public void A_building_stands_on_its_corner_cells_and_is_refused_over_a_wall(float x, float z, int w, int h, bool canPlace, string at)
    {
        using var test = new ServiceFixture("....../#...../....../......");

        // The wall is at (0, 1). A 3 by 3 building at (2.5, 1.5) covers columns 1 to 3 and fits;
        // at (1.5, 1.5) it covers columns 0 to 2 and meets the wall. A position is returned even
        // on refusal, so callers must look at the out value.
        var place = test.Service.PlaceBuilding(new Vector3(x, 0, z), out bool can, w, h);

        Assert.Equal((canPlace, V(at)), (can, place));
        Assert.Equal(canPlace ? 0 : 1, test.Log.Messages(LogType.Log).Count(static m => m == "区域有墙"));
    }

    [Theory]
    [InlineData("#..", 0, 0, 2, 0, 1, 0)]
    [InlineData("###", 0, 0, 2, 0, 2, 0)]
    [InlineData("...", 0, 0, 2, 0, 0, 0)]
    [InlineData("##./##./...", 0, 0, 2, 2, 2, 2)]
    public void The_line_walk_stops_on_the_first_free_cell_or_the_target(string map, int fx, int fy, int tx, int ty, int x, int y)
    {
        using var test = new ServiceFixture(map);

        // The start cell counts too: in "..." the walk ends where it began, in "#.." one cell on.
        // The last map goes diagonally over the walls (0, 0) and (1, 1) to the target.
        Assert.Equal(new Vector2Int(x, y), test.Service.GetFirstNoBlockGridBresenham(new Vector2Int(fx, fy), new Vector2Int(tx, ty)));
    }
}
