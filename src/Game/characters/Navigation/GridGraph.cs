using Engine.Mathematics;

namespace AStart2D;

/// <summary>The battle's cell graph: a node and a cell info per cell, and the grid's wall list.</summary>
public sealed class GridGraph
{
    public static readonly Vector2Int[] FourDirections = [new(-1, 0), new(0, 1), new(1, 0), new(0, -1)];

    public static readonly Vector2Int[] EightDirections =
        [new(-1, 0), new(-1, 1), new(0, 1), new(1, 1), new(1, 0), new(1, -1), new(0, -1), new(-1, -1)];

    public GridGraph(int w, int h)
    {
        Width = w;
        Height = h;
        Grid = new Node[w, h];
        gridInfoMap = new GridInfo[w, h];
        Nodes = new Node[w * h];
        Infos = new GridInfo[w * h];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                Nodes[x * h + y] = Grid[x, y] = new Node(new Vector2Int(x, y));
                Infos[x * h + y] = gridInfoMap[x, y] = new GridInfo();
            }
        }
    }

    /// <summary>The nodes by cell index x * Height + y, for the search's inner loop.</summary>
    internal Node[] Nodes { get; }

    /// <summary>The cell infos by cell index x * Height + y.</summary>
    internal GridInfo[] Infos { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Node (x, y) at [x, y].</summary>
    public Node[,] Grid { get; }

    public List<Vector2Int> Walls { get; set; } = new();

    public readonly GridInfo[,] gridInfoMap;

    public bool InBounds(Vector2Int v) => v.x >= 0 && v.x < Width && v.y >= 0 && v.y < Height;

    public GridInfo? GetGridInfo(Vector2Int pos) => InBounds(pos) ? gridInfoMap[pos.x, pos.y] : null;

    /// <summary>The cell is not blocked; the caller tests the bounds first.</summary>
    public bool Passable(Vector2Int id) => gridInfoMap[id.x, id.y].Passable;

    /// <summary>Blocks exactly the wall cells inside the grid.</summary>
    public void UpdateStaticBlock()
    {
        foreach (var info in gridInfoMap) Volatile.Write(ref info.staticBlockTag, false);
        foreach (var wall in Walls)
        {
            if (InBounds(wall)) Volatile.Write(ref gridInfoMap[wall.x, wall.y].staticBlockTag, true);
        }
    }

    /// <summary>Appends the passable in-grid neighbours of n in the order of <see cref="FourDirections"/>.</summary>
    public List<Node> NeighboursFour(Node n, List<Node> results) => Collect(n, FourDirections, true, results);

    public List<Node> NeighboursFour(Node n) => NeighboursFour(n, new List<Node>(4));

    public List<Node> NeighboursEight(Node n, List<Node> results) => Collect(n, EightDirections, true, results);

    /// <summary>Appends the in-grid neighbours of n that are blocked, in the order of <see cref="FourDirections"/>.</summary>
    public List<Node> NotPassableFour(Node n, List<Node> results) => Collect(n, FourDirections, false, results);

    public int Cost(Node b) => gridInfoMap[b.Position.x, b.Position.y].GetCost();

    List<Node> Collect(Node n, Vector2Int[] directions, bool passable, List<Node> results)
    {
        foreach (var direction in directions)
        {
            var next = n.Position + direction;
            if (InBounds(next) && Passable(next) == passable) results.Add(Grid[next.x, next.y]);
        }
        return results;
    }
}
