/*
 * Runs the grid search on small text maps built by NavGrids and checks the path, the work done and
 * the grid rules under it. Each search test builds a graph, looks up the marked cells, and hands
 * start and goal nodes to the search with an AStarWorkspace. The result comes back through that
 * workspace: its path list and its Dequeued count are read after the call. The remaining tests
 * drive GridGraph directly for wall marking, neighbour order and cell cost.
 */
using AStart2D;
using Engine.Mathematics;

namespace Game.Tests.Characters.Navigation;

using AStar = AStart2D.AStar;

public sealed class AStarTests
{
    /// <summary>
    /// The goal is two columns from the start, but the wall between them is open only in the last
    /// row, so the way round is far longer than the direct distance.
    /// </summary>
    const string LongWall = "S#G/.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./.#./...";

    [Theory]
    [InlineData("SG", 1)]
    // The goal is walled in: the retry ends on the reachable cell nearest to it.
    [InlineData("S....../.#####./.#...#./.#..G#E/.#...#./.#####./.......", 9)]
    [InlineData("S....#/####.#/G....#", 10)]
    // One heavy occupant in line with a free detour: walked around.
    [InlineData("...../S.H.G/.....", 6)]
    // No detour: walked through.
    [InlineData("#####/S.H.G/#####", 4)]
    // The detour is longer than the budget allows and the start is the nearest cell found: no path.
    [InlineData(LongWall, 0)]
    public void A_search_ends_on_the_goal_or_the_nearest_cell_found_never_holding_the_start(string map, int length)
    {
        var graph = NavGrids.Graph(map);
        var start = NavGrids.Find(map, 'S')!.Value;
        // Only a map whose goal cannot be reached marks 'E'. In the walled case that is (6, 3), 6
        // + 3 = 9 steps from the start and two cells from the goal; elsewhere the path must end on
        // 'G'.
        var end = NavGrids.Find(map, 'E') ?? NavGrids.Find(map, 'G')!.Value;
        var goal = NavGrids.Find(map, 'G')!.Value;
        var workspace = new AStarWorkspace();

        int count = AStar.SearchPath(graph, graph.Grid[start.x, start.y], graph.Grid[goal.x, goal.y], workspace);

        Assert.Equal(length, count);
        Assert.Equal(length, workspace.path.Count);
        var previous = start;
        foreach (var node in workspace.path)
        {
            Assert.NotEqual(start, node.Position);
            Assert.True(graph.Passable(node.Position));
            // A heuristic of 1 between consecutive cells proves the path has no gap, including the
            // first step away from the start.
            Assert.Equal(1f, AStar.Heuristic(previous, node.Position));
            previous = node.Position;
        }
        if (length > 0) Assert.Equal(end, previous);
    }

    [Theory]
    [InlineData("SG")]
    [InlineData("S....../.#####./.#...#./.#..G#./.#...#./.#####./.......")]
    [InlineData(LongWall)]
    public void One_pass_takes_fewer_than_forty_entries_per_cell_of_distance_from_the_frontier(string map)
    {
        var graph = NavGrids.Graph(map);
        var start = NavGrids.Find(map, 'S')!.Value;
        var goal = NavGrids.Find(map, 'G')!.Value;
        var workspace = new AStarWorkspace();

        AStar.SearchPath2(graph, graph.Grid[start.x, start.y], graph.Grid[goal.x, goal.y], workspace, false);

        // The limit grows with the distance: for "SG" it is one cell, so at most BudgetPerDistance
        // - 1 entries may be taken. The lower bound of 1 shows that the search ran at all.
        Assert.InRange(workspace.Dequeued, 1, AStar.BudgetPerDistance * (int)AStar.Heuristic(start, goal) - 1);
    }

    [Fact]
    public void The_same_search_gives_the_same_path_after_other_searches_in_the_workspace()
    {
        var graph = NavGrids.Graph("......../..##..../..#..H../..#...../...L..#./........");
        var workspace = new AStarWorkspace();
        List<Vector2Int> Search(int sx, int sy, int gx, int gy)
        {
            AStar.SearchPath(graph, graph.Grid[sx, sy], graph.Grid[gx, gy], workspace);
            // Positions are copied out because the next search reuses the workspace and its path
            // list.
            return workspace.path.Select(static n => n.Position).ToList();
        }

        // Many routes from (0, 0) to (7, 5) are equally short, so state left by the two searches
        // in between could tip the choice to another one.
        var first = Search(0, 0, 7, 5);
        Search(7, 0, 0, 5);
        Search(4, 3, 5, 2);

        Assert.Equal(first, Search(0, 0, 7, 5));
    }

    [Fact]
    public void Static_blocks_are_exactly_the_wall_cells_inside_the_grid()
    {
        // Three of the walls lie just outside the 3 by 2 grid and must be skipped without an
        // error; only (1, 1) is inside.
        var graph = new GridGraph(3, 2) { Walls = [new(-1, 0), new(3, 1), new(0, 2), new(1, 1)] };
        // A stale mark on a cell that is not in Walls: the update has to clear old marks as well
        // as set new ones.
        graph.gridInfoMap[2, 0].staticBlockTag = true;

        graph.UpdateStaticBlock();

        var blocked = new List<Vector2Int>();
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 2; y++)
            {
                if (!graph.Passable(new Vector2Int(x, y))) blocked.Add(new Vector2Int(x, y));
            }
        }
        Assert.Equal([new Vector2Int(1, 1)], blocked);
        Assert.Null(graph.GetGridInfo(new Vector2Int(3, 0)));
    }

    [Fact]
    public void Neighbours_come_in_direction_order_split_by_whether_they_are_passable()
    {
        var graph = NavGrids.Graph("#../.../.#.");
        var centre = graph.Grid[1, 1];

        // The order is -x, +y, +x, -y. The wall at (1, 2) drops out here and is what
        // NotPassableFour returns below.
        Assert.Equal([new Vector2Int(0, 1), new Vector2Int(2, 1), new Vector2Int(1, 0)], graph.NeighboursFour(centre).Select(static n => n.Position));
        // The same turn with the diagonals between. (0, 2) and (2, 2) are listed although the wall
        // at (1, 2) lies between them, so a blocked side does not remove a diagonal.
        Assert.Equal([new Vector2Int(0, 1), new Vector2Int(0, 2), new Vector2Int(2, 2), new Vector2Int(2, 1), new Vector2Int(2, 0), new Vector2Int(1, 0)],
            graph.NeighboursEight(centre, new List<Node>()).Select(static n => n.Position));
        Assert.Equal([new Vector2Int(1, 2)], graph.NotPassableFour(centre, new List<Node>()).Select(static n => n.Position));
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 5)]
    [InlineData(0, 1, 101)]
    [InlineData(2, 3, 309)]
    public void A_cell_costs_one_plus_its_weighted_occupants(int light, int heavy, int cost)
    {
        // A light occupant adds 4 and a heavy one 100: two light and three heavy give 1 + 8 + 300
        // = 309.
        var graph = new GridGraph(1, 1);
        graph.gridInfoMap[0, 0].characterCount1 = light;
        graph.gridInfoMap[0, 0].characterCount2 = heavy;

        Assert.Equal(cost, graph.Cost(graph.Grid[0, 0]));
    }
}
