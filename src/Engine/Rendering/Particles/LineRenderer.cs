using System.Numerics;
using Engine.Mathematics;

namespace Engine;

/// <summary>
/// A camera-facing ribbon through set points, in world space or the object's space, optionally closed into a
/// loop: the art of beams and links. Width and colour run along it from the first point (0) to the last (1).
/// </summary>
public sealed class LineRenderer : Renderer
{
    [Serialized("Positions")]
    Vector3[] _positions = [];

    [field: Serialized]
    public bool UseWorldSpace { get; set; } = true;

    [field: Serialized]
    public bool Loop { get; set; }

    [field: Serialized]
    public float WidthMultiplier { get; set; } = 1f;

    [field: Serialized]
    public AnimationCurve? WidthCurve { get; set; }

    /// <summary>Colour along the line; white when not set.</summary>
    [field: Serialized]
    public Gradient? ColorGradient { get; set; }

    /// <summary>The number of points; growing it adds points at the origin.</summary>
    public int PositionCount
    {
        get => _positions.Length;
        set
        {
            int count = Math.Max(0, value);
            if (count != _positions.Length) Array.Resize(ref _positions, count);
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_positions.Length) throw new ArgumentOutOfRangeException(nameof(index));
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_positions.Length) throw new ArgumentOutOfRangeException(nameof(index));
        return _positions[index];
    }

    /// <summary>Replaces the points by positions.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    public int GetPositions(Span<Vector3> destination)
    {
        int n = Math.Min(destination.Length, _positions.Length);
        _positions.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>A point in the world.</summary>
    internal Vector3 WorldPosition(int index) => UseWorldSpace ? _positions[index] : Transform.TransformPoint(_positions[index]);

    internal float WidthAt(float along) => WidthMultiplier * (WidthCurve?.Evaluate(along) ?? 1f);

    internal Color ColorAt(float along) => ColorGradient?.Evaluate(along) ?? Color.White;

    internal override bool HasContent => _positions.Length > 1;

    protected override Bounds ComputeBounds()
    {
        if (_positions.Length == 0) return new Bounds(Transform.Position, Vector3.Zero);
        var bounds = new Bounds(WorldPosition(0), Vector3.Zero);
        for (int i = 1; i < _positions.Length; i++) bounds.Encapsulate(WorldPosition(i));
        bounds.Expand(MathF.Abs(WidthMultiplier));
        return bounds;
    }
}
