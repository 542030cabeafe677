using System.Numerics;
using AStart2D;
using Engine.Mathematics;
using Platform.Assets;

namespace Game.Tests.Characters.Navigation;

/// <summary>
/// Small grids drawn as text, rows separated by '/', the first row at y = 0: '.' free, '#' wall, 'H' a heavy
/// occupant, 'L' a light one, and letters that mark cells ('S' start, 'G' goal, 'E' expected end) on free cells.
/// Cells are 1 wide from the origin.
/// </summary>
internal static class NavGrids
{
    public static string[] Rows(string map) => map.Split('/');

    public static AStarMapDataSO Asset(string map)
    {
        var rows = Rows(map);
        var asset = new AStarMapDataSO { boundsMin = Vector3.Zero, GridSize = 1f, MapX = rows[0].Length, MapY = rows.Length };
        for (int x = 0; x < asset.MapX; x++)
        {
            for (int y = 0; y < asset.MapY; y++)
            {
                if (rows[y][x] == '#') asset.Walls.Add(new Vector2Int(x, y));
                asset.PosDatas.Add(new AStarMapDataSO.PosData(new Vector2Int(x, y), asset.CellCentre(x, y)));
            }
        }
        return asset;
    }

    public static GridGraph Graph(string map)
    {
        var asset = Asset(map);
        var graph = new GridGraph(asset.MapX, asset.MapY) { Walls = asset.Walls };
        graph.UpdateStaticBlock();
        var rows = Rows(map);
        for (int y = 0; y < rows.Length; y++)
        {
            for (int x = 0; x < rows[y].Length; x++)
            {
                if (rows[y][x] == 'H') graph.gridInfoMap[x, y].characterCount2 = 1;
                if (rows[y][x] == 'L') graph.gridInfoMap[x, y].characterCount1 = 1;
            }
        }
        return graph;
    }

    /// <summary>The cell marked with mark, or null.</summary>
    public static Vector2Int? Find(string map, char mark)
    {
        var rows = Rows(map);
        for (int y = 0; y < rows.Length; y++)
        {
            int x = rows[y].IndexOf(mark);
            if (x >= 0) return new Vector2Int(x, y);
        }
        return null;
    }

    /// <summary>The centre of a cell on the origin grid.</summary>
    public static Vector3 Centre(int x, int y) => new(x + 0.5f, 0f, y + 0.5f);
}
