/*
 * Holds five solid range shapes as plain records of an offset, dimensions and, except for the
 * sphere, a rotation. Clone takes a spare object from the calling thread's pool, or a new one when
 * that pool is empty, and copies the fields into it; Recycle hands the object back. The pool
 * resets nothing, so a field added to a class must also be copied in its Clone, or a reused object
 * would carry the value of its last use. RangeConfig drives this cycle: it clones when copied, and
 * recycles and forgets its shape on Reset.
 */
using System.Numerics;

namespace Orvel.AM.Ranges;

/// <summary>An oriented box.</summary>
public sealed class BoxItem : IItem
{
    /// <summary>
    /// An initializer on a thread-static field runs for one thread only, so the property creates
    /// the pool on each thread's first use instead.
    /// </summary>
    [ThreadStatic] static SimplePool<BoxItem>? t_pool;

    /// <summary>Spare copies, one pool per thread.</summary>
    public static SimplePool<BoxItem> mPool => t_pool ??= new();

    public Vector3 offset = Vector3.Zero;
    public Vector3 size = Vector3.One;
    public Vector3 rotation = Vector3.Zero;

    public IItem Clone()
    {
        var copy = mPool.Allocate();
        copy.offset = offset;
        copy.size = size;
        copy.rotation = rotation;
        return copy;
    }

    /// <summary>
    /// The caller must drop its reference afterwards: a later Clone on this thread can hand out the
    /// same object, and recycling it twice would give one shape two owners.
    /// </summary>
    public void Recycle() => mPool.Recycle(this);

    /// <summary>
    /// Changes this object in place and repeated calls multiply, so scale a clone where the source
    /// shape must keep its size.
    /// </summary>
    public void ScaleRange(float scale)
    {
        // The offset scales with the size to keep the box's relative place: offset 2 and size 1 at
        // scale 3 become 6 and 3. An even scale turns nothing, so rotation stays.
        offset *= scale;
        size *= scale;
    }
}

/// <summary>A sphere.</summary>
public sealed class SphereItem : IItem
{
    [ThreadStatic] static SimplePool<SphereItem>? t_pool;

    /// <summary>Spare copies, one pool per thread.</summary>
    public static SimplePool<SphereItem> mPool => t_pool ??= new();

    public Vector3 offset = Vector3.Zero;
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

/// <summary>An upright cylinder, turned by its rotation.</summary>
public sealed class CylinderItem : IItem
{
    [ThreadStatic] static SimplePool<CylinderItem>? t_pool;

    /// <summary>Spare copies, one pool per thread.</summary>
    public static SimplePool<CylinderItem> mPool => t_pool ??= new();

    public Vector3 offset = Vector3.Zero;
    public Vector3 rotation = Vector3.Zero;
    public float radius = 1f;
    public float height = 1f;

    public IItem Clone()
    {
        var copy = mPool.Allocate();
        copy.offset = offset;
        copy.rotation = rotation;
        copy.radius = radius;
        copy.height = height;
        return copy;
    }

    public void Recycle() => mPool.Recycle(this);

    public void ScaleRange(float scale)
    {
        offset *= scale;
        radius *= scale;
        height *= scale;
    }
}

/// <summary>A slice of a cylinder with an opening angle in degrees; the angle never scales.</summary>
public sealed class SectorItem : IItem
{
    [ThreadStatic] static SimplePool<SectorItem>? t_pool;

    /// <summary>Spare copies, one pool per thread.</summary>
    public static SimplePool<SectorItem> mPool => t_pool ??= new();

    public Vector3 offset = Vector3.Zero;
    public Vector3 rotation = Vector3.Zero;
    public float radius = 1f;
    public float height = 1f;
    public float angle = 90f;

    public IItem Clone()
    {
        var copy = mPool.Allocate();
        copy.offset = offset;
        copy.rotation = rotation;
        copy.radius = radius;
        copy.height = height;
        copy.angle = angle;
        return copy;
    }

    public void Recycle() => mPool.Recycle(this);

    public void ScaleRange(float scale)
    {
        offset *= scale;
        radius *= scale;
        height *= scale;
    }
}

/// <summary>A ring between two radii.</summary>
public sealed class AnnulusItem : IItem
{
    [ThreadStatic] static SimplePool<AnnulusItem>? t_pool;

    /// <summary>Spare copies, one pool per thread.</summary>
    public static SimplePool<AnnulusItem> mPool => t_pool ??= new();

    public Vector3 offset = Vector3.Zero;
    public Vector3 rotation = Vector3.Zero;
    public float innerRadius = 0.5f;
    public float outterRadius = 1f;
    public float height = 1f;

    public IItem Clone()
    {
        var copy = mPool.Allocate();
        copy.offset = offset;
        copy.rotation = rotation;
        copy.innerRadius = innerRadius;
        copy.outterRadius = outterRadius;
        copy.height = height;
        return copy;
    }

    public void Recycle() => mPool.Recycle(this);

    public void ScaleRange(float scale)
    {
        offset *= scale;
        // Both radii take the same factor, which keeps the ring's proportions: 0.5 and 1 at scale
        // 2 become 1 and 2.
        innerRadius *= scale;
        outterRadius *= scale;
        height *= scale;
    }
}
