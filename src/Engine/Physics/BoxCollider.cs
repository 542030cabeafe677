using System.Numerics;

namespace Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> in the object's frame, scaled axis by axis.</summary>
public sealed class BoxCollider : Collider
{
    [Serialized("Center")] Vector3 center;
    [Serialized("Size")] Vector3 size = Vector3.One;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set => SetShapeField(ref center, value);
    }

    /// <summary>Size in the object's local space.</summary>
    public Vector3 Size
    {
        get => size;
        set => SetShapeField(ref size, value);
    }

    internal override WorldShape ComputeShape(Transform transform) =>
        WorldShape.Box(transform.TransformPoint(center), transform.Rotation, Vector3.Abs(size * transform.LossyScale) * 0.5f);
}
