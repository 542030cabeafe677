using System.Numerics;
using Engine;
using Engine.Mathematics;

public sealed partial class AstarMapMgr
{
    /// <summary>Grid tag of heavy occupants; any other tag counts as light.</summary>
    public const int HeavyGridTag = 1;

    const float AreaBlockCastHeight = 100f;
    const float AreaBlockCastLength = 1000f;
    const float AreaBlockCastHalfHeight = 0.1f;

    static readonly int AreaBlockLayers = LayerMask.GetMask("Wall", "AirWall");

    public void AddGridCharacterCount(Vector2Int cell, int gridTag)
    {
        if (mAStartMap?.GetGridInfo(cell) is not { } info) return;
        if (gridTag == HeavyGridTag) Volatile.Write(ref info.characterCount2, info.characterCount2 + 1);
        else Volatile.Write(ref info.characterCount1, info.characterCount1 + 1);
    }

    public void ReduceGridCharacterCount(Vector2Int cell, int gridTag)
    {
        if (mAStartMap?.GetGridInfo(cell) is not { } info) return;
        if (gridTag == HeavyGridTag) Decrement(ref info.characterCount2, cell);
        else Decrement(ref info.characterCount1, cell);
    }

    /// <summary>A dynamic scene block switching on or off: one heavy occupant more or fewer on every cell under box.</summary>
    public void UpdateDynamicBlock(Bounds box, bool active)
    {
        if (mAStartMap is not { } map) return;
        CellRange(box, out var from, out var to);
        for (int x = from.x; x <= to.x; x++)
        {
            for (int y = from.y; y <= to.y; y++)
            {
                if (map.GetGridInfo(new Vector2Int(x, y)) is not { } info) continue;
                if (active) Volatile.Write(ref info.characterCount2, info.characterCount2 + 1);
                else Decrement(ref info.characterCount2, new Vector2Int(x, y));
            }
        }
    }

    public void OnUpdateDynamicBlock()
    {
    }

    /// <summary>Re-reads the static blocks of the cells under box from the scene's wall colliders.</summary>
    public void UpdateAreaBlock(Bounds box)
    {
        if (mAStartMap is { } map)
        {
            CellRange(box, out var from, out var to);
            float half = GlobalDefine.GridBlockCheckSize / 2f;
            var halfExtents = new Vector3(half, AreaBlockCastHalfHeight, half);
            for (int x = from.x; x <= to.x; x++)
            {
                for (int y = from.y; y <= to.y; y++)
                {
                    var cell = new Vector2Int(x, y);
                    if (map.GetGridInfo(cell) is not { } info) continue;
                    var centre = GridPosToWorldPos(cell);
                    bool hit = Physics.BoxCast(new Vector3(centre.X, AreaBlockCastHeight, centre.Z), halfExtents, -Vector3.UnitY, Quaternion.Identity,
                        AreaBlockCastLength, AreaBlockLayers);
                    Volatile.Write(ref info.staticBlockTag, hit);
                }
            }
        }
        gridChangeSeq++;
    }

    public void OnUpdateAreaBlock() => gridChangeSeq++;

    /// <summary>Walks the line of cells from from toward to: to once reached, else the first free cell inside the grid.</summary>
    public Vector2Int GetFirstNoBlockGridBresenham(Vector2Int from, Vector2Int to)
    {
        int dx = Math.Abs(to.x - from.x), sx = from.x < to.x ? 1 : -1;
        int dy = -Math.Abs(to.y - from.y), sy = from.y < to.y ? 1 : -1;
        int error = dx + dy;
        var cell = from;
        while (true)
        {
            if (cell == to) return to;
            if (mAStartMap is { } map && map.InBounds(cell) && map.Passable(cell)) return cell;
            int twice = 2 * error;
            if (twice >= dy)
            {
                error += dy;
                cell.x += sx;
            }
            if (twice <= dx)
            {
                error += dx;
                cell.y += sy;
            }
        }
    }

    /// <summary>
    /// Where a building of gridX x gridY cells centred on pos stands: the mean waypoint of its corner cells, and
    /// whether its footprint is free of wall cells.
    /// </summary>
    public Vector3 PlaceBuilding(Vector3 pos, out bool CanPlace, int gridX, int gridY)
    {
        CanPlace = true;
        var l = pos - mBoundsMin;
        float hx = mGridSize * (gridX - 1) / 2f;
        float hz = mGridSize * (gridY - 1) / 2f;
        cornerPoint[0] = new Vector3(l.X - hx, l.Y, l.Z - hz);
        cornerPoint[1] = new Vector3(l.X - hx, l.Y, l.Z + hz);
        cornerPoint[2] = new Vector3(l.X + hx, l.Y, l.Z - hz);
        cornerPoint[3] = new Vector3(l.X + hx, l.Y, l.Z + hz);
        for (int i = 0; i < 4; i++) cornerPointVector2Int[i] = new Vector2Int(CellOf(cornerPoint[i].X / mGridSize), CellOf(cornerPoint[i].Z / mGridSize));
        placeMidPointVector2Int = new Vector2Int(CellOf(l.X / mGridSize), CellOf(l.Z / mGridSize));

        var first = cornerPointVector2Int[0];
        var last = cornerPointVector2Int[3];
        if (!IsOutofMap(first) && !IsOutofMap(last)) mReturnPlacePos = (WaypointOf(first) + WaypointOf(last)) / 2f;
        for (int x = first.x; x <= last.x; x++)
        {
            for (int y = first.y; y <= last.y; y++)
            {
                if (!wallNodes.ContainsKey(new Vector2Int(x, y))) continue;
                Log.Info("区域有墙");
                CanPlace = false;
            }
        }
        return mReturnPlacePos;
    }

    /// <summary>The cells from the box's minimum corner's to its maximum corner's, each axis increasing, cut to the grid.</summary>
    void CellRange(Bounds box, out Vector2Int from, out Vector2Int to)
    {
        var a = WorldPosToGridPos(box.Min);
        var b = WorldPosToGridPos(box.Max);
        from = new Vector2Int(Math.Max(0, Math.Min(a.x, b.x)), Math.Max(0, Math.Min(a.y, b.y)));
        to = new Vector2Int(Math.Min(MapX - 1, Math.Max(a.x, b.x)), Math.Min(MapY - 1, Math.Max(a.y, b.y)));
    }

    /// <summary>One fewer, never below 0: an unmatched decrement is a caller's fault and is logged.</summary>
    static void Decrement(ref int count, Vector2Int cell)
    {
        int current = Volatile.Read(ref count);
        if (current <= 0)
        {
            Log.Warning("AstarMapMgr: occupancy of cell " + cell.ToString() + " would go below 0");
            return;
        }
        Volatile.Write(ref count, current - 1);
    }
}
