using System.Numerics;
using Engine.Mathematics;

namespace Engine;

/// <summary>The physics world's record of one collider: its world shape, filter data and broad-phase bookkeeping.</summary>
internal sealed class ColliderProxy
{
    public ColliderProxy(int id, Collider? owner = null)
    {
        Id = id;
        Owner = owner;
    }

    /// <summary>Orders overlap results; later colliders have larger ids.</summary>
    public readonly int Id;

    /// <summary>The collider component, when there is one.</summary>
    public readonly Collider? Owner;

    public WorldShape Shape;
    public Bounds Bounds;
    /// <summary>Corners of <see cref="Bounds"/>, kept for the broad phase.</summary>
    public Vector3 Min, Max;
    public int Layer;
    public bool IsTrigger;

    /// <summary>Rises with every new shape, so a result about the old one can be kept while it holds.</summary>
    public int ShapeVersion;

    /// <summary>True for a collider of a dynamic (not kinematic) body, as the world last resolved it.</summary>
    public bool OnDynamicBody;

    /// <summary>How the broad phase lists this collider.</summary>
    public GridKind Kind => IsTrigger ? GridKind.Trigger : OnDynamicBody ? GridKind.Moving : GridKind.Still;

    // Broad-phase bookkeeping, owned by UniformGrid.
    internal int Slot = -1;
    internal int CellMinX, CellMinZ, CellMaxX, CellMaxZ;

    /// <summary>The key whose buckets list this collider: its layer when it was placed, plus the layer count for a trigger.</summary>
    internal int PlacedKey;
    internal bool Oversized;
    internal int VisitStamp;

    /// <summary>True when the bounds meet the box min-max.</summary>
    public bool Meets(Vector3 min, Vector3 max) =>
        Min.X <= max.X && Max.X >= min.X && Min.Y <= max.Y && Max.Y >= min.Y && Min.Z <= max.Z && Max.Z >= min.Z;

    /// <summary>Sets the shape and its bounds.</summary>
    public void SetShape(in WorldShape shape)
    {
        Shape = shape;
        ShapeVersion++;
        Bounds = shape.Bounds;
        Min = Bounds.Center - Bounds.Extents;
        Max = Bounds.Center + Bounds.Extents;
    }
}
