/*
 * Copies a grid asset's shape and wall list at Start or when SetMapData hands over another asset,
 * then draws that copy each LateUpdate. Later edits to the asset's walls show only after another
 * load.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Platform.Assets;

namespace AStar;

/// <summary>A development overlay of a grid asset's static walls, in red.</summary>
public sealed class EditorGridView : Component
{
    public AStarMapDataSO? mapData;
    public float drawGridSize = 1f;
    public int mapX;
    public int mapY;
    public Vector3 boundsMin;
    public AStart2D.GridGraph? AStartMap;
    public List<Vector2Int> blocks = new();
    public bool isLoadData;

    protected override void Start() => LoadMapData();

    public bool SetMapData(AStarMapDataSO? data)
    {
        mapData = data;
        LoadMapData();
        return true;
    }

    void LoadMapData()
    {
        // A null asset leaves the earlier copy and isLoadData untouched, so a grid loaded before
        // stays on screen.
        if (mapData is not { } data) return;
        drawGridSize = data.GridSize;
        mapX = data.MapX;
        mapY = data.MapY;
        boundsMin = data.boundsMin;
        blocks.Clear();
        blocks.AddRange(data.Walls);
        isLoadData = true;
        Log.Info("地图初始化完成");
    }

    public void DrawGizmos()
    {
        if (!isLoadData) return;
        GridCells.Draw(blocks, boundsMin, drawGridSize, GridCells.BlockColor);
    }

    protected override void LateUpdate() => DrawGizmos();
}
