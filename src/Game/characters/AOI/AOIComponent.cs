using Engine.Mathematics;
using Nodes;

/// <summary>
/// Keeps its character listed in the area-of-interest cell it stands in, every 0.1 s of logic time; for enemies and
/// followers it also keeps the path grid's occupancy count of the square they stand on.
/// </summary>
public sealed class AOIComponent : ICharacterComponent, IUpdateLogic
{
    public static readonly Vector2Int InvalidGridPos = new(-1, -1);

    /// <summary>Seconds between two updates.</summary>
    public static float updateGridPosTime = 0.1f;

    public AOIGrid? mLastAOIGrid;
    public bool mUpdateAStarGrid = true;

    /// <summary>Which occupancy count of the path grid this character adds to.</summary>
    public int mGridTag;

    public Vector2Int mLastAStarGrid = InvalidGridPos;
    public float mUpdateGridTime = updateGridPosTime;

    /// <summary>Binds the character and lists it in its cell at once.</summary>
    public override void Ctor()
    {
        base.Ctor();
        mLastAStarGrid = InvalidGridPos;
        UpdateAOI();
    }

    public void UpdateLogic(float deltaTime)
    {
        mUpdateGridTime -= deltaTime;
        if (mUpdateGridTime > 0f) return;
        mUpdateGridTime = updateGridPosTime;
        UpdateAStarGridPos();
        UpdateAOI();
    }

    /// <summary>Moves the character to the cell of its position when that changed; off the grid it is listed nowhere.</summary>
    public void UpdateAOI()
    {
        if (mCharacter is not { } character || AOIMgr.Instance is not { } aoi) return;
        var grid = aoi.GetAOIGridByWorldPos(character.Position);
        if (ReferenceEquals(grid, mLastAOIGrid)) return;
        mLastAOIGrid?.RemoveCharacter(character);
        grid?.AddCharacter(character);
        mLastAOIGrid = grid;
    }

    /// <summary>Moves the occupancy count to the path-grid square of the position when that changed; waits for the grid to load.</summary>
    public void UpdateAStarGridPos()
    {
        if (!mUpdateAStarGrid || mCharacter is not { } character) return;
        if (AstarMapMgr.Instance is not { IsInited: true } pathGrid) return;
        var square = pathGrid.WorldPosToGridPos(character.Position);
        if (square == mLastAStarGrid) return;
        ReduceGridCharacterCount();
        pathGrid.AddGridCharacterCount(square, mGridTag);
        mLastAStarGrid = square;
    }

    /// <summary>Takes the count off the remembered square.</summary>
    public void ReduceGridCharacterCount()
    {
        if (mLastAStarGrid == InvalidGridPos || AstarMapMgr.Instance is not { } pathGrid) return;
        pathGrid.ReduceGridCharacterCount(mLastAStarGrid, mGridTag);
        mLastAStarGrid = InvalidGridPos;
    }

    public void RemoveAOI()
    {
        if (mCharacter is { } character) mLastAOIGrid?.RemoveCharacter(character);
        mLastAOIGrid = null;
    }

    public override void Destroy()
    {
        ReduceGridCharacterCount();
        RemoveAOI();
        base.Destroy();
    }

    public void EnableUpdateAStarGrid(bool value, int gridTag)
    {
        mUpdateAStarGrid = value;
        mGridTag = gridTag;
    }
}
