using System.Numerics;
using Engine;
using Nodes;

/// <summary>
/// A logic-tree node that stands on the battle map: a cached pose, a bound view object and a dead flag with its
/// node-id events. Characters, battle items and bullets derive from it.
/// </summary>
public class IActor : Node, ITransform
{
    /// <summary>A node-id event; the handlers subscribed when it is raised all run, also one removed meanwhile.</summary>
    public delegate void OnActorEventDelegate(int nodeID);

    public SceneObject? sceneObject;
    public Transform? transform;

    /// <summary>Pushed to the view when it is bound.</summary>
    public Vector3 LocalScale = Vector3.One;

    public float mHeight;
    public float mRadius;
    public Quaternion mRotation = Quaternion.Identity;
    public float mExBodyScale;
    public bool IsGrounded;
    public Vector3 CurVelocity;
    public Vector3 PreVelocity;
    public bool IsDead;

    public OnActorEventDelegate? onDeadBefore;
    public OnActorEventDelegate? onDead;
    public OnActorEventDelegate? onRevive;

    public IActor()
    {
    }

    public IActor(int nodeID) : base(nodeID)
    {
    }

    public virtual Vector3 Position { get; set; }

    public virtual Vector3 CenterPosition => Position + Up * (Height * 0.5f);

    /// <summary>Setting it also recomputes <see cref="Forward"/> and <see cref="Right"/>; <see cref="Up"/> is left alone.</summary>
    public virtual Quaternion Rotation
    {
        get => mRotation;
        set
        {
            mRotation = value;
            Forward = Vector3.Transform(Vector3.UnitZ, value);
            Right = Vector3.Transform(Vector3.UnitX, value);
        }
    }

    public virtual Vector3 Forward { get; set; }

    public virtual Vector3 Right { get; set; }

    public virtual Vector3 Up { get; set; } = Vector3.UnitY;

    public virtual float BodyScale => MathF.Max(ExBodyScale + 1f, 0f);

    public float Height
    {
        get => mHeight;
        set => mHeight = value;
    }

    public float Radius
    {
        get => mRadius;
        set => mRadius = value;
    }

    public float ExBodyScale
    {
        get => mExBodyScale;
        set => mExBodyScale = value;
    }

    public bool IsOnAir => !IsGrounded;

    /// <summary>Binds the view object, pushes the cached pose and scale into its transform, then runs <see cref="OnSetSceneObject"/>.</summary>
    public void SetSceneObject(SceneObject obj)
    {
        sceneObject = obj;
        transform = obj.Transform;
        transform.Position = Position;
        transform.Rotation = Rotation;
        transform.LocalScale = LocalScale;
        OnSetSceneObject();
    }

    public virtual void OnSetSceneObject()
    {
    }

    /// <summary>Forgets the view; the caller hands it back to its pool.</summary>
    public void RemoveSceneObject()
    {
        sceneObject = null;
        transform = null;
    }

    public virtual Transform? GetEffectRoot() => transform;

    public virtual void Dead()
    {
        if (IsDead) return;
        IsDead = true;
        onDead?.Invoke(NodeID);
    }
}
