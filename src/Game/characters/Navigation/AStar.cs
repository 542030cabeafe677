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
        var nodes = graph.Nodes;
        var infos = graph.Infos;
        var directions = GridGraph.FourDirections;
        int width = graph.Width;
        var goalCell = goal.Position;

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
            var at = current.Position;
            float h = Heuristic(at, goalCell);
            if (h < bestH)
            {
                best = current;
                bestH = h;
            }
            int currentIndex = at.x * height + at.y;
            float currentCost = workspace.CostOf(currentIndex);
            // The passable in-grid neighbours in direction order, as GridGraph.NeighboursFour lists them.
            for (int d = 0; d < directions.Length; d++)
            {
                var to = at + directions[d];
                if ((uint)to.x >= (uint)width || (uint)to.y >= (uint)height) continue;
                int nextIndex = to.x * height + to.y;
                var info = infos[nextIndex];
                if (!info.Passable) continue;
                float cost = currentCost + info.GetCost() + DistanceCost(at, to);
                if (!workspace.HasCost(nextIndex) || cost < workspace.CostOf(nextIndex))
                {
                    var next = nodes[nextIndex];
                    workspace.Reach(nextIndex, currentIndex, cost);
                    frontier.Enqueue(next, cost + Heuristic(to, goalCell));
                    next.Priority = cost;
                }
            }
            if (frontier.Count == 0) break;
        }

        if (reached)
        {
            var path = workspace.path;
            for (int cell = goalIndex; cell != startIndex; cell = workspace.CameFrom(cell)) path.Add(nodes[cell]);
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
