using System.Numerics;

namespace Engine;

/// <summary>
/// Moves its object, and the colliders on it and below it, under gravity, drag and contacts. A kinematic body moves
/// only when told (<see cref="MovePosition"/> or a transform write) and is never pushed; its contacts with dynamic
/// bodies and triggers are reported, those with static colliders and other kinematic bodies are not. Bodies do not
/// turn: the rotation constraints are kept for the game to read. Documents set "Mass", "Drag", "IsKinematic",
/// "UseGravity" and "Constraints" (the older lower-case names still read).
/// </summary>
public sealed class Rigidbody : Component
{
    [Serialized("Mass")] float mass = 1f;
    [Serialized("Drag")] float drag;
    [Serialized("IsKinematic")] bool isKinematic;
    [Serialized("UseGravity")] bool useGravity = true;
    [Serialized("Constraints")] RigidbodyConstraints constraints;
    Vector3 _velocity;

    internal PhysicsWorld? World;

    /// <summary>The enabled colliders that move with this body, kept by the world.</summary>
    internal readonly List<Collider> Colliders = new(2);

    /// <summary>Where the next step moves the body, when <see cref="HasMoveTarget"/>.</summary>
    internal Vector3 MoveTarget;
    internal bool HasMoveTarget;

    /// <summary>Push gathered while contacts are resolved in one step.</summary>
    internal Vector3 Correction;

    /// <summary>The last solver pass that pushed this body in the current step.</summary>
    internal int LastPushed;

    /// <summary>Mass in kilograms; contacts push lighter bodies further. Values of 0 or less become a tiny mass.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (float.IsNaN(value))
            {
                Log.Error("A rigid body's mass must be a number.");
                return;
            }
            mass = MathF.Max(value, 1E-07f);
        }
    }

    /// <summary>Linear drag: the velocity shrinks by 1 / (1 + drag x step) every step.</summary>
    public float Drag
    {
        get => drag;
        set => drag = float.IsNaN(value) ? drag : MathF.Max(value, 0f);
    }

    /// <summary>A kinematic body ignores gravity, velocity and pushes; switching keeps its current contacts.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            World?.KinematicChanged(this);
        }
    }

    /// <summary>Whether gravity (<see cref="Physics.Gravity"/>) pulls the body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set => useGravity = value;
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            _velocity = Freeze(_velocity);
        }
    }

    /// <summary>Velocity in units per second; frozen axes stay 0.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = Freeze(value);
    }

    /// <summary>The body's world position; setting it teleports the body (the same as writing the transform).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>Moves the body to position in the next physics step; frozen axes of a non-kinematic body keep their value.</summary>
    public void MovePosition(Vector3 position)
    {
        MoveTarget = position;
        HasMoveTarget = true;
    }

    /// <summary>1 / mass for a body contacts may push; 0 for a kinematic one.</summary>
    internal float InverseMass => isKinematic ? 0f : 1f / mass;

    /// <summary>v with the frozen axes set to 0.</summary>
    internal Vector3 Freeze(Vector3 v)
    {
        if ((constraints & RigidbodyConstraints.FreezePosition) == 0) return v;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    /// <summary>target with the frozen axes taken from current.</summary>
    internal Vector3 KeepFrozen(Vector3 current, Vector3 target)
    {
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) target.X = current.X;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) target.Y = current.Y;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) target.Z = current.Z;
        return target;
    }

    protected override void OnEnable() => PhysicsWorld.Of(SceneObject)?.Register(this);

    protected override void OnDisable() => World?.Unregister(this);
}
