namespace AStart2D;

/// <summary>
/// What a search works in, owned by the thread that runs searches: flat per-cell arrays whose entries count only
/// when stamped by the current search, one reused frontier and the neighbour and path lists.
/// </summary>
public sealed class AStarWorkspace
{
    int[] _stamp = [];
    int _currentStamp;

    /// <summary>The cell index each reached cell was entered from.</summary>
    internal int[] came_from = [];

    internal float[] cost_so_far = [];

    public readonly PriorityQueue<Node, float> frontier = new();

    public readonly List<Node> neighbours = new(4);

    /// <summary>The result: the cells after the start up to the goal.</summary>
    public readonly List<Node> path = new();

    /// <summary>Entries taken from the frontier by the last search, its retry included.</summary>
    public int Dequeued { get; internal set; }

    /// <summary>Empties the workspace for a search on graph, growing the arrays to its cell count.</summary>
    internal void Begin(GridGraph graph)
    {
        int cells = graph.Width * graph.Height;
        if (_stamp.Length < cells)
        {
            _stamp = new int[cells];
            came_from = new int[cells];
            cost_so_far = new float[cells];
            _currentStamp = 0;
        }
        if (++_currentStamp == int.MaxValue)
        {
            Array.Clear(_stamp);
            _currentStamp = 1;
        }
        frontier.Clear();
        neighbours.Clear();
        path.Clear();
    }

    internal bool HasCost(int cell) => _stamp[cell] == _currentStamp;

    internal void Reach(int cell, int from, float cost)
    {
        _stamp[cell] = _currentStamp;
        came_from[cell] = from;
        cost_so_far[cell] = cost;
    }
}
