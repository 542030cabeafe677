using Engine.Mathematics;

namespace AStart2D;

/// <summary>
/// Four-neighbour A* with a Manhattan heuristic. Crowded cells cost more instead of closing; a search gives up
/// after 40 expansions per cell of distance and then retries once toward the cell it came closest to.
/// </summary>
public static class AStar
{
    /// <summary>Expansions allowed per unit of Manhattan distance between start and goal.</summary>
    public const int BudgetPerDistance = 40;

    /// <summary>Searches with the retry; answers the number of nodes in the workspace's path.</summary>
    public static int SearchPath(GridGraph graph, Node start, Node goal, AStarWorkspace workspace)
    {
        workspace.Dequeued = 0;
        SearchPath2(graph, start, goal, workspace, true);
        return workspace.path.Count;
    }

    public static int SearchPath2(GridGraph graph, Node start, Node goal, AStarWorkspace workspace, bool isCanRecursion)
    {
        workspace.Begin(graph);
        int height = graph.Height;
        int startIndex = Index(start, height);
        int goalIndex = Index(goal, height);
        int budget = BudgetPerDistance * (int)Heuristic(start.Position, goal.Position);
        var frontier = workspace.frontier;
        var neighbours = workspace.neighbours;

        frontier.Enqueue(start, 0f);
        workspace.Reach(startIndex, startIndex, 0f);
        Node best = start;
        float bestH = float.MaxValue;
        bool reached = false;
        while (true)
        {
            if (--budget < 1) break;
            var current = frontier.Dequeue();
            workspace.Dequeued++;
            if (ReferenceEquals(current, goal))
            {
                reached = true;
                break;
            }
            float h = Heuristic(current.Position, goal.Position);
            if (h < bestH)
            {
                best = current;
                bestH = h;
            }
            int currentIndex = Index(current, height);
            float currentCost = workspace.cost_so_far[currentIndex];
            graph.NeighboursFour(current, neighbours);
            foreach (var next in neighbours)
            {
                int nextIndex = Index(next, height);
                float cost = currentCost + graph.Cost(next) + DistanceCost(current.Position, next.Position);
                if (!workspace.HasCost(nextIndex) || cost < workspace.cost_so_far[nextIndex])
                {
                    workspace.Reach(nextIndex, currentIndex, cost);
                    frontier.Enqueue(next, cost + Heuristic(next.Position, goal.Position));
                    next.Priority = cost;
                }
            }
            neighbours.Clear();
            if (frontier.Count == 0) break;
        }

        if (reached)
        {
            var path = workspace.path;
            for (int cell = goalIndex; cell != startIndex; cell = workspace.came_from[cell]) path.Add(graph.Grid[cell / height, cell % height]);
            path.Reverse();
        }
        else if (isCanRecursion)
        {
            SearchPath2(graph, start, best, workspace, false);
        }
        return workspace.path.Count;
    }

    public static float Heuristic(Vector2Int a, Vector2Int b) => Math.Abs(a.x - b.x) + Math.Abs(a.y - b.y);

    /// <summary>1 for a straight step, 1.414 for a diagonal one.</summary>
    public static float DistanceCost(Vector2Int a, Vector2Int b) => a.x == b.x || a.y == b.y ? 1f : 1.414f;

    static int Index(Node node, int height) => node.Position.x * height + node.Position.y;
}
