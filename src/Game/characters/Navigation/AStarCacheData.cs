using System.Numerics;

/// <summary>
/// One path request: its points, the requester's completion and the answer. The search itself works in the
/// service's workspace, so a waiting record holds no per-cell data.
/// </summary>
public class AStarCacheData : ThreadTaskData
{
    public Vector3 startPos;
    public Vector3 endPos;

    /// <summary>The answer: the waypoints in walking order.</summary>
    public readonly List<Vector3> changePointList = new();

    /// <summary>The requester's completion, called on the worker thread; it copies what it needs during the call.</summary>
    public Action<AStarCacheData>? callback;

    /// <summary>Node id of the requesting path component.</summary>
    public int nodeID;

    /// <summary>Empties the answer and drops the completion; the points and node id stay until overwritten.</summary>
    public override void Clear()
    {
        base.Clear();
        changePointList.Clear();
        callback = null;
    }
}
