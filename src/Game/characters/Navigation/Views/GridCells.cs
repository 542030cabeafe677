/*
 * Maps cell indices to world boxes from the origin, cell size and colour the overlays pass on each
 * draw.
 */
using System.Numerics;
using Engine.Debug;
using Engine.Mathematics;

namespace AStar;

/// <summary>Draws listed grid cells as flat solid boxes on the ground.</summary>
internal static class GridCells
{
    const float CellThickness = 0.1f;

    public static readonly Color BlockColor = new(1f, 0f, 0f, 0.5f);
    public static readonly Color OccupiedColor = new(0f, 0f, 1f, 0.5f);

    public static void Draw(List<Vector2Int> cells, Vector3 boundsMin, float size, Color color)
    {
        Gizmos.Color = color;
        var extent = new Vector3(size, CellThickness, size);
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            // The added half cell reaches the centre: boundsMin.X 10, size 2 and cell.x 3 give 10
            // + 2 * 3.5 = 17.
            var center = new Vector3(boundsMin.X + size * (cell.x + 0.5f), 0f, boundsMin.Z + size * (cell.y + 0.5f));
            Gizmos.DrawCube(center, extent);
        }
    }
}
