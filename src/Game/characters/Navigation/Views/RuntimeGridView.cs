using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace AStar;

/// <summary>
/// A development overlay of the live path grid: blocked cells (impassable or holding a heavy occupant) in red, cells
/// whose area-of-interest cell holds characters in blue. It is refreshed by hand.
/// </summary>
public sealed class RuntimeGridView : Component
{
    public float refreshTime = 0.1f;
    public float drawGridSize = 1f;
    public Vector3 boundsMin;
    public List<Vector2Int> blocks = new();
    public List<Vector2Int> enemys = new();
    public bool isLoadData;
    public float lastUpdateTime;

    /// <summary>Takes the grid's shape once the service has loaded it, then relists the cells; before that nothing happens.</summary>
    public void OnRefresh()
    {
        if (!isLoadData)
        {
            if (AstarMapMgr.Instance is not { IsInited: true } service) return;
            drawGridSize = service.gridSize;
            boundsMin = service.boundsMin;
            isLoadData = true;
        }
        RefreshMapData();
    }

    public void RefreshMapData()
    {
        blocks.Clear();
        enemys.Clear();
        if (AstarMapMgr.Instance?.AStartMap is not { } map) return;
        var aoi = AOIMgr.Instance;
        for (int x = 0; x < map.Width; x++)
        {
            for (int y = 0; y < map.Height; y++)
            {
                var cell = new Vector2Int(x, y);
                var info = map.gridInfoMap[x, y];
                if (!info.Passable || Volatile.Read(ref info.characterCount2) > 0) blocks.Add(cell);
                if (aoi?.GetAOIGrid(cell) is { characterList.Count: > 0 }) enemys.Add(cell);
            }
        }
    }

    /// <summary>This frame's overlay.</summary>
    public void DrawGizmos()
    {
        if (!isLoadData) return;
        GridCells.Draw(blocks, boundsMin, drawGridSize, GridCells.BlockColor);
        GridCells.Draw(enemys, boundsMin, drawGridSize, GridCells.OccupiedColor);
    }

    protected override void LateUpdate() => DrawGizmos();
}
