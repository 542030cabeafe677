using System.Numerics;
using Engine.Mathematics;

namespace Engine;

/// <summary>
/// A solid or trigger volume on its object's layer. While enabled on an active object it takes part in contacts,
/// trigger events and queries; it moves with the nearest rigid body on its object or above. Documents set its
/// fields by the same names as its properties ("IsTrigger", "Center", "Size", ...); the older lower-case names still read.
/// </summary>
public abstract class Collider : Component
{
    [Serialized("IsTrigger")] bool isTrigger;
    long _syncedStamp = -1;
    bool _shapeDirty = true;

    internal Collider()
    {
        Proxy = new ColliderProxy(InstanceId, this);
    }

    internal readonly ColliderProxy Proxy;

    /// <summary>The world this collider is registered with while enabled, or null.</summary>
    internal PhysicsWorld? World;

    /// <summary>The body it moves with, as last resolved by the world.</summary>
    internal Rigidbody? Body;

    /// <summary>Its slot in its world's list of shapes to sync (the list of <see cref="DirtyLayer"/>), or -1.</summary>
    internal int DirtySlot = -1;

    /// <summary>The layer whose list of shapes to sync holds it, while <see cref="DirtySlot"/> is set.</summary>
    internal int DirtyLayer;

    /// <summary>True while it waits in its world's list of shapes to sync.</summary>
    internal bool QueuedForSync => DirtySlot >= 0;

    /// <summary>Pairs this collider is part of.</summary>
    internal int PairCount;

    /// <summary>A trigger reports enter and exit but pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            Proxy.IsTrigger = value;
            World?.Grid.Relist(Proxy);
        }
    }

    /// <summary>The rigid body this collider moves with, or null.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            World?.SyncBodies();
            return World is null ? PhysicsWorld.FindBody(this) : Body;
        }
    }

    /// <summary>The world-aligned box around the collider as its transform stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            if (World is { } world) world.SyncNow(this);
            else Sync();
            return Proxy.Bounds;
        }
    }

    /// <summary>Marks the shape for recomputation after a size change.</summary>
    protected void ShapeChanged()
    {
        _shapeDirty = true;
        World?.MarkDirty(this);
    }

    /// <summary>Sets one of the shape's own values; writing the value it already holds leaves the synced shape alone.</summary>
    protected void SetShapeField<T>(ref T field, T value) where T : struct, IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        ShapeChanged();
    }

    /// <summary>The world shape from the transform's position, rotation and lossy scale.</summary>
    internal abstract WorldShape ComputeShape(Transform transform);

    /// <summary>True when the world shape matches the transform and the shape's values.</summary>
    internal bool IsSynced => !_shapeDirty && Transform.PoseStamp == _syncedStamp;

    /// <summary>Set by the world while it moves this collider's body: the shape was synced before the move.</summary>
    internal bool MovesAlong;

    /// <summary>Recomputes the world shape when it is out of date; true when it changed.</summary>
    internal bool Sync()
    {
        var transform = Transform;
        long stamp = transform.PoseStamp;
        if (!_shapeDirty && stamp == _syncedStamp) return false;
        _shapeDirty = false;
        _syncedStamp = stamp;
        Proxy.SetShape(ComputeShape(transform));
        return true;
    }

    /// <summary>Moves the shape by offset after the world moved this collider's body by the same offset.</summary>
    internal void MoveWithBody(Vector3 offset)
    {
        Proxy.SetShape(Proxy.Shape.Translated(offset));
        _syncedStamp = Transform.PoseStamp;
    }

    protected override void OnEnable()
    {
        Proxy.Layer = SceneObject.Layer;
        Proxy.IsTrigger = isTrigger;
        PhysicsWorld.Of(SceneObject)?.Register(this);
    }

    protected override void OnDisable() => World?.Unregister(this);

    /// <summary>The largest absolute component.</summary>
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
