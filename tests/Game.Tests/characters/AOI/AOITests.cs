/*
 * Exercises the character grid: which cell lists a character, how ring walks visit cells, and the
 * counts kept beside them. A test builds a small world, adds characters, moves them by writing
 * Position, then makes the AOI component catch up through UpdateAOI or UpdateLogic before reading
 * the grid. The nearest-enemy record is static on AOIGrid, so it outlives a single grid and is
 * checked for resets as well. Occupancy counts live in the path grid's cells and need that grid to
 * be loaded.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Game.Tests.Characters.AOI;

public sealed class AOITests
{
    /// <summary>Records the cell of every character it visits.</summary>
    sealed class CellRecorder(AOIMgr aoi) : ICharacterCallback
    {
        public readonly List<Vector2Int> Cells = new();

        /// <summary>
        /// The cell is worked out from the character's position, and returning true lets the walk
        /// carry on to the cells that follow.
        /// </summary>
        public bool CharacterCallBack(ICharacter ch)
        {
            Cells.Add(aoi.WorldPosToGridPos(ch.Position));
            return true;
        }

        public void Clear() => Cells.Clear();
    }

    /// <summary>One marker in the middle of every cell of the grid.</summary>
    static void FillCells(CharacterWorld world)
    {
        // Adding a half hits the middle only with cells one unit wide and the origin at zero, so
        // the callers use worlds made without a cell size or origin.
        for (int x = 0; x < world.Aoi.mapX; x++)
        {
            for (int y = 0; y < world.Aoi.mapY; y++) world.Add<Enemy>(x + 0.5f, y + 0.5f);
        }
    }

    [Fact]
    public void The_grid_counts_the_characters_its_cells_list_through_moves_off_the_grid_and_removal()
    {
        using var world = new CharacterWorld();
        var walker = world.Add<Enemy>(1f, 1f);
        world.Add<Player>(2f, 2f);
        // This enemy lies off the grid, so the count is 2 although three characters exist.
        world.Add<Enemy>(20f, 20f);
        Assert.Equal(2, world.Aoi.ListedCount);

        walker.Position = new Vector3(3f, 0f, 3f);
        // Writing Position does not relist a character by itself; the component has to update
        // first.
        walker.GetChild<AOIComponent>()!.UpdateAOI();
        Assert.Equal(2, world.Aoi.ListedCount);
        walker.Position = new Vector3(-5f, 0f, 3f);
        walker.GetChild<AOIComponent>()!.UpdateAOI();
        Assert.Equal(1, world.Aoi.ListedCount);
        // The walker comes back onto the grid before it is destroyed, so the removal itself takes
        // the count from 2 to 1, leaving the player.
        walker.Position = new Vector3(4f, 0f, 3f);
        walker.GetChild<AOIComponent>()!.UpdateAOI();
        world.Mgr.DestroyCharacter(walker);
        Assert.Equal(1, world.Aoi.ListedCount);
    }

    [Fact]
    public void A_walk_visits_the_centre_then_each_ring_bottom_and_top_by_column_then_left_and_right_by_row()
    {
        using var world = new CharacterWorld();
        FillCells(world);
        var recorder = new CellRecorder(world.Aoi);

        world.Aoi.ForEachGrid(new Vector2Int(5, 5), 3, recorder);

        // Thirteen entries cover the centre, the full first ring of eight and the first four of
        // the second. Corners belong to the column pass, so the row pass of ring one adds only (4,
        // 5) and (6, 5).
        Assert.Equal(new Vector2Int[]
        {
            new(5, 5),
            new(4, 4), new(4, 6), new(5, 4), new(5, 6), new(6, 4), new(6, 6), new(4, 5), new(6, 5),
            new(3, 3), new(3, 7), new(4, 3), new(4, 7),
        }, recorder.Cells.Take(13));
        // Three rings around the centre make a square of 7 by 7 cells, 49 in all.
        Assert.Equal(49, recorder.Cells.Distinct().Count());
        Assert.All(recorder.Cells, c => Assert.True(Math.Abs(c.x - 5) <= 3 && Math.Abs(c.y - 5) <= 3));
    }

    /// <summary>
    /// A side of 7, 5 or 1 cells means 3, 2 or 0 rings around the centre. At -2 the summed reach
    /// rounds up to no ring at all, and the centre cell is still visited.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 7)]
    [InlineData(0f, 5)]
    [InlineData(-2f, 1)]
    public void A_world_walk_adds_the_largest_radius_and_rounds_the_rings_up(float radius, int side)
    {
        using var world = new CharacterWorld();
        FillCells(world);
        var recorder = new CellRecorder(world.Aoi);

        world.Aoi.ForEachGridByWorldPos(new Vector3(5.5f, 0f, 5.5f), CharacterSearcher.MaxCharacterRadius + radius, recorder);

        Assert.Equal(side * side, recorder.Cells.Count);
    }

    /// <summary>
    /// The grid is 10 by 3, so the length is cut to 10 rings. From (-3, 0) they reach column 7,
    /// which gives 8 columns of 3 rows, 24 cells; from (-20, -20) they end at -10 and touch
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, int.MaxValue, 30)]
    [InlineData(9, 2, 50, 30)]
    [InlineData(-3, 0, 40, 24)]
    [InlineData(-20, -20, 40, 0)]
    public void A_walk_goes_at_most_as_many_rings_as_the_grid_is_long_and_visits_each_cell_once(int x, int y, int length, int cells)
    {
        using var world = new CharacterWorld(10, 3);
        FillCells(world);
        var recorder = new CellRecorder(world.Aoi);

        world.Aoi.ForEachGrid(new Vector2Int(x, y), length, recorder);

        Assert.Equal(cells, recorder.Cells.Distinct().Count());
        // Total and distinct counts agree only if no cell was visited twice.
        Assert.Equal(cells, recorder.Cells.Count);
    }

    /// <summary>
    /// -0.1 must not be truncated into cell 0, and 10 is already outside because the upper edge is
    /// exclusive. NaN and infinity must be refused before they become a cell index.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 5f)]
    [InlineData(10f, 5f)]
    [InlineData(float.NaN, 5f)]
    [InlineData(5f, float.PositiveInfinity)]
    public void A_character_off_the_grid_is_listed_in_no_cell(float x, float z)
    {
        using var world = new CharacterWorld();
        var enemy = world.Add<Enemy>(x, z);
        var component = enemy.GetChild<AOIComponent>()!;

        Assert.Null(component.mLastAOIGrid);
        Assert.Null(world.Aoi.GetAOIGridByWorldPos(enemy.Position));
        Assert.Equal(0, AOIGrid.GetNearestEnemyID());
    }

    [Fact]
    public void Cells_answer_their_lower_corner_and_the_walk_follows_moves_every_tenth_of_a_second()
    {
        // With cells of 2 and the origin at (-4, 1, -4), cell (3, 2) has its corner at -4 + 3 * 2
        // = 2 and -4 + 2 * 2 = 0, and its height is the origin's.
        using var world = new CharacterWorld(10, 10, 2f, new Vector3(-4f, 1f, -4f));
        var enemy = world.Add<Enemy>(-3f, -3f);
        var component = enemy.GetChild<AOIComponent>()!;
        Assert.Equal(new Vector3(2f, 1f, 0f), world.Aoi.GridPosToWorldPos(new Vector2Int(3, 2)));
        Assert.Same(world.Aoi.GetAOIGrid(new Vector2Int(0, 0)), component.mLastAOIGrid);

        enemy.Position = new Vector3(2.5f, 0f, 0.5f);
        // Half the interval has passed, so the old cell still lists the enemy; the second 0.05
        // completes the tenth and moves it to (3, 2).
        component.UpdateLogic(0.05f);
        Assert.Same(world.Aoi.GetAOIGrid(new Vector2Int(0, 0)), component.mLastAOIGrid);
        component.UpdateLogic(0.05f);

        Assert.Same(world.Aoi.GetAOIGrid(new Vector2Int(3, 2)), component.mLastAOIGrid);
        Assert.Empty(world.Aoi.GetAOIGrid(new Vector2Int(0, 0))!.characterList);
        Assert.Equal(new ICharacter[] { enemy }, world.Aoi.GetAOIGrid(new Vector2Int(3, 2))!.characterList);
        world.Mgr.DestroyCharacter(enemy);
        Assert.Empty(world.Aoi.GetAOIGrid(new Vector2Int(3, 2))!.characterList);
    }

    [Fact]
    public void The_nearest_enemy_record_follows_cell_entries_and_resets_when_the_tracked_enemy_leaves()
    {
        using var world = new CharacterWorld();
        var first = world.Add<Enemy>(2f, 5.5f);
        Assert.Equal(first.NodeID, AOIGrid.GetNearestEnemyID());
        var second = world.Add<Enemy>(4f, 3.5f);
        Assert.Equal(second.NodeID, AOIGrid.GetNearestEnemyID());
        // The player has the lowest z of all, yet the record takes enemies only.
        world.Add<Player>(6f, 0.5f);
        Assert.Equal(second.NodeID, AOIGrid.GetNearestEnemyID());

        first.Position = new Vector3(3f, 0f, 4.5f);
        first.GetChild<AOIComponent>()!.UpdateAOI();
        Assert.Equal(second.NodeID, AOIGrid.GetNearestEnemyID());
        Assert.Equal(3.5f, AOIGrid.NearestEnemyZ);

        // The tracked enemy keeps the record with its new z of 8.5, although the first one now
        // stands at 4.5: a move refreshes the record and does not search for a nearer enemy.
        second.Position = new Vector3(4f, 0f, 8.5f);
        second.GetChild<AOIComponent>()!.UpdateAOI();
        Assert.Equal(second.NodeID, AOIGrid.GetNearestEnemyID());
        Assert.Equal(8.5f, AOIGrid.NearestEnemyZ);

        // Removing the tracked enemy sets the record to 0 rather than handing it to the first
        // enemy, which is still on the grid.
        world.Mgr.DestroyCharacter(second);
        Assert.Equal(0, AOIGrid.GetNearestEnemyID());

        var next = new AOIMgr();
        // A leftover id is planted to show that adding a manager to the loop clears the static
        // record, even before that manager has a grid.
        AOIGrid.NearestEnemyID = first.NodeID;
        GameLoop.AddChild(null, next);
        Assert.Equal(0, AOIGrid.GetNearestEnemyID());
        Assert.False(next.IsInited);
        GameLoop.RemoveChild(null, next);
    }

    [Fact]
    public void Occupancy_counts_follow_each_character_on_its_tag_and_leave_with_it()
    {
        using var world = new CharacterWorld(pathGrid: true);
        var info = world.PathGrid!.AStartMap!;
        var enemy = world.Add<Enemy>(2.5f, 2.5f);
        var follower = world.Add<Follower>(2.5f, 2.5f);
        var player = world.Add<Player>(2.5f, 2.5f);
        // The heavy tag puts the follower in characterCount2, while the enemy's default tag counts
        // in characterCount1. The player has counting switched off, so three characters in one
        // cell give (1, 1).
        follower.GetChild<AOIComponent>()!.EnableUpdateAStarGrid(true, AstarMapMgr.HeavyGridTag);
        player.GetChild<AOIComponent>()!.EnableUpdateAStarGrid(false, 0);
        foreach (var c in new ICharacter[] { enemy, follower, player }) c.GetChild<AOIComponent>()!.UpdateLogic(0.1f);

        var cell = info.GetGridInfo(new Vector2Int(2, 2))!;
        Assert.Equal((1, 1), (cell.characterCount1, cell.characterCount2));

        enemy.Position = new Vector3(7.5f, 0f, 2.5f);
        enemy.GetChild<AOIComponent>()!.UpdateLogic(0.1f);
        Assert.Equal((0, 1), (cell.characterCount1, cell.characterCount2));
        Assert.Equal(1, info.GetGridInfo(new Vector2Int(7, 2))!.characterCount1);

        world.Mgr.DestroyCharacter(enemy);
        world.Mgr.DestroyCharacter(follower);
        Assert.Equal((0, 0), (cell.characterCount1, cell.characterCount2));
        Assert.Equal(0, info.GetGridInfo(new Vector2Int(7, 2))!.characterCount1);
    }

    [Fact]
    public void No_occupancy_is_counted_before_the_path_grid_has_loaded()
    {
        using var world = new CharacterWorld();
        // The manager joins the loop but is never given a grid, so the component finds no path
        // cell to count in; its AOI cell is listed all the same.
        AstarMapMgr.SearchOnRequestStep = true;
        var pathGrid = new AstarMapMgr();
        GameLoop.AddChild(null, pathGrid);
        var enemy = world.Add<Enemy>(2.5f, 2.5f);
        var component = enemy.GetChild<AOIComponent>()!;

        component.UpdateLogic(0.1f);

        Assert.Equal(AOIComponent.InvalidGridPos, component.mLastAStarGrid);
        Assert.NotNull(component.mLastAOIGrid);
        GameLoop.RemoveChild(null, pathGrid);
    }
}
