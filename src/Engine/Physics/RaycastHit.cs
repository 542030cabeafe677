using System.Numerics;

namespace Engine;

/// <summary>What a ray or a cast hit.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }

    /// <summary>The point of contact in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal at the point, facing the ray.</summary>
    public Vector3 Normal { get; }

    /// <summary>How far the ray or the cast shape travelled to the contact.</summary>
    public float Distance { get; }

    /// <summary>The body of the collider, or null.</summary>
    public Rigidbody? Rigidbody => Collider?.Body;

    /// <summary>The transform of the body when there is one, else of the collider.</summary>
    public Transform? Transform => Collider is null ? null : (Collider.Body ?? (Component)Collider).Transform;
}
