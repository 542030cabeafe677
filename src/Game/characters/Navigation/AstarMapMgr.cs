using System.Numerics;
using Engine;
using Engine.Mathematics;
using Nodes;
using Platform.Assets;

/// <summary>
/// The battle's path-finding service: loads the scene's path grid, answers path requests on one worker thread,
/// keeps the cells' occupancy counts and converts between world points and cells.
/// </summary>
public sealed partial class AstarMapMgr : SingletonNode<AstarMapMgr>, IUpdateLogicFinal
{
    public const string GridLocationPre = "SceneData/";
    public const string GridLocationPost = "_grid";

    /// <summary>
    /// When set before the service is attached, no worker thread starts: the searches requested during a logic step
    /// run at the end of that step, on the main thread, so their answers land at a fixed step.
    /// </summary>
    public static bool SearchOnRequestStep { get => GameContext.Current.Local<StepSearch>().On; set => GameContext.Current.Local<StepSearch>().On = value; }

    /// <summary>The game's switch of <see cref="SearchOnRequestStep"/>.</summary>
    sealed class StepSearch : IHostAdopted
    {
        public bool On;
    }

    private readonly ObjectPool<AStarCacheData> AStarCacheDataPool = new(0, 32);

    private Vector3 mBoundsMin;
    private float mGridSize = 1f;
    private AStart2D.GridGraph? mAStartMap;
    private readonly Dictionary<Vector2Int, AStart2D.Node> wallNodes = new();
    private readonly Dictionary<Vector2Int, Vector3> worldPosition = new();
    public int MapX { get; private set; }
    public int MapY { get; private set; }

    /// <summary>Grows by one whenever static blocks change.</summary>
    public int gridChangeSeq;

    private bool inited;
    private readonly ThreadWorker threadWorkder = new();
    private readonly List<int> workingList = new();

    private Vector2Int placeMidPointVector2Int;
    private readonly Vector3[] cornerPoint = new Vector3[4];
    private readonly Vector2Int[] cornerPointVector2Int = new Vector2Int[4];
    private Vector3 mReturnPlacePos;

    /// <summary>The search workspace; only the thread that runs searches touches it.</summary>
    private readonly AStart2D.AStarWorkspace searchSpace = new();
    private readonly ThreadTaskData.ThreadTaskFinishedFunc threadProcEnd;
    private bool mSearchOnRequestStep;

    public AstarMapMgr()
    {
        threadProcEnd = ThreadProcEnd;
    }

    public Vector3 boundsMin => mBoundsMin;

    public float gridSize => mGridSize;

    public AStart2D.GridGraph? AStartMap => mAStartMap;

    public override void Ctor()
    {
        base.Ctor();
        wallNodes.Clear();
        worldPosition.Clear();
        mSearchOnRequestStep = SearchOnRequestStep;
        threadWorkder.Init(1, ThreadProcFunction);
        if (!mSearchOnRequestStep) threadWorkder.Start();

        // Without a scene or an asset manager no grid loads and requests are refused.
        if (SceneCtlMgr.Instance?.GetCurSceneCtl()?.SceneName is not { Length: > 0 } sceneName || AssetsMgr.Instance is not { } assets) return;
        AssetKindRegistry.Register(new PathGridKind());
        assets.LoadAssetAsync<AStarMapDataSO>(GridLocationPre + sceneName + GridLocationPost, OnGridLoaded);
    }

    /// <summary>Takes a loaded grid: the graph, its static blocks, the wall nodes and the waypoints; then the service is inited.</summary>
    public void OnGridLoaded(AStarMapDataSO? data)
    {
        if (data is null || IsNodeDestroy) return;
        mBoundsMin = data.boundsMin;
        mGridSize = data.GridSize;
        MapX = data.MapX;
        MapY = data.MapY;
        var graph = new AStart2D.GridGraph(MapX, MapY) { Walls = data.Walls };
        graph.UpdateStaticBlock();
        wallNodes.Clear();
        foreach (var wall in data.Walls)
        {
            if (graph.InBounds(wall)) wallNodes[wall] = graph.Grid[wall.x, wall.y];
        }
        worldPosition.Clear();
        foreach (var record in data.PosDatas) worldPosition[record.NodeIndex] = record.WorldPos;
        mAStartMap = graph;
        Volatile.Write(ref inited, true);
    }

    public override void Destroy()
    {
        base.Destroy();
        threadWorkder.Exit();
    }

    public bool IsInited => Volatile.Read(ref inited);

    public Vector2Int WorldPosToGridPos(Vector3 pos) =>
        new(CellOf((pos.X - mBoundsMin.X) / mGridSize), CellOf((pos.Z - mBoundsMin.Z) / mGridSize));

    /// <summary>The cell's centre at the grid's base height.</summary>
    public Vector3 GridPosToWorldPos(Vector2Int cell) =>
        new(mBoundsMin.X + mGridSize * cell.x + mGridSize / 2f, mBoundsMin.Y, mBoundsMin.Z + mGridSize * cell.y + mGridSize / 2f);

    public bool IsOutofMap(Vector2Int cell) => cell.x < 0 || cell.y < 0 || cell.x >= MapX || cell.y >= MapY;

    public bool IsOutofMap(Vector3 worldPos) => mAStartMap is not { } map || !map.InBounds(WorldPosToGridPos(worldPos));

    /// <summary>In the step mode: runs the searches that were waiting when the step ended.</summary>
    public void UpdateLogicFinal(float deltaTime)
    {
        if (mSearchOnRequestStep) RunWaitingSearches();
    }

    /// <summary>Runs the requests queued before the call, in queue order, as the worker would; later ones wait.</summary>
    public void RunWaitingSearches()
    {
        int count = threadWorkder.GetWaitingTaskCount();
        for (int i = 0; i < count; i++)
        {
            ThreadTaskData? data;
            lock (threadWorkder.lockObject) data = threadWorkder.taskDataQueue.Count > 0 ? threadWorkder.taskDataQueue.Dequeue() : null;
            if (data is null) return;
            ThreadProcFunction(data);
            data.threadTaskFinished?.Invoke(data);
        }
    }

    /// <summary>The wall nodes and waypoints, for the debug views and tests.</summary>
    public IReadOnlyDictionary<Vector2Int, AStart2D.Node> WallNodes => wallNodes;

    public IReadOnlyDictionary<Vector2Int, Vector3> WorldPosition => worldPosition;

    /// <summary>Ids of the requesters with a request waiting or being processed; the caller holds no lock, so this is a copy.</summary>
    internal int[] WorkingListSnapshot()
    {
        lock (threadWorkder.lockObject) return workingList.ToArray();
    }

    internal int WaitingCount => threadWorkder.GetWaitingTaskCount();

    internal int PooledRecordCount => AStarCacheDataPool.CachedCount;

    /// <summary>floor of a cell coordinate; NaN lies off every grid.</summary>
    static int CellOf(float value) => float.IsNaN(value) ? int.MinValue : (int)MathF.Floor(value);
}
