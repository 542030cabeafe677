namespace Engine;

public partial class Transform
{
    /// <summary>Registered colliders on this object.</summary>
    internal int _ownColliders;

    /// <summary>Registered colliders on this object and every object below it; a pose write walks only where this is above zero.</summary>
    internal int _subtreeColliders;

    /// <summary>A collider on this object joined (+1) or left (-1) its world.</summary>
    internal void ColliderRegistered(int delta)
    {
        _ownColliders += delta;
        CountColliders(this, delta);
    }

    static void CountColliders(Transform? from, int delta)
    {
        if (delta == 0) return;
        for (var t = from; t is not null; t = t._parent) t._subtreeColliders += delta;
    }

    /// <summary>Queues every registered collider at and below this transform for a shape sync before the next query.</summary>
    void MarkCollidersDirty()
    {
        if (_ownColliders > 0)
        {
            var components = SceneObject._components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Collider { World: { } world } collider) world.MarkDirty(collider);
            }
        }
        var children = _children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i]._subtreeColliders > 0) children[i].MarkCollidersDirty();
        }
    }
}
