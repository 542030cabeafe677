using System.Numerics;

namespace Orvel.AM.Ranges;

/// <summary>A flat rectangle; no hit test reads it.</summary>
public sealed class RectItem : IItem
{
    [ThreadStatic] static SimplePool<RectItem>? t_pool;

    /// <summary>Spare copies, one pool per thread.</summary>
    public static SimplePool<RectItem> mPool => t_pool ??= new();

    public Vector2 offset = Vector2.Zero;
    public Vector2 size = Vector2.One;

    public IItem Clone()
    {
        var copy = mPool.Allocate();
        copy.offset = offset;
        copy.size = size;
        return copy;
    }

    public void Recycle() => mPool.Recycle(this);

    public void ScaleRange(float scale)
    {
        offset *= scale;
        size *= scale;
    }
}

/// <summary>A flat circle; no hit test reads it.</summary>
public sealed class CircleItem : IItem
{
    [ThreadStatic] static SimplePool<CircleItem>? t_pool;

    /// <summary>Spare copies, one pool per thread.</summary>
    public static SimplePool<CircleItem> mPool => t_pool ??= new();

    public Vector2 offset = Vector2.Zero;
    public float radius = 1f;

    public IItem Clone()
    {
        var copy = mPool.Allocate();
        copy.offset = offset;
        copy.radius = radius;
        return copy;
    }

    public void Recycle() => mPool.Recycle(this);

    public void ScaleRange(float scale)
    {
        offset *= scale;
        radius *= scale;
    }
}
