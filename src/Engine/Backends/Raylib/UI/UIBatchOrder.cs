using System.Numerics;

namespace Engine.Backends.Raylib;

/// <summary>
/// Reorders one pass's graphics so that those drawn with the same state (texture, shader, clip) come together
/// and go to the GPU as one run, while every pair whose screen rectangles overlap keeps its order. Each graphic
/// takes a layer: one above the highest overlapping earlier graphic of another state, level with an overlapping
/// earlier one of its own state; drawing goes by layer, then state, then the original order. Overlaps are looked
/// for only among the graphics that share a cell of a coarse screen grid.
/// </summary>
internal sealed class UIBatchOrder
{
    const float CellSize = 64f;

    /// <summary>Overlaps thinner than this (in screen pixels) are taken as edges that only touch.</summary>
    const float Touch = 0.01f;

    readonly struct Place(int layer, int state, int order) : IComparable<Place>
    {
        readonly int _layer = layer;
        readonly int _state = state;
        public readonly int Order = order;

        public int CompareTo(Place other)
        {
            if (_layer != other._layer) return _layer < other._layer ? -1 : 1;
            if (_state != other._state) return _state < other._state ? -1 : 1;
            return Order.CompareTo(other.Order);
        }
    }

    Rect[] _bounds = new Rect[64];
    int[] _states = new int[64];
    int[] _layers = new int[64];
    Place[] _places = new Place[64];
    int[] _heads = Array.Empty<int>();
    int[] _nodeItem = new int[128];
    int[] _nodeNext = new int[128];
    int _nodeCount;
    int _count;
    int _columns;
    int _rows;

    /// <summary>Starts a pass over a screen of the given size in pixels.</summary>
    public void Begin(float screenWidth, float screenHeight)
    {
        _count = 0;
        _nodeCount = 0;
        _columns = Math.Max(1, (int)MathF.Ceiling(screenWidth / CellSize));
        _rows = Math.Max(1, (int)MathF.Ceiling(screenHeight / CellSize));
        int cells = _columns * _rows;
        if (_heads.Length < cells) _heads = new int[cells];
        Array.Fill(_heads, -1, 0, cells);
    }

    /// <summary>Adds the next graphic in drawing order with its state and screen rectangle; returns its index.</summary>
    public int Add(int state, Rect bounds)
    {
        int item = _count++;
        if (item == _bounds.Length)
        {
            Array.Resize(ref _bounds, item * 2);
            Array.Resize(ref _states, item * 2);
            Array.Resize(ref _layers, item * 2);
            Array.Resize(ref _places, item * 2);
        }
        _bounds[item] = bounds;
        _states[item] = state;
        Cells(bounds, out int x0, out int y0, out int x1, out int y1);
        int layer = 0;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                for (int node = _heads[y * _columns + x]; node >= 0; node = _nodeNext[node])
                {
                    int other = _nodeItem[node];
                    if (!Overlap(_bounds[other], bounds)) continue;
                    layer = Math.Max(layer, _layers[other] + (_states[other] == state ? 0 : 1));
                }
            }
        }
        _layers[item] = layer;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++) Link(y * _columns + x, item);
        }
        return item;
    }

    /// <summary>Sorts the added graphics into drawing order; Order(i) is then the index of the i-th to draw.</summary>
    public int Sort()
    {
        for (int i = 0; i < _count; i++) _places[i] = new Place(_layers[i], _states[i], i);
        Array.Sort(_places, 0, _count);
        return _count;
    }

    public int Order(int i) => _places[i].Order;

    void Link(int cell, int item)
    {
        if (_nodeCount == _nodeItem.Length)
        {
            Array.Resize(ref _nodeItem, _nodeCount * 2);
            Array.Resize(ref _nodeNext, _nodeCount * 2);
        }
        _nodeItem[_nodeCount] = item;
        _nodeNext[_nodeCount] = _heads[cell];
        _heads[cell] = _nodeCount++;
    }

    void Cells(Rect r, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Cell(r.XMin, _columns);
        x1 = Cell(r.XMax, _columns);
        y0 = Cell(r.YMin, _rows);
        y1 = Cell(r.YMax, _rows);
    }

    static int Cell(float at, int count)
    {
        float cell = at / CellSize;
        if (!(cell > 0f)) return 0;
        return cell >= count ? count - 1 : (int)cell;
    }

    static bool Overlap(Rect a, Rect b) =>
        a.XMin < b.XMax - Touch && b.XMin < a.XMax - Touch && a.YMin < b.YMax - Touch && b.YMin < a.YMax - Touch;
}
