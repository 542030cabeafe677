using System.Numerics;
using Engine;

/// <summary>
/// One character's current path: the waypoints the path-finding service last delivered, the index of the one
/// being walked to, and whether the last one has been reached. Requests are keyed by this component's node id.
/// </summary>
/// <remarks>
/// The service completes on its worker thread. The completion copies the waypoints into a list of this component
/// and leaves it as the pending path under <see cref="mLock"/>; every main-thread reader first adopts a pending path,
/// so the list, the index and the flag always belong to the same delivery. A completion after <see cref="Destroy"/>
/// is dropped. The lists come from the pool once and then take turns as current, pending and spare path until the
/// component is destroyed, so each grows only to this character's longest path and a warm walk allocates nothing.
/// </remarks>
public class AstarComponent : ICharacterComponent
{
    /// <summary>Room a new path list makes for waypoints, enough for a walk around a stage's walls without growing.</summary>
    public const int WaypointCapacity = 16;

    /// <summary>The game's waypoint lists and path requests: the path-finding worker enters the game's host, so both sides share the pools.</summary>
    public static ObjectPool<List<Vector3>> listVector3Pool => GameContext.Current.Local<WaypointLists>().Pool;

    sealed class WaypointLists
    {
        public readonly ObjectPool<List<Vector3>> Pool = new(static () => new List<Vector3>(WaypointCapacity), 0, 32);
        public readonly ObjectPool<PathRequest> Requests = new(0, 32);
    }

    static ObjectPool<PathRequest> s_requestPool => GameContext.Current.Local<WaypointLists>().Requests;

    readonly Lock mLock = new();
    List<Vector3>? mChangePointList;
    int mPathIndex;
    bool mIsArriveEndPoint;

    /// <summary>The service's grid change counter at the last request.</summary>
    public int lastGridChangeSeq;

    List<Vector3>? mPendingList;

    /// <summary>The list the last adopted path replaced, emptied; the next delivery fills it.</summary>
    List<Vector3>? mSpareList;
    bool mHasPending;
    bool mDestroyed;

    /// <summary>The carrier of the request still waiting in the service's queue, if any.</summary>
    PathRequest? mWaitingRequest;

    /// <summary>The waypoints in walking order; none after destruction.</summary>
    public List<Vector3>? changePointList
    {
        get
        {
            AdoptPending();
            return mChangePointList;
        }
    }

    public int pathIndex
    {
        get
        {
            AdoptPending();
            return mPathIndex;
        }
        set
        {
            AdoptPending();
            mPathIndex = value;
        }
    }

    public bool isArriveEndPoint
    {
        get
        {
            AdoptPending();
            return mIsArriveEndPoint;
        }
        set
        {
            AdoptPending();
            mIsArriveEndPoint = value;
        }
    }

    public override void Ctor()
    {
        base.Ctor();
        lock (mLock)
        {
            mDestroyed = false;
            mChangePointList = listVector3Pool.Allocate();
            mPathIndex = 0;
            mIsArriveEndPoint = false;
        }
    }

    public override void Destroy()
    {
        base.Destroy();
        lock (mLock)
        {
            mDestroyed = true;
            Release(ref mChangePointList);
            Release(ref mPendingList);
            Release(ref mSpareList);
            mHasPending = false;
            // A waiting carrier still completes; it finds the component destroyed and only returns itself.
            mWaitingRequest = null;
        }
    }

    /// <summary>
    /// Sends a request from startPos to endPos; true when it was queued as a new request, false when it replaced this
    /// component's waiting request, or when there is no loaded grid.
    /// </summary>
    public bool StartFindPath(Vector3 startPos, Vector3 endPos, Action<AStarCacheData>? callback)
    {
        if (AstarMapMgr.Instance is not { } service) return false;
        lastGridChangeSeq = service.gridChangeSeq;
        if (!service.IsInited) return false;
        var request = s_requestPool.Allocate();
        request.owner = this;
        request.callback = callback;
        PathRequest? previous;
        lock (mLock)
        {
            previous = mWaitingRequest;
            mWaitingRequest = request;
        }
        int result = service.StartFindPath(NodeID, startPos, endPos, request.complete);
        // The waiting record now completes through the new carrier; the one it held is never called.
        if (result <= 0 && previous is not null) previous.Recycle();
        return result > 0;
    }

    public bool IsHasFindPath() => changePointList is { Count: > 0 };

    /// <summary>The current waypoint; the zero point (and a log line) when there is none.</summary>
    public Vector3 GetCurFindPos()
    {
        AdoptPending();
        if (mChangePointList is { } list && (uint)mPathIndex < (uint)list.Count) return list[mPathIndex];
        Log.Error("index超出");
        return Vector3.Zero;
    }

    /// <summary>On to the next waypoint; past the last one the index stays on it and the end counts as reached.</summary>
    public void MoveToNext()
    {
        AdoptPending();
        int count = mChangePointList?.Count ?? 0;
        if (mPathIndex + 1 < count)
        {
            mPathIndex++;
            return;
        }
        mPathIndex = count - 1;
        mIsArriveEndPoint = true;
    }

    public bool IsArriveEndPoint() => isArriveEndPoint;

    /// <summary>True from a change of the service's grid until the next request.</summary>
    public bool IsMapGridChange() => AstarMapMgr.Instance is { } service && service.gridChangeSeq != lastGridChangeSeq;

    public void DrawAllPath(float duration)
    {
    }

    /// <summary>Main thread: a delivered path replaces the current one, from its first waypoint.</summary>
    void AdoptPending()
    {
        if (!Volatile.Read(ref mHasPending)) return;
        lock (mLock)
        {
            if (!mHasPending) return;
            mHasPending = false;
            if (mChangePointList is { } replaced)
            {
                replaced.Clear();
                if (mSpareList is null) mSpareList = replaced;
                else listVector3Pool.Recycle(replaced);
            }
            mChangePointList = mPendingList;
            mPendingList = null;
            mPathIndex = 0;
            mIsArriveEndPoint = false;
        }
    }

    /// <summary>Worker: keeps a copy of the waypoints as the pending path; false once destroyed.</summary>
    internal bool Deliver(List<Vector3> points, object? request = null)
    {
        lock (mLock)
        {
            if (ReferenceEquals(mWaitingRequest, request)) mWaitingRequest = null;
            if (mDestroyed) return false;
            // A pending path not yet adopted is overwritten in place.
            var list = mPendingList ?? mSpareList ?? listVector3Pool.Allocate();
            if (ReferenceEquals(list, mSpareList)) mSpareList = null;
            list.Clear();
            list.AddRange(points);
            mPendingList = list;
            Volatile.Write(ref mHasPending, true);
            return true;
        }
    }

    static void Release(ref List<Vector3>? list)
    {
        if (list is null) return;
        list.Clear();
        listVector3Pool.Recycle(list);
        list = null;
    }

    /// <summary>A pooled carrier of one request's requester and callback; its completion delegate is made once.</summary>
    sealed class PathRequest
    {
        public AstarComponent? owner;
        public Action<AStarCacheData>? callback;
        public readonly Action<AStarCacheData> complete;

        public PathRequest() => complete = Complete;

        void Complete(AStarCacheData data)
        {
            try
            {
                if (owner is { } target && target.Deliver(data.changePointList, this)) callback?.Invoke(data);
            }
            finally
            {
                Recycle();
            }
        }

        public void Recycle()
        {
            owner = null;
            callback = null;
            s_requestPool.Recycle(this);
        }
    }
}
