using System.Numerics;
using Engine;
using Engine.Mathematics;

public sealed partial class AstarMapMgr
{
    const float SameDirectionEpsilon = 1e-10f;

    /// <summary>
    /// Asks for a path from startPos to endPos for the path component node. Answers the queued request's id, or 0
    /// when the node's waiting request took the new points and callback instead, or when the grid has not loaded.
    /// </summary>
    public int StartFindPath(int node, Vector3 startPos, Vector3 endPos, Action<AStarCacheData>? callback)
    {
        if (!IsInited) return 0;
        lock (threadWorkder.lockObject)
        {
            if (workingList.Contains(node))
            {
                foreach (var waiting in threadWorkder.taskDataQueue)
                {
                    if (waiting is AStarCacheData record && record.nodeID == node)
                    {
                        record.callback = callback;
                        record.startPos = startPos;
                        record.endPos = endPos;
                        return 0;
                    }
                }
            }
            // One entry per outstanding record: a request made while the previous one is processed is still
            // found by the next request once the previous one has finished.
            workingList.Add(node);
            var data = AStarCacheDataPool.Allocate();
            data.callback = callback;
            data.startPos = startPos;
            data.endPos = endPos;
            data.nodeID = node;
            return threadWorkder.AddTask(data, threadProcEnd);
        }
    }

    /// <summary>
    /// Answers one request on the worker: the search and its waypoints, then the completion. Failures of either are
    /// logged here so the finish hook always runs and the worker goes on.
    /// </summary>
    void ThreadProcFunction(ThreadTaskData taskData)
    {
        if (taskData is not AStarCacheData data) return;
        try
        {
            FindWaypoints(data);
        }
        catch (Exception e)
        {
            data.changePointList.Clear();
            Log.Exception(e);
        }
        try
        {
            data.callback?.Invoke(data);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    void FindWaypoints(AStarCacheData data)
    {
        var map = mAStartMap;
        if (map is null || !IsFinite(data.startPos) || !IsFinite(data.endPos)) return;
        var startCell = WorldPosToGridPos(data.startPos);
        var endCell = WorldPosToGridPos(data.endPos);
        if (!map.InBounds(startCell) || !map.InBounds(endCell)) return;
        var points = data.changePointList;
        if (startCell == endCell)
        {
            points.Add(WaypointOf(startCell));
            return;
        }
        AStart2D.AStar.SearchPath(map, map.Grid[startCell.x, startCell.y], map.Grid[endCell.x, endCell.y], searchSpace);
        var path = searchSpace.path;
        if (path.Count == 0)
        {
            points.Add(data.startPos);
            return;
        }
        var prev = startCell;
        var prevPos = WaypointOf(startCell);
        var prevDir = Vector3.Zero;
        for (int i = 0; i < path.Count; i++)
        {
            var cell = path[i].Position;
            var p = WaypointOf(cell);
            var dir = p - prevPos;
            if (prevDir != Vector3.Zero && (dir - prevDir).LengthSquared() >= SameDirectionEpsilon) points.Add(WaypointOf(prev));
            if (i == path.Count - 1) points.Add(p);
            prev = cell;
            prevPos = p;
            prevDir = dir;
        }
    }

    /// <summary>The finish hook, on the worker: the requester leaves the list before its record goes back to the pool.</summary>
    void ThreadProcEnd(ThreadTaskData taskData)
    {
        if (taskData is not AStarCacheData data) return;
        lock (threadWorkder.lockObject) workingList.Remove(data.nodeID);
        data.Clear();
        AStarCacheDataPool.Recycle(data, true);
    }

    /// <summary>A cell's waypoint; a cell without one stands at its centre.</summary>
    Vector3 WaypointOf(Vector2Int cell) => worldPosition.TryGetValue(cell, out var point) ? point : GridPosToWorldPos(cell);

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
