using System.Numerics;

namespace Engine;

/// <summary>
/// A capsule of total <see cref="Height"/> (end caps included) along a local axis (<see cref="Direction"/>: 0 x, 1 y, 2 z).
/// Its height scales by the scale along that axis, its radius by the larger scale of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Serialized("Center")] Vector3 center;
    [Serialized("Radius")] float radius = 0.5f;
    [Serialized("Height")] float height = 2f;
    [Serialized("Direction")] int direction = 1;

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

    public float Height
    {
        get => height;
        set => SetShapeField(ref height, value);
    }

    /// <summary>The axis the capsule lies along: 0 x, 1 y (the default), 2 z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            if ((uint)value > 2u)
            {
                Log.Error("A capsule's direction is 0, 1 or 2, not " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }
            SetShapeField(ref direction, value);
        }
    }

    internal override WorldShape ComputeShape(Transform transform)
    {
        var scale = Vector3.Abs(transform.LossyScale);
        Vector3 localAxis;
        float along, across;
        switch (direction)
        {
            case 0:
                localAxis = Vector3.UnitX;
                along = scale.X;
                across = MathF.Max(scale.Y, scale.Z);
                break;
            case 2:
                localAxis = Vector3.UnitZ;
                along = scale.Z;
                across = MathF.Max(scale.X, scale.Y);
                break;
            default:
                localAxis = Vector3.UnitY;
                along = scale.Y;
                across = MathF.Max(scale.X, scale.Z);
                break;
        }
        float worldRadius = MathF.Abs(radius) * across;
        float halfSegment = MathF.Max(0f, MathF.Abs(height) * along * 0.5f - worldRadius);
        var worldCenter = transform.TransformPoint(center);
        var axis = Vector3.Transform(localAxis, transform.Rotation) * halfSegment;
        return WorldShape.Capsule(worldCenter - axis, worldCenter + axis, worldRadius);
    }
}
