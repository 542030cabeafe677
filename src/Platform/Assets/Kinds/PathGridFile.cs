/*
 * Converts a path grid between its compact JSON file and the full AStarMapDataSO. Reading goes
 * from Read to ReadGrid, which checks version, cell size and map dimensions first, since ReadWalls
 * and ReadPositions allocate and clip by those dimensions. Write goes the other way: it gathers
 * walls and waypoints into per-cell arrays, then prints only what reading can't recompute. Both
 * directions rely on grid.CellCentre giving the same point for a cell, because a waypoint equal to
 * it is left out of the file and filled in again on reading.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine.Mathematics;

namespace Platform.Assets;

/// <summary>
/// The stored form of a path grid:
/// {"Version": 1, "boundsMin": [x, y, z], "GridSize": s, "MapX": w, "MapY": h, "Walls": [[y, x0, x1], ...],
/// "PosDatas": [[x, y, wx, wy, wz], ...]}. Walls are runs of blocked cells on one row (x0 to x1 inclusive);
/// PosDatas list only the cells whose waypoint is not their centre.
/// </summary>
public static class PathGridFile
{
    /// <summary>
    /// Write stamps this number and ReadGrid accepts no other, so raising it makes files stored
    /// under the old number unreadable.
    /// </summary>
    public const int Version = 1;
    public const float MinGridSize = 0.05f;
    public const float MaxGridSize = 100f;
    /// <summary>
    /// Limit for each side, not for the total. The largest grid has 2048 * 2048 = 4194304 cells, so
    /// the index arithmetic in ReadPositions stays well within int.
    /// </summary>
    public const int MaxCells = 2048;

    /// <summary>
    /// Reads a stored grid into its full form: every wall cell listed, every cell with a waypoint (its centre unless
    /// listed). Cells outside the grid are dropped and a later waypoint of a cell wins. Throws
    /// <see cref="InvalidDataException"/> naming location and field for a grid it refuses.
    /// </summary>
    public static AStarMapDataSO Read(ReadOnlySpan<byte> bytes, string location)
    {
        // The JSON parser refuses a byte-order mark, so one left by a text editor is cut off
        // first.
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes.ToArray());
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(location + ": not a valid path grid: " + e.Message);
        }
        using (document)
        {
            // The InvalidDataException made by Fail isn't in the filter below, so it passes
            // through with its field name intact; only the JSON library's own exceptions are
            // rewrapped.
            try
            {
                return ReadGrid(document.RootElement, location);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException)
            {
                // A name or text the document cannot give (a lone surrogate escape), a number out of range.
                throw new InvalidDataException(location + ": not a valid path grid: " + e.Message);
            }
        }
    }

    static AStarMapDataSO ReadGrid(JsonElement root, string location)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Fail(location, "the grid", "must be a JSON object");
        // Checked before the other members, so a file of another version is reported as that and
        // not as having a missing or bad field.
        int version = ReadInt(Field(root, "Version", location), location, "Version");
        if (version != Version) throw Fail(location, "Version", version.ToString(CultureInfo.InvariantCulture) + " is not " + Version.ToString(CultureInfo.InvariantCulture));
        var grid = new AStarMapDataSO
        {
            boundsMin = ReadVector(Field(root, "boundsMin", location), location, "boundsMin"),
            GridSize = ReadFloat(Field(root, "GridSize", location), location, "GridSize"),
            MapX = ReadInt(Field(root, "MapX", location), location, "MapX"),
            MapY = ReadInt(Field(root, "MapY", location), location, "MapY"),
        };
        // A stored 0.05 narrows to the same float as MinGridSize, so the lower bound itself is
        // accepted. Written as a negated range, the test would also refuse NaN.
        if (!(grid.GridSize >= MinGridSize && grid.GridSize <= MaxGridSize)) throw Fail(location, "GridSize", Text(grid.GridSize) + " is outside [0.05, 100]");
        if (grid.MapX < 1 || grid.MapX > MaxCells) throw Fail(location, "MapX", grid.MapX.ToString(CultureInfo.InvariantCulture) + " is outside 1..2048");
        if (grid.MapY < 1 || grid.MapY > MaxCells) throw Fail(location, "MapY", grid.MapY.ToString(CultureInfo.InvariantCulture) + " is outside 1..2048");
        // A missing Walls member means no walls, while a present one that isn't an array, null
        // included, is refused.
        if (root.TryGetProperty("Walls", out var walls)) ReadWalls(walls, grid, location);
        // A default element has the kind Undefined, which tells ReadPositions that the member is
        // missing. The call is still needed then, because it gives each cell its centre.
        ReadPositions(root.TryGetProperty("PosDatas", out var positions) ? positions : default, grid, location);
        return grid;
    }

    static void ReadWalls(JsonElement walls, AStarMapDataSO grid, string location)
    {
        if (walls.ValueKind != JsonValueKind.Array) throw Fail(location, "Walls", "must be an array of [y, x0, x1]");
        int index = 0;
        foreach (var run in walls.EnumerateArray())
        {
            string field = "Walls[" + index.ToString(CultureInfo.InvariantCulture) + "]";
            if (run.ValueKind != JsonValueKind.Array || run.GetArrayLength() != 3) throw Fail(location, field, "must be [y, x0, x1]");
            int y = ReadInt(run[0], location, field);
            int x0 = ReadInt(run[1], location, field);
            int x1 = ReadInt(run[2], location, field);
            // Comes before the row test, so a reversed run is refused even on a row that would be
            // dropped.
            if (x0 > x1) throw Fail(location, field, "x0 " + x0.ToString(CultureInfo.InvariantCulture) + " is above x1 " + x1.ToString(CultureInfo.InvariantCulture));
            if (y >= 0 && y < grid.MapY)
            {
                // Clipping the ends first bounds the loop by the grid's width, however long the
                // stored run is. With MapX 10, a run from -3 to 4 adds cells 0 to 4, 8 to 500 adds
                // 8 and 9, and 12 to 15 adds none.
                for (int x = Math.Max(0, x0); x <= Math.Min(x1, grid.MapX - 1); x++) grid.Walls.Add(new Vector2Int(x, y));
            }
            index++;
        }
    }

    /// <summary>
    /// Starts with each cell at its centre, overwrites the listed ones, then copies the result to
    /// grid.PosDatas. MapX and MapY must already be checked, as they set the array size.
    /// </summary>
    static void ReadPositions(JsonElement positions, AStarMapDataSO grid, string location)
    {
        // Indexed x * MapY + y, column by column, unlike the row-by-row arrays in Write. With MapY
        // 4, cell (2, 3) is at 11.
        var points = new Vector3[grid.MapX * grid.MapY];
        for (int x = 0; x < grid.MapX; x++)
        {
            for (int y = 0; y < grid.MapY; y++) points[x * grid.MapY + y] = grid.CellCentre(x, y);
        }
        if (positions.ValueKind != JsonValueKind.Undefined)
        {
            if (positions.ValueKind != JsonValueKind.Array) throw Fail(location, "PosDatas", "must be an array of [x, y, wx, wy, wz]");
            int index = 0;
            foreach (var record in positions.EnumerateArray())
            {
                string field = "PosDatas[" + index.ToString(CultureInfo.InvariantCulture) + "]";
                if (record.ValueKind != JsonValueKind.Array || record.GetArrayLength() != 5) throw Fail(location, field, "must be [x, y, wx, wy, wz]");
                var cell = new Vector2Int(ReadInt(record[0], location, field), ReadInt(record[1], location, field));
                var point = new Vector3(ReadFloat(record[2], location, field), ReadFloat(record[3], location, field), ReadFloat(record[4], location, field));
                // Without the bounds test a stray cell could overwrite another: with MapY 4, (0,
                // 5) gives index 5, which belongs to cell (1, 1).
                if (grid.Contains(cell)) points[cell.x * grid.MapY + cell.y] = point;
                index++;
            }
        }
        // One record follows for each cell, so the list is sized once and needn't regrow while it
        // fills.
        grid.PosDatas.Capacity = points.Length;
        for (int x = 0; x < grid.MapX; x++)
        {
            // Records are added with x outside and y inside, in the order of the points array.
            for (int y = 0; y < grid.MapY; y++) grid.PosDatas.Add(new AStarMapDataSO.PosData(new Vector2Int(x, y), points[x * grid.MapY + y]));
        }
    }

    /// <summary>
    /// The stored form of a grid: wall cells inside the grid as row runs, and the waypoints that are not their cell's
    /// centre (the last record of a cell wins), both row by row. The same grid always gives the same bytes.
    /// </summary>
    public static byte[] Write(AStarMapDataSO grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        int w = grid.MapX, h = grid.MapY;
        // Flags by cell remove duplicates and the order of grid.Walls, so neither affects the
        // output.
        var blocked = new bool[w * h];
        foreach (var cell in grid.Walls)
        {
            if (grid.Contains(cell)) blocked[cell.y * w + cell.x] = true;
        }
        // Null marks a cell without a record, which a plain Vector3 couldn't tell from a waypoint
        // at the origin.
        var points = new Vector3?[w * h];
        foreach (var record in grid.PosDatas)
        {
            if (grid.Contains(record.NodeIndex)) points[record.NodeIndex.y * w + record.NodeIndex.x] = record.WorldPos;
        }

        var text = new StringBuilder();
        text.Append("{\n  \"Version\": ").Append(Version.ToString(CultureInfo.InvariantCulture));
        text.Append(",\n  \"boundsMin\": [").Append(Text(grid.boundsMin.X)).Append(", ").Append(Text(grid.boundsMin.Y)).Append(", ").Append(Text(grid.boundsMin.Z)).Append(']');
        text.Append(",\n  \"GridSize\": ").Append(Text(grid.GridSize));
        text.Append(",\n  \"MapX\": ").Append(w.ToString(CultureInfo.InvariantCulture));
        text.Append(",\n  \"MapY\": ").Append(h.ToString(CultureInfo.InvariantCulture));
        text.Append(",\n  \"Walls\": [");
        // Tells whether a separating comma is due, and after the loop whether the closing bracket
        // gets its own line; an empty list prints as [].
        bool first = true;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                if (!blocked[y * w + x]) continue;
                // The inner loop moves x to the last blocked cell of the run, and the outer loop
                // goes on after it. With cells 2, 3 and 4 blocked on row 1, this prints [1, 2, 4].
                int x0 = x;
                while (x + 1 < w && blocked[y * w + x + 1]) x++;
                text.Append(first ? "\n    [" : ",\n    [").Append(Int(y)).Append(", ").Append(Int(x0)).Append(", ").Append(Int(x)).Append(']');
                first = false;
            }
        }
        text.Append(first ? "]" : "\n  ]").Append(",\n  \"PosDatas\": [");
        first = true;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // The comparison is exact, with no tolerance: a waypoint even slightly off the
                // centre is stored. Cells without a record are skipped too, and come back from
                // Read with their centre.
                if (points[y * w + x] is not { } p || p == grid.CellCentre(x, y)) continue;
                text.Append(first ? "\n    [" : ",\n    [").Append(Int(x)).Append(", ").Append(Int(y)).Append(", ")
                    .Append(Text(p.X)).Append(", ").Append(Text(p.Y)).Append(", ").Append(Text(p.Z)).Append(']');
                first = false;
            }
        }
        text.Append(first ? "]" : "\n  ]").Append("\n}\n");
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    static JsonElement Field(JsonElement root, string name, string location) =>
        root.TryGetProperty(name, out var value) ? value : throw Fail(location, name, "is missing");

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on anything but a number. It returns
    /// false for fractions and for values beyond int, such as 3.5 or 2147483648, which are refused
    /// here.
    /// </summary>
    static int ReadInt(JsonElement value, string location, string field)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number)) return number;
        throw Fail(location, field, "must hold whole numbers");
    }

    static float ReadFloat(JsonElement value, string location, string field)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double number))
        {
            // Narrowing can turn a finite double into infinity: 1e39 is a valid double but too
            // large for a float, so finiteness is tested after the cast.
            float single = (float)number;
            if (float.IsFinite(single)) return single;
        }
        if (value.ValueKind == JsonValueKind.Number) throw Fail(location, field, "holds a non-finite number");
        throw Fail(location, field, "must hold numbers");
    }

    static Vector3 ReadVector(JsonElement value, string location, string field)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3) throw Fail(location, field, "must be [x, y, z]");
        return new Vector3(ReadFloat(value[0], location, field), ReadFloat(value[1], location, field), ReadFloat(value[2], location, field));
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw Fail(...) inside
    /// expressions and the compiler knows that the path ends there.
    /// </summary>
    static InvalidDataException Fail(string location, string field, string problem) => new(location + ": " + field + " " + problem);

    static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Negative zero equals 0f and so prints as 0, not -0. The R format gives text that parses back
    /// to the same float, and the invariant culture keeps the decimal point a dot, as JSON
    /// requires.
    /// </summary>
    static string Text(float value) => value == 0f ? "0" : value.ToString("R", CultureInfo.InvariantCulture);
}
