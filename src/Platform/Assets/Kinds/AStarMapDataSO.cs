using System.Numerics;
using Engine.Mathematics;

namespace Platform.Assets;

/// <summary>
/// A battle scene's path grid: the grid's corner and cell size, its size in cells, the cells blocked for good
/// and the waypoint of every cell.
/// </summary>
public sealed class AStarMapDataSO : Engine.Object
{
    /// <summary>The world point that stands for a cell in a path.</summary>
    public struct PosData
    {
        public Vector2Int NodeIndex;
        public Vector3 WorldPos;

        public PosData(Vector2Int nodeIndex, Vector3 worldPos)
        {
            NodeIndex = nodeIndex;
            WorldPos = worldPos;
        }
    }

    string _name = string.Empty;

    /// <summary>World position of the grid's minimum corner; its y is the base height of cell centres.</summary>
    public Vector3 boundsMin;

    public float GridSize = 1f;

    public List<Vector2Int> Walls = new();

    public List<PosData> PosDatas = new();

    public int MapX;

    public int MapY;

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>The centre of a cell at the grid's base height.</summary>
    public Vector3 CellCentre(int x, int y) =>
        new(boundsMin.X + GridSize * x + GridSize / 2f, boundsMin.Y, boundsMin.Z + GridSize * y + GridSize / 2f);

    public bool Contains(Vector2Int cell) => cell.x >= 0 && cell.y >= 0 && cell.x < MapX && cell.y < MapY;

    public override string ToString() => Name;
}
