namespace AStart2D;

/// <summary>
/// What a search works in, owned by the thread that runs searches: a flat per-cell array whose entries count only
/// when stamped by the current search (where each cell was entered from and at what cost), one reused frontier and
/// the path list.
/// </summary>
public sealed class AStarWorkspace
{
    internal struct CellRecord
    {
        public int Stamp;
        public int CameFrom;
        public float CostSoFar;
    }

    internal CellRecord[] cells = [];
    int _currentStamp;

    public readonly PriorityQueue<Node, float> frontier = new();

    /// <summary>The result: the cells after the start up to the goal.</summary>
    public readonly List<Node> path = new();

    /// <summary>Entries taken from the frontier by the last search, its retry included.</summary>
    public int Dequeued { get; internal set; }

    /// <summary>Empties the workspace for a search on graph, growing the array to its cell count.</summary>
    internal void Begin(GridGraph graph)
    {
        int count = graph.Width * graph.Height;
        if (cells.Length < count)
        {
            cells = new CellRecord[count];
            _currentStamp = 0;
        }
        if (++_currentStamp == int.MaxValue)
        {
            Array.Clear(cells);
            _currentStamp = 1;
        }
        frontier.Clear();
        path.Clear();
    }

    internal bool HasCost(int cell) => cells[cell].Stamp == _currentStamp;

    internal float CostOf(int cell) => cells[cell].CostSoFar;

    internal int CameFrom(int cell) => cells[cell].CameFrom;

    internal void Reach(int cell, int from, float cost) => cells[cell] = new CellRecord { Stamp = _currentStamp, CameFrom = from, CostSoFar = cost };
}
