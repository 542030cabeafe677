using System.Numerics;

namespace Engine;

/// <summary>A sphere around <see cref="Center"/>; its radius scales by the largest scale of the object.</summary>
public sealed class SphereCollider : Collider
{
    [Serialized("Center")] Vector3 center;
    [Serialized("Radius")] float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set => SetShapeField(ref center, value);
    }

    public float Radius
    {
        get => radius;
        set => SetShapeField(ref radius, value);
    }

    internal override WorldShape ComputeShape(Transform transform) =>
        WorldShape.Sphere(transform.TransformPoint(center), MathF.Abs(radius) * MaxAbs(transform.LossyScale));
}
