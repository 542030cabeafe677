/*
 * Checks what the navigation debug views send to the engine's overlay drawing. A test puts a view
 * component on a fresh scene object, feeds it a grid or lattice settings, calls DrawGizmos by hand
 * and reads the resulting boxes or lines back through Shapes. Each test first builds a
 * CharacterWorld, since Shapes reads the current engine host.
 */
using System.Numerics;
using AStar;
using Engine;
using Engine.Mathematics;

namespace Game.Tests.Characters.Navigation.Views;

public sealed class GridViewTests
{
    static DebugDrawingShapes Shapes => new(EngineHost.Current!.DebugDrawing);

    readonly record struct DebugDrawingShapes(Engine.Debug.DebugDrawing Drawing)
    {
        /// <summary>
        /// ToArray takes a snapshot, so a later draw does not change an array that a test already
        /// holds.
        /// </summary>
        public Engine.Debug.OverlayBox[] Boxes => Drawing.OverlayBoxes.ToArray();
        public Engine.Debug.OverlayLine[] Lines => Drawing.OverlayLines.ToArray();
    }

    [Fact]
    public void A_refresh_before_the_grid_loads_draws_nothing_and_a_later_one_lists_blocked_and_occupied_cells()
    {
        using var world = new CharacterWorld(mapX: 6, mapY: 5, gridSize: 2f, boundsMin: new Vector3(-4f, 0f, 10f));
        var view = new SceneObject("grid").AddComponent<RuntimeGridView>();
        view.OnRefresh();
        view.DrawGizmos();
        Assert.False(view.isLoadData);
        Assert.Empty(Shapes.Boxes);

        var service = new AstarMapMgr();
        GameLoop.AddChild(null, service);
        var grid = CharacterWorld.Grid(6, 5, 2f, new Vector3(-4f, 0f, 10f));
        // Wall (4, 0) and the heavy count on (1, 3) both end up in blocks, while the count with
        // tag 0 on (2, 2) must not. The enemy stands at x 3, z 13, which is cell (3, 1): (3 + 4) /
        // 2 = 3.5 and (13 - 10) / 2 = 1.5.
        grid.Walls.Add(new Vector2Int(4, 0));
        service.OnGridLoaded(grid);
        service.AddGridCharacterCount(new Vector2Int(1, 3), AstarMapMgr.HeavyGridTag);
        service.AddGridCharacterCount(new Vector2Int(2, 2), 0);
        world.Add<Enemy>(-4f + 2f * 3.5f, 10f + 2f * 1.5f);
        view.OnRefresh();
        view.DrawGizmos();

        Assert.Equal(new[] { new Vector2Int(1, 3), new Vector2Int(4, 0) }, view.blocks);
        Assert.Equal(new[] { new Vector2Int(3, 1) }, view.enemys);
        // Blocked cells are drawn before occupied ones, so boxes 0 and 1 are red and box 2 is
        // blue. Cell (1, 3) has its centre at x -1, z 17.
        var boxes = Shapes.Boxes;
        Assert.Equal(3, boxes.Length);
        Assert.Equal(new Vector3(-4f + 2f * 1.5f, 0f, 10f + 2f * 3.5f), boxes[0].Center);
        Assert.Equal(new Vector3(2f, 0.1f, 2f), boxes[0].Size);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), boxes[1].Color);
        Assert.Equal(new Color(0f, 0f, 1f, 0.5f), boxes[2].Color);
        // The test attached this service to the loop itself, so it also takes it out again.
        GameLoop.RemoveChild(null, service);
    }

    [Fact]
    public void The_asset_view_lists_the_assets_walls_once_given_one()
    {
        using var world = new CharacterWorld();
        var view = new SceneObject("grid").AddComponent<EditorGridView>();
        using var logs = new LogCapture();
        // A null asset is accepted with true but leaves the view unloaded, so the return value
        // does not tell whether data is present.
        Assert.True(view.SetMapData(null));
        Assert.False(view.isLoadData);

        var grid = CharacterWorld.Grid(3, 3, 1f, new Vector3(1f, 0f, 1f));
        grid.Walls.Add(new Vector2Int(2, 1));
        Assert.True(view.SetMapData(grid));
        view.DrawGizmos();

        Assert.True(logs.Contains(LogType.Log, "地图初始化完成"));
        Assert.Equal((3, 3), (view.mapX, view.mapY));
        Assert.Equal(new Vector3(3.5f, 0f, 2.5f), Assert.Single(Shapes.Boxes).Center);
    }

    /// <summary>
    /// Count is halved with integer division, so 10 and 11 both give 5. A count of 0 or 1 still
    /// draws two lines of zero length at the origin. The -1 in the last row marks that nothing is
    /// drawn; it is not a half count.
    /// </summary>
    [Theory]
    [InlineData(10, 5)]
    [InlineData(11, 5)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    [InlineData(-1, -1)]
    public void The_lattice_has_count_over_two_cells_each_way_around_the_origin(int count, int a)
    {
        using var world = new CharacterWorld();
        var grids = new SceneObject("lattice").AddComponent<DrawGrids>();
        grids.count = count;
        grids.gridWidth = 2f;
        grids.gridHeight = 3f;

        grids.DrawGizmos();

        var lines = Shapes.Lines;
        if (a < 0)
        {
            Assert.Empty(lines);
            return;
        }
        // With a = 5 there are 22 lines: indices 0 to 10 run along x, and index 11 starts the
        // group along z.
        Assert.Equal(2 * (2 * a + 1), lines.Length);
        Assert.Equal(new Vector3(-2f * a, 0f, -3f * a), lines[0].Start);
        Assert.Equal(new Vector3(2f * a, 0f, -3f * a), lines[0].End);
        Assert.Equal(new Vector3(-2f * a, 0f, 3f * a), lines[2 * a + 1].End);
        Assert.Equal(new Vector3(2f * a, 0f, 3f * a), lines[^1].End);
        Assert.All(lines, line => Assert.Equal(Color.Gray, line.Color));
    }
}
