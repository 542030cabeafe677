namespace Engine;

/// <summary>The other side of a collision that began or ended; valid for the duration of the call.</summary>
public readonly struct Collision
{
    internal Collision(Collider other)
    {
        Collider = other;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's body, or null.</summary>
    public Rigidbody? Rigidbody => Collider.Body;

    /// <summary>The other body's object when it has a body, else the other collider's object.</summary>
    public SceneObject SceneObject => (Collider.Body ?? (Component)Collider).SceneObject;

    public Transform Transform => SceneObject.Transform;
}
