using System.Numerics;

namespace Engine;

/// <summary>A sphere around <see cref="Center"/>; its radius scales by the largest scale of the object.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape(Transform transform) =>
        WorldShape.Sphere(transform.TransformPoint(_center), MathF.Abs(_radius) * MaxAbs(transform.LossyScale));
}
