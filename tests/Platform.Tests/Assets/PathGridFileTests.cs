/*
 * Covers the path grid file format and the baking of grids from scene JSON. The first tests feed
 * JSON to PathGridFile, check the expanded walls and waypoints, write the grid out again and try
 * refused input. The later ones pass a fixture scene to GridBake.Bake, or run GridBake.Run over a
 * temporary content folder to see when a saved grid counts as current. WallRows turns a grid into
 * text rows, so expected maps can be read in the assertions, with row 0 first.
 */
using System.Numerics;
using System.Text;
using ContentBuilder;
using Engine.Mathematics;
using Platform.Assets;

namespace Platform.Tests.Assets;

public sealed class PathGridFileTests : IDisposable
{
    const string Location = "GameRes/SceneData/Test_grid";

    readonly string _content = Path.Combine(Path.GetTempPath(), "velmora-tests", "grid-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Each test case gets its own content folder, named by a new GUID, with the scenes folder
    /// already in it; the build test writes its scene there without creating it.
    /// </summary>
    public PathGridFileTests() => Directory.CreateDirectory(Path.Combine(_content, GridBake.ScenesFolder));

    public void Dispose() => Directory.Delete(_content, true);

    static AStarMapDataSO Read(string json) => PathGridFile.Read(Encoding.UTF8.GetBytes(json), Location);

    /// <summary>Rows of the grid from y = 0 up: '#' for a wall cell.</summary>
    static string[] WallRows(AStarMapDataSO grid)
    {
        var rows = new StringBuilder[grid.MapY];
        for (int y = 0; y < grid.MapY; y++) rows[y] = new StringBuilder(new string('.', grid.MapX));
        // Rows are indexed by y first and then x. A wall outside the map would throw here, so this
        // also catches cells that the reader should have dropped.
        foreach (var wall in grid.Walls) rows[wall.y][wall.x] = '#';
        return rows.Select(static r => r.ToString()).ToArray();
    }

    /// <summary>
    /// Takes the last match because a cell can be listed more than once and the later record
    /// counts. It throws if the cell has no record.
    /// </summary>
    static Vector3 WaypointOf(AStarMapDataSO grid, int x, int y) => grid.PosDatas.Last(p => p.NodeIndex == new Vector2Int(x, y)).WorldPos;

    [Fact]
    public void Loading_expands_the_runs_and_gives_every_cell_a_waypoint_dropping_cells_outside_and_keeping_the_last_record()
    {
        var grid = Read("""
            { "Version": 1, "boundsMin": [-2, 0.5, -1], "GridSize": 2, "MapX": 3, "MapY": 2,
              "Walls": [[1, 0, 1], [0, 2, 9], [5, 0, 0], [0, -3, -1]],
              "PosDatas": [[1, 0, 9, 9, 9], [1, 0, 1, 2, 3], [7, 7, 0, 0, 0]] }
            """);

        Assert.Equal((new Vector3(-2, 0.5f, -1), 2f, 3, 2), (grid.boundsMin, grid.GridSize, grid.MapX, grid.MapY));
        // A wall run is [y, first x, last x] with both ends included. [1, 0, 1] fills x 0 and 1 of
        // row 1, and [0, 2, 9] is cut to x 2 of row 0. [5, 0, 0] lies on a missing row and [0, -3,
        // -1] left of the map, so both vanish.
        Assert.Equal(["..#", "##."], WallRows(grid));
        // 3 x 2 cells give six distinct waypoints, although the file names only one cell inside
        // the map.
        Assert.Equal(6, grid.PosDatas.Select(static p => p.NodeIndex).Distinct().Count());
        Assert.Equal(new Vector3(1, 2, 3), WaypointOf(grid, 1, 0));
        // No record names this cell, so it gets its centre at the height of boundsMin: x = -2 +
        // 2.5 * 2 = 3 and z = -1 + 1.5 * 2 = 2.
        Assert.Equal(new Vector3(3, 0.5f, 2), WaypointOf(grid, 2, 1));
    }

    [Fact]
    public void A_written_grid_reads_back_the_same_and_writes_the_same_bytes_again()
    {
        // The recorded waypoint sits at the centre of cell (3, 7), as -15 + 3.5 = -11.5 and -25 +
        // 7.5 = -17.5. Only its height of 0.4 differs from the default, so writing must not drop
        // it as a plain centre.
        var grid = Read("""
            { "Version": 1, "boundsMin": [-15, 0, -25], "GridSize": 1, "MapX": 30, "MapY": 50,
              "Walls": [[20, 10, 14], [21, 10, 10]], "PosDatas": [[3, 7, -11.5, 0.4, -17.5]] }
            """);

        var bytes = PathGridFile.Write(grid);
        var again = PathGridFile.Read(bytes, Location);

        Assert.Equal(WallRows(grid), WallRows(again));
        Assert.Equal(grid.PosDatas, again.PosDatas);
        // Writing the reread grid must give identical bytes, since the build test below compares
        // saved grids with a new bake.
        Assert.Equal(bytes, PathGridFile.Write(again));
    }

    /// <summary>
    /// Each row spoils one field. Among them are numbers too large for a float, a wall run that
    /// ends before it starts (3 to 2) and a waypoint record with four numbers instead of five.
    /// </summary>
    [Theory]
    [InlineData("\"Version\": 2", "Version")]
    [InlineData("\"GridSize\": 0.01", "GridSize")]
    [InlineData("\"GridSize\": 100.5", "GridSize")]
    [InlineData("\"GridSize\": 1e999", "GridSize")]
    [InlineData("\"boundsMin\": [1e39, 0, 0]", "boundsMin")]
    [InlineData("\"MapX\": 0", "MapX")]
    [InlineData("\"MapX\": 2049", "MapX")]
    [InlineData("\"MapY\": 0", "MapY")]
    [InlineData("\"Walls\": [[0, 3, 2]]", "Walls[0]")]
    [InlineData("\"PosDatas\": [[0, 0, 1, 2]]", "PosDatas[0]")]
    public void A_grid_outside_the_format_is_refused_naming_location_and_field(string change, string field)
    {
        var values = new Dictionary<string, string>
        {
            ["Version"] = "1", ["boundsMin"] = "[0, 0, 0]", ["GridSize"] = "1", ["MapX"] = "4", ["MapY"] = "4", ["Walls"] = "[]", ["PosDatas"] = "[]",
        };
        int colon = change.IndexOf(':');
        // Splits the change into name and value and overwrites that entry of an otherwise valid
        // grid. For "Version": 2 the colon is at index 9, so the slice 1..8 is the name without
        // its quotes.
        values[change[1..(colon - 1)]] = change[(colon + 1)..].Trim();
        var json = "{" + string.Join(", ", values.Select(static p => "\"" + p.Key + "\": " + p.Value)) + "}";

        var error = Assert.Throws<InvalidDataException>(() => Read(json));

        // The space after the field makes the match cover the whole name, so an error on a longer
        // name can't pass by accident.
        Assert.StartsWith(Location + ": " + field + " ", error.Message);
    }

    /// <summary>
    /// The names are lone surrogate escapes, which JSON syntax allows but which can't become valid
    /// text. One comes first and one last, so the reader has to refuse them wherever they stand.
    /// </summary>
    [Theory]
    [InlineData("{\"\\uDFAA\": 1, \"Version\": 1, \"boundsMin\": [0, 0, 0], \"GridSize\": 1, \"MapX\": 4, \"MapY\": 4}")]
    [InlineData("{\"Version\": 1, \"boundsMin\": [0, 0, 0], \"GridSize\": 1, \"MapX\": 4, \"MapY\": 4, \"\\uD800\": []}")]
    public void A_name_the_text_cannot_give_is_refused_naming_the_location(string json)
    {
        var error = Assert.Throws<InvalidDataException>(() => Read(json));

        Assert.StartsWith(Location + ": not a valid path grid: ", error.Message);
    }

    /// <summary>
    /// Ground spans x -4 to 2 and z -2 to 2 with its top at 0; Step adds one cell at x 3 to 4, z -2
    /// to -1, with its top at 0.5. Box fields appear in both letter cases on purpose, and the
    /// colliders that must not block stand on cells that would otherwise be free, so a wrongly
    /// counted one shows up in the map.
    /// </summary>
    const string FixtureScene = """
        {"objects": [
          {"name": "Ground", "layer": "Ground", "position": [-1, -0.5, 0], "scale": [6, 1, 4], "components": [{"type": "BoxCollider"}]},
          {"name": "Step", "layer": "Ground", "position": [3.5, 0, -1.5], "components": [{"type": "BoxCollider"}]},
          {"name": "A", "layer": "Wall", "components": [{"type": "BoxCollider", "fields": {"center": [-3.5, 1, 1.5], "size": [1, 2, 1]}}]},
          {"name": "B", "layer": "Wall", "components": [{"type": "BoxCollider", "fields": {"Center": [-1.5, 1, -1.5], "Size": [1, 2, 1]}}]},
          {"name": "Trigger", "layer": "Wall", "position": [-2.5, 1, -0.5], "components": [{"type": "BoxCollider", "fields": {"isTrigger": true}}]},
          {"name": "Trigger2", "layer": "Wall", "position": [-2.5, 1, 0.5], "components": [{"type": "BoxCollider", "fields": {"IsTrigger": true}}]},
          {"name": "Off", "layer": "Wall", "position": [-0.5, 1, -0.5], "components": [{"type": "BoxCollider", "enabled": false}]},
          {"name": "Hidden", "active": false, "children": [
            {"name": "Under", "layer": "Wall", "position": [-0.5, 1, 0.5], "components": [{"type": "BoxCollider"}]}]},
          {"name": "Door", "layer": "DynamicBlock", "position": [0.5, 1, -0.5], "components": [{"type": "BoxCollider"}]},
          {"name": "Post", "position": [1.5, 0, 0], "rotation": [0, 45, 0], "children": [
            {"name": "Turned", "layer": "Wall", "position": [0, 1, 0], "scale": [0.25, 2, 0.25], "components": [{"type": "BoxCollider"}]}]},
          {"name": "Edge", "layer": "AirWall", "position": [0.5, 1, 1.5], "scale": [1, 2, 1], "components": [{"type": "BoxCollider"}]},
          {"name": "Camera", "components": [{"type": "Camera"}]}
        ]}
        """;

    [Fact]
    public void The_bake_spans_the_ground_walls_what_blocks_or_lacks_ground_and_lifts_waypoints_on_raised_ground()
    {
        var grid = GridBake.Bake(Encoding.UTF8.GetBytes(FixtureScene), "Scenes/Test.json");

        Assert.NotNull(grid);
        // Ground and Step together reach from x -4 to 4 and z -2 to 2, which at a cell size of 1
        // gives 8 x 4 cells.
        Assert.Equal((new Vector3(-4, 0, -2), 1f, 8, 4), (grid.boundsMin, grid.GridSize, grid.MapX, grid.MapY));
        // Triggers, disabled and inactive colliders and dynamic blocks do not block; the turned post reaches both its cells.
        Assert.Equal(["..#...#.", ".....###", ".....###", "#...#.##"], WallRows(grid));
        // Columns 6 and 7 are walls for lack of ground, except cell (7, 0), which Step covers. It
        // is the one open cell above the base height, so it alone gets a record, at its centre and
        // raised to 0.5.
        Assert.Equal([new AStarMapDataSO.PosData(new Vector2Int(7, 0), new Vector3(3.5f, 0.5f, -1.5f))], grid.PosDatas);
    }

    /// <summary>
    /// A trigger does not count as ground, so nothing is left to span and the bake returns null
    /// instead of an empty grid.
    /// </summary>
    [Fact]
    public void A_scene_without_solid_ground_has_no_grid()
    {
        var scene = """{"objects": [{"name": "Ground", "layer": "Ground", "components": [{"type": "BoxCollider", "fields": {"isTrigger": true}}]}]}""";

        Assert.Null(GridBake.Bake(Encoding.UTF8.GetBytes(scene), "Scenes/Test.json"));
    }

    [Fact]
    public void A_plain_build_refuses_a_missing_or_stale_grid_and_baking_makes_it_current()
    {
        File.WriteAllText(Path.Combine(_content, "Scenes", "Test.json"), FixtureScene);
        var gridPath = Path.Combine(_content, "SceneData", "Test_grid.json");
        const string message = "SceneData/Test_grid.json is out of date with Scenes/Test.json: run the content builder with --bake-grids";

        Assert.Equal(message, Assert.Throws<BuildException>(() => GridBake.Run(_content, false, null)).Message);
        Assert.False(File.Exists(gridPath));

        GridBake.Run(_content, true, null);
        var baked = File.ReadAllBytes(gridPath);
        // A plain run only compares. It passes here because the grid was just baked from the same
        // scene; the calls before and after must throw.
        GridBake.Run(_content, false, null);

        // Moves wall A one cell to the right, from column 0 to column 1, so the saved grid no
        // longer matches what the scene would bake to.
        File.WriteAllText(Path.Combine(_content, "Scenes", "Test.json"), FixtureScene.Replace("[-3.5, 1, 1.5]", "[-2.5, 1, 1.5]"));
        Assert.Equal(message, Assert.Throws<BuildException>(() => GridBake.Run(_content, false, null)).Message);
        // The refused run must leave the old file as it was, so only an explicit bake changes
        // checked content.
        Assert.Equal(baked, File.ReadAllBytes(gridPath));
    }
}
