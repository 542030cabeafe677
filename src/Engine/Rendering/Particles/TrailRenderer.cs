using System.Numerics;
using Engine.Mathematics;

namespace Engine;

/// <summary>
/// A camera-facing ribbon behind a moving object. Points are taken in the post-late update, once every pose of
/// the frame is final: a new one when the object moved at least <see cref="MinVertexDistance"/> from the last,
/// each dropped <see cref="Time"/> seconds (scaled) after it was taken. Points live in a bounded ring; when it
/// is full the oldest goes. While emitting the ribbon's head reaches the object's present position.
/// </summary>
public sealed class TrailRenderer : Renderer, IStepped
{
    /// <summary>The most points a trail keeps.</summary>
    public const int Capacity = 256;

    readonly Vector3[] _points = new Vector3[Capacity];
    readonly float[] _born = new float[Capacity];
    int _first;
    int _count;
    float _clock;

    /// <summary>Seconds a point lives.</summary>
    [field: Serialized]
    public float Time { get; set; } = 5f;

    [field: Serialized]
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Width of the ribbon, times <see cref="WidthCurve"/> along it (0 the head, 1 the tail).</summary>
    [field: Serialized]
    public float WidthMultiplier { get; set; } = 1f;

    [field: Serialized]
    public AnimationCurve? WidthCurve { get; set; }

    /// <summary>Colour along the ribbon, 0 at the head and 1 at the tail; white when not set.</summary>
    [field: Serialized]
    public Gradient? ColorGradient { get; set; }

    /// <summary>Whether new points are taken.</summary>
    [field: Serialized]
    public bool Emitting { get; set; } = true;

    int IStepped.StepSlot { get; set; } = -1;

    /// <summary>The points kept now.</summary>
    public int PositionCount => _count;

    /// <summary>The point at index, 0 the oldest.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[(_first + index) % Capacity];
    }

    /// <summary>Copies the points into destination, oldest first; the number copied.</summary>
    public int GetPositions(Span<Vector3> destination)
    {
        int n = Math.Min(destination.Length, _count);
        for (int i = 0; i < n; i++) destination[i] = _points[(_first + i) % Capacity];
        return n;
    }

    /// <summary>Drops every point, so the next starts a new ribbon where the object then is.</summary>
    public void Clear() => _count = 0;

    /// <summary>Width at a place along the ribbon, 0 the head and 1 the tail.</summary>
    internal float WidthAt(float along) => WidthMultiplier * (WidthCurve?.Evaluate(along) ?? 1f);

    internal Color ColorAt(float along) => ColorGradient?.Evaluate(along) ?? Color.White;

    internal override bool HasContent => _count > 0;

    void IStepped.Step(float deltaTime)
    {
        _clock += deltaTime;
        float life = float.IsFinite(Time) ? Time : 0f;
        while (_count > 0 && _clock - _born[_first] >= life)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
        if (!Emitting) return;
        var at = Transform.Position;
        if (_count > 0)
        {
            var last = _points[(_first + _count - 1) % Capacity];
            float min = MathF.Max(0f, MinVertexDistance);
            if (Vector3.DistanceSquared(last, at) < min * min || last == at) return;
        }
        if (_count == Capacity)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
        int slot = (_first + _count) % Capacity;
        _points[slot] = at;
        _born[slot] = _clock;
        _count++;
    }

    protected override Bounds ComputeBounds()
    {
        var bounds = new Bounds(Transform.Position, Vector3.Zero);
        for (int i = 0; i < _count; i++) bounds.Encapsulate(_points[(_first + i) % Capacity]);
        bounds.Expand(MathF.Abs(WidthMultiplier));
        return bounds;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SceneObject.Host.Trails.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        SceneObject.Host.Trails.Remove(this);
    }
}
