/*
 * Times grid path searches made by direct calls and by requests to a service. Setup builds one
 * wall layout, hands it to both the graph and the service, and picks the start and goal cells that
 * both benchmarks index. Direct searches run one after another on a shared workspace; requests
 * report back through a callback that raises a shared counter, and the benchmark waits on that
 * counter before it returns.
 */
using System.Numerics;
using AStart2D;
using BenchmarkDotNet.Attributes;
using Engine.Mathematics;
using Platform.Assets;

namespace Velmora.Bench;

using AStar = AStart2D.AStar;

/// <summary>
/// Path searches on a 256 x 256 grid with 15% of its cells walled in rectangles (fixed seed), between random free
/// cells; and 300 requests through the path-finding service's worker, from the request to the last completion.
/// </summary>
[MemoryDiagnoser]
public class PathFindingBench
{
    const int Size = 256;
    const int Searches = 200;
    const int Requests = 300;

    readonly Vector2Int[] _starts = new Vector2Int[Searches];
    readonly Vector2Int[] _goals = new Vector2Int[Searches];
    readonly AStarWorkspace _workspace = new();
    GridGraph _graph = null!;
    AstarMapMgr _service = null!;
    Action<AStarCacheData> _done = null!;
    int _completed;

    [GlobalSetup]
    public void Setup()
    {
        var random = new System.Random(2024);
        var asset = new AStarMapDataSO { GridSize = 1f, MapX = Size, MapY = Size };
        var blocked = new bool[Size, Size];
        int walls = 0;
        // The target is 65536 * 15 / 100 = 9830 cells; the last rectangle may overshoot it, since
        // the count is tested only between rectangles.
        while (walls < Size * Size * 15 / 100)
        {
            // Sides are 2 to 11 cells, as Next excludes its upper bound. The corner is drawn below
            // Size - w and Size - h, so rectangles stay inside the grid and never touch its last
            // row or column.
            int w = random.Next(2, 12), h = random.Next(2, 12), x0 = random.Next(Size - w), y0 = random.Next(Size - h);
            for (int x = x0; x < x0 + w; x++)
            {
                for (int y = y0; y < y0 + h; y++)
                {
                    // Rectangles may overlap; a shared cell is counted and listed once.
                    if (blocked[x, y]) continue;
                    blocked[x, y] = true;
                    asset.Walls.Add(new Vector2Int(x, y));
                    walls++;
                }
            }
        }
        for (int x = 0; x < Size; x++)
        {
            for (int y = 0; y < Size; y++) asset.PosDatas.Add(new AStarMapDataSO.PosData(new Vector2Int(x, y), asset.CellCentre(x, y)));
        }
        _graph = new GridGraph(Size, Size) { Walls = asset.Walls };
        _graph.UpdateStaticBlock();
        for (int i = 0; i < Searches; i++)
        {
            _starts[i] = FreeCell(random, blocked);
            do _goals[i] = FreeCell(random, blocked);
            while (_goals[i] == _starts[i]);
        }

        long expansions = 0;
        int longest = 0;
        for (int i = 0; i < Searches; i++)
        {
            Search(i);
            expansions += _workspace.Dequeued;
            longest = Math.Max(longest, _workspace.Dequeued);
        }
        Console.WriteLine("// expansions per search: mean " + (expansions / (double)Searches).ToString("F1") + ", longest " + longest);

        AstarMapMgr.SearchOnRequestStep = false;
        _service = new AstarMapMgr();
        _service.Ctor();
        _service.OnGridLoaded(asset);
        // Interlocked, as completions may arrive on another thread; storing the delegate avoids
        // allocating one per request.
        _done = _ => Interlocked.Increment(ref _completed);
    }

    [GlobalCleanup]
    public void Cleanup() => _service.Destroy();

    static Vector2Int FreeCell(System.Random random, bool[,] blocked)
    {
        while (true)
        {
            var cell = new Vector2Int(random.Next(Size), random.Next(Size));
            if (!blocked[cell.x, cell.y]) return cell;
        }
    }

    int Search(int i) => AStar.SearchPath(_graph, _graph.Grid[_starts[i].x, _starts[i].y], _graph.Grid[_goals[i].x, _goals[i].y], _workspace);

    [Benchmark(OperationsPerInvoke = Searches)]
    public int SearchOnLargeGrid()
    {
        int total = 0;
        for (int i = 0; i < Searches; i++) total += Search(i);
        return total;
    }

    [Benchmark(OperationsPerInvoke = Requests)]
    public int RequestsThroughTheWorker()
    {
        Volatile.Write(ref _completed, 0);
        for (int i = 0; i < Requests; i++)
        {
            var from = _starts[i % Searches];
            // 7 and 200 share no factor, so requests 0 to 199 use each goal index once: request 30
            // takes 210 % 200 = 10. Requests 200 to 299 repeat the pairs of 0 to 99.
            var to = _goals[(i * 7) % Searches];
            _service.StartFindPath(1 + i, new Vector3(from.x + 0.5f, 0, from.y + 0.5f), new Vector3(to.x + 0.5f, 0, to.y + 0.5f), _done);
        }
        // Passing -1 keeps SpinOnce from sleeping for a millisecond, which would distort the time.
        // The loop ends only once every request has called back.
        var spin = new SpinWait();
        while (Volatile.Read(ref _completed) < Requests) spin.SpinOnce(-1);
        return _completed;
    }
}
