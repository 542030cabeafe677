using System.Numerics;
using Engine.Mathematics;

namespace Engine;

/// <summary>One edge vertex of a ribbon.</summary>
internal struct RibbonVertex
{
    public Vector3 Position;
    public Color Color;
    /// <summary>0 at the first point, 1 at the last: the texture's u.</summary>
    public float Along;
}

/// <summary>
/// Turns a polyline into a camera-facing strip: two vertices per point, across the line and across the view
/// direction, half the width to each side. Buffers are kept and reused between ribbons.
/// </summary>
internal sealed class RibbonBuilder
{
    Vector3[] _points = new Vector3[64];
    float[] _widths = new float[64];
    Color[] _colors = new Color[64];
    RibbonVertex[] _vertices = new RibbonVertex[128];
    int _count;

    public int PointCount => _count;

    /// <summary>Two per point: the left edge at 2i, the right at 2i + 1.</summary>
    public ReadOnlySpan<RibbonVertex> Vertices => _vertices.AsSpan(0, _count * 2);

    public void Begin() => _count = 0;

    public void Add(Vector3 point, float width, Color color)
    {
        if (_count == _points.Length)
        {
            Array.Resize(ref _points, _count * 2);
            Array.Resize(ref _widths, _count * 2);
            Array.Resize(ref _colors, _count * 2);
        }
        _points[_count] = point;
        _widths[_count] = width;
        _colors[_count] = color;
        _count++;
    }

    /// <summary>Builds the strip as seen from viewPosition.</summary>
    public void Build(Vector3 viewPosition)
    {
        if (_vertices.Length < _count * 2) Array.Resize(ref _vertices, _count * 2);
        for (int i = 0; i < _count; i++)
        {
            var p = _points[i];
            var tangent = _points[Math.Min(i + 1, _count - 1)] - _points[Math.Max(i - 1, 0)];
            var side = Vector3.Cross(tangent, viewPosition - p);
            float length = side.Length();
            side = length > 1e-6f ? side / length : Vector3.UnitY;
            var half = side * (_widths[i] * 0.5f);
            float along = _count > 1 ? i / (float)(_count - 1) : 0f;
            _vertices[2 * i] = new RibbonVertex { Position = p + half, Color = _colors[i], Along = along };
            _vertices[2 * i + 1] = new RibbonVertex { Position = p - half, Color = _colors[i], Along = along };
        }
    }

    /// <summary>Fills the builder with a trail's points, head (the object now, while emitting) first.</summary>
    public void AddTrail(TrailRenderer trail)
    {
        Begin();
        int count = trail.PositionCount;
        bool head = trail.Emitting && count > 0 && trail.GetPosition(count - 1) != trail.Transform.Position;
        int total = count + (head ? 1 : 0);
        if (total < 2) return;
        int n = 0;
        if (head) AddAlong(trail, trail.Transform.Position, n++, total);
        for (int i = count - 1; i >= 0; i--) AddAlong(trail, trail.GetPosition(i), n++, total);
    }

    void AddAlong(TrailRenderer trail, Vector3 point, int index, int total)
    {
        float along = index / (float)(total - 1);
        Add(point, trail.WidthAt(along), trail.ColorAt(along));
    }

    /// <summary>Fills the builder with a line's points, the first again at the end of a loop.</summary>
    public void AddLine(LineRenderer line)
    {
        Begin();
        int count = line.PositionCount;
        if (count < 2) return;
        int total = count + (line.Loop ? 1 : 0);
        for (int i = 0; i < total; i++)
        {
            float along = i / (float)(total - 1);
            Add(line.WorldPosition(i % count), line.WidthAt(along), line.ColorAt(along));
        }
    }
}
