using System.Numerics;
using Engine;
using Engine.Mathematics;
using Nodes;
using Platform.Assets;

/// <summary>
/// The area-of-interest grid: one cell per square of the scene's grid asset, so that a search near a point visits
/// only the cells around it, ring by ring. A cell's point is its lower corner.
/// </summary>
public sealed class AOIMgr : SingletonNode<AOIMgr>
{
    public const string GridLocationPre = "SceneData/";
    public const string GridLocationPost = "_grid";

    public Vector3 boundsMin;
    public float gridSize = 1f;
    public AOIGrid[,] gridData = new AOIGrid[0, 0];
    public int mapX;
    public int mapY;
    bool inited;

    /// <summary>The most rings a walk can need.</summary>
    public int maxLength;

    public bool IsInited => inited;

    /// <summary>How many characters the cells list in all.</summary>
    public int ListedCount { get; internal set; }

    /// <summary>Node id of the enemy with the smallest z that last entered a cell; 0 for none.</summary>
    public int NearestEnemyID { get; internal set; }

    public float NearestEnemyZ { get; internal set; } = float.MaxValue;

    /// <summary>Forgets the nearest-enemy record.</summary>
    public void ResetNearestEnemy()
    {
        NearestEnemyID = 0;
        NearestEnemyZ = float.MaxValue;
    }

    /// <summary>Loads the current scene's grid asset at once and builds the cells; a missing asset leaves no cells.</summary>
    public override void Ctor()
    {
        base.Ctor();
        ResetNearestEnemy();
        if (SceneCtlMgr.Instance?.GetCurSceneCtl()?.SceneName is not { Length: > 0 } sceneName || AssetsMgr.Instance is not { } assets) return;
        AssetKindRegistry.Register(new PathGridKind());
        if (assets.LoadAssetSync<AStarMapDataSO>(GridLocationPre + sceneName + GridLocationPost)?.AssetObject is not AStarMapDataSO data) return;
        Init(data);
    }

    /// <summary>Copies the grid's placement and size from the asset and builds every cell.</summary>
    public void Init(AStarMapDataSO data)
    {
        boundsMin = data.boundsMin;
        gridSize = data.GridSize;
        mapX = Math.Max(0, data.MapX);
        mapY = Math.Max(0, data.MapY);
        maxLength = Math.Max(mapX, mapY);
        InitGrids();
        inited = true;
    }

    void InitGrids()
    {
        gridData = new AOIGrid[mapX, mapY];
        ListedCount = 0;
        for (int x = 0; x < mapX; x++)
        {
            for (int y = 0; y < mapY; y++) gridData[x, y] = new AOIGrid { owner = this };
        }
    }

    /// <summary>Leaves the singleton slot; the nearest-enemy record goes with the grid.</summary>
    public override void Destroy()
    {
        base.Destroy();
        ResetNearestEnemy();
    }

    /// <summary>The cell of a world point: x from world x, y from world z; a non-finite point lies in no cell.</summary>
    public Vector2Int WorldPosToGridPos(Vector3 pos) =>
        new(CellOf((pos.X - boundsMin.X) / gridSize), CellOf((pos.Z - boundsMin.Z) / gridSize));

    /// <summary>The cell's lower corner at the grid's base height.</summary>
    public Vector3 GridPosToWorldPos(Vector2Int cell) =>
        new(gridSize * cell.x + boundsMin.X, boundsMin.Y, gridSize * cell.y + boundsMin.Z);

    public AOIGrid? GetAOIGrid(Vector2Int cell) =>
        cell.x >= 0 && cell.x < mapX && cell.y >= 0 && cell.y < mapY ? gridData[cell.x, cell.y] : null;

    public AOIGrid? GetAOIGridByWorldPos(Vector3 pos) => GetAOIGrid(WorldPosToGridPos(pos));

    /// <summary>Visits the cell's characters in order; false as soon as the visitor stops.</summary>
    public bool GridCallBack(AOIGrid grid, ICharacterCallback callback)
    {
        var list = grid.characterList;
        for (int i = 0; i < list.Count; i++)
        {
            if (!callback.CharacterCallBack(list[i])) return false;
        }
        return true;
    }

    /// <summary>
    /// The centre cell, then square rings outward up to length (at most <see cref="maxLength"/>): each ring's bottom
    /// and top rows column by column, then its left and right columns row by row. A stop ends the walk.
    /// </summary>
    public void ForEachGrid(Vector2Int center, int length, ICharacterCallback callback)
    {
        int rings = Math.Min(length, maxLength);
        if (!Visit(center.x, center.y, callback)) return;
        for (int i = 1; i <= rings; i++)
        {
            for (int j = -i; j <= i; j++)
            {
                if (!Visit(center.x + j, center.y - i, callback)) return;
                if (!Visit(center.x + j, center.y + i, callback)) return;
            }
            for (int j = -i + 1; j <= i - 1; j++)
            {
                if (!Visit(center.x - i, center.y + j, callback)) return;
                if (!Visit(center.x + i, center.y + j, callback)) return;
            }
        }
    }

    /// <summary>The walk of <see cref="ForEachGrid"/> around a world point, with as many rings as the length needs.</summary>
    public void ForEachGridByWorldPos(Vector3 center, float length, ICharacterCallback callback) =>
        ForEachGrid(WorldPosToGridPos(center), RingsOf(length / gridSize), callback);

    /// <summary>Visits one cell when it exists and lists anyone; false when the visitor stopped.</summary>
    bool Visit(int x, int y, ICharacterCallback callback)
    {
        if ((uint)x >= (uint)mapX || (uint)y >= (uint)mapY) return true;
        var grid = gridData[x, y];
        return grid.characterList.Count == 0 || GridCallBack(grid, callback);
    }

    /// <summary>floor of a cell coordinate; NaN and values beyond the int range lie off every grid.</summary>
    static int CellOf(float value)
    {
        float cell = MathF.Floor(value);
        return cell >= int.MinValue && cell < int.MaxValue ? (int)cell : int.MinValue;
    }

    static int RingsOf(float cells)
    {
        float rings = MathF.Ceiling(cells);
        return rings >= 0f && rings < int.MaxValue ? (int)rings : rings >= int.MaxValue ? int.MaxValue : 0;
    }
}
