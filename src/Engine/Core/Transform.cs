using System.Numerics;
using Engine.Mathematics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, the parent link and the ordered children.
/// World values are cached and recomputed after a change above or at this transform.
/// </summary>
public partial class Transform : Component
{
    static long s_lastStamp;

    internal Transform? _parent;
    internal readonly List<Transform> _children = new();

    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    Matrix4x4 _localToWorld;
    Matrix4x4 _worldToLocal;
    Quaternion _worldRotation;
    bool _worldDirty = true;
    bool _inverseDirty = true;
    long _stamp = Interlocked.Increment(ref s_lastStamp);

    internal Transform()
    {
    }

    // ---- local pose ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            PoseChanged();
            OnLocalPositionSet();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            PoseChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            PoseChanged();
        }
    }

    /// <summary>Local rotation as Euler degrees (z, then x, then y), read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    // ---- world pose ----

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _localToWorld.Translation;
        }
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    /// <summary>World rotation as Euler degrees, read back in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>The world scale along this transform's own axes (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            UpdateWorld();
            var m = _localToWorld;
            var r = _worldRotation;
            return new Vector3(
                Vector3.Dot(new Vector3(m.M11, m.M12, m.M13), Vector3.Transform(Vectors.Right, r)),
                Vector3.Dot(new Vector3(m.M21, m.M22, m.M23), Vector3.Transform(Vectors.Up, r)),
                Vector3.Dot(new Vector3(m.M31, m.M32, m.M33), Vector3.Transform(Vectors.Forward, r)));
        }
    }

    /// <summary>Row-vector matrix from local to world space: world = local * LocalToWorldMatrix.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            UpdateWorld();
            if (_inverseDirty)
            {
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal))
                {
                    // A zero scale has no inverse; undo position and rotation only.
                    _worldToLocal = Matrix4x4.CreateTranslation(-_localToWorld.Translation) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(_worldRotation));
                }
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    /// <summary>The blue axis; setting it turns the transform to look along the value.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vectors.Forward, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vectors.Up);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vectors.Right, Rotation);
        set => Rotation = Rotations.FromToRotation(Vectors.Right, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vectors.Up, Rotation);
        set => Rotation = Rotations.FromToRotation(Vectors.Up, value);
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>
    /// Rises whenever the world pose of this transform may have changed (a write here or above, or a new parent).
    /// Compare with a value read earlier to learn whether something moved this transform since then.
    /// </summary>
    internal long PoseStamp
    {
        get
        {
            long stamp = _stamp;
            for (var p = _parent; p is not null; p = p._parent)
            {
                if (p._stamp > stamp) stamp = p._stamp;
            }
            return stamp;
        }
    }

    /// <summary>The newest pose stamp of any transform: while it stays the same, no transform has moved.</summary>
    internal static long LatestPoseStamp => Interlocked.Read(ref s_lastStamp);

    // Counters shared by every host of the process, so they rise atomically.
    static int s_hierarchyVersion;
    static int s_colliderHierarchyVersion;

    /// <summary>Rises whenever any transform gets a new parent or is replaced.</summary>
    internal static int HierarchyVersion => Volatile.Read(ref s_hierarchyVersion);

    /// <summary>Rises when a transform with registered colliders at or below it gets a new parent or is replaced: only then can a collider's body change.</summary>
    internal static int ColliderHierarchyVersion => Volatile.Read(ref s_colliderHierarchyVersion);

    void PoseChanged()
    {
        _stamp = Interlocked.Increment(ref s_lastStamp);
        MarkWorldDirty();
        if (_subtreeColliders > 0) MarkCollidersDirty();
    }

    void MarkWorldDirty()
    {
        // A dirty transform's children are all dirty already.
        if (_worldDirty) return;
        _worldDirty = true;
        _inverseDirty = true;
        var children = _children;
        for (int i = 0; i < children.Count; i++) children[i].MarkWorldDirty();
    }

    void UpdateWorld()
    {
        if (!_worldDirty) return;
        // Scale, then rotation, then translation, composed in place: the rotation's rows scaled, the translation as the last row.
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        var s = _localScale;
        local.M11 *= s.X; local.M12 *= s.X; local.M13 *= s.X;
        local.M21 *= s.Y; local.M22 *= s.Y; local.M23 *= s.Y;
        local.M31 *= s.Z; local.M32 *= s.Z; local.M33 *= s.Z;
        local.Translation = _localPosition;
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _parent.UpdateWorld();
            _localToWorld = local * _parent._localToWorld;
            _worldRotation = _parent._worldRotation * _localRotation;
        }
        _worldDirty = false;
        _inverseDirty = true;
    }

    // ---- hierarchy ----

    /// <summary>The parent; setting it keeps the world pose.</summary>
    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>The topmost ancestor (this transform when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    /// <summary>Children in sibling order; a child destroyed this frame still counts until the frame ends.</summary>
    public int ChildCount => _children.Count;

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)_children.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), "Transform child index " + index + " is out of range (" + _children.Count + " children).");
        }
        return _children[index];
    }

    /// <summary>True when this transform is parent or lies below it.</summary>
    public bool IsChildOf(Transform? parent)
    {
        if (parent is null) return false;
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == parent) return true;
        }
        return false;
    }

    /// <summary>
    /// Moves this transform under parent (null: to the root of its scene), last among the children.
    /// keepWorld keeps the world pose; otherwise the local pose is kept.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (_destroyed || parent == _parent) return;
        if (parent is not null)
        {
            if (parent._destroyed)
            {
                Log.Error("Cannot set a destroyed parent for " + SceneObject.Name);
                return;
            }
            if (parent.IsChildOf(this))
            {
                Log.Error("Cannot set the parent of " + SceneObject.Name + " to itself or to one of its children.");
                return;
            }
        }

        Vector3 worldPosition = default;
        Quaternion worldRotation = default;
        Vector3 worldScale = default;
        if (keepWorld)
        {
            worldPosition = Position;
            worldRotation = Rotation;
            worldScale = LossyScale;
        }

        var node = SceneObject;
        var scene = node.Scene;
        CountColliders(_parent, -_subtreeColliders);
        if (_parent is not null) _parent._children.Remove(this);
        else node._scene?._roots.Remove(node);

        _parent = parent;
        CountColliders(parent, _subtreeColliders);
        if (parent is not null)
        {
            parent._children.Add(this);
            node._scene = null;
        }
        else
        {
            node._scene = scene;
            scene._roots.Add(node);
        }

        if (keepWorld)
        {
            if (parent is null)
            {
                _localPosition = worldPosition;
                _localRotation = worldRotation;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = Vector3.Transform(worldPosition, parent.WorldToLocalMatrix);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
                var parentScale = parent.LossyScale;
                _localScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
            }
        }
        PoseChangedAfterReparent();
        CanvasPartsMoved();
        OnParentSet(keepWorld);
        node.RefreshActivity();
    }

    static float Divide(float value, float by) => by == 0f ? value : value / by;

    void PoseChangedAfterReparent()
    {
        // The cached world pose belongs to the old parent: force the whole subtree dirty.
        Interlocked.Increment(ref s_hierarchyVersion);
        if (_subtreeColliders > 0) Interlocked.Increment(ref s_colliderHierarchyVersion);
        _stamp = Interlocked.Increment(ref s_lastStamp);
        _worldDirty = false;
        MarkWorldDirty();
        if (_subtreeColliders > 0) MarkCollidersDirty();
    }

    /// <summary>Index among the parent's children (or among the scene's roots).</summary>
    public int SiblingIndex => _parent is not null ? _parent._children.IndexOf(this) : SceneObject.Scene._roots.IndexOf(SceneObject);

    /// <summary>Moves this transform to index among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (_destroyed) return;
        if (_parent is not null)
        {
            Move(_parent._children, this, index);
        }
        else
        {
            var node = SceneObject;
            Move(node.Scene._roots, node, index);
        }
        SceneObject.Host.Canvases.DrawList.InvalidateAt(this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    static void Move<T>(List<T> list, T item, int index) where T : class
    {
        int from = list.IndexOf(item);
        if (from < 0) return;
        list.RemoveAt(from);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    /// <summary>
    /// The descendant at a path of child names separated by '/', e.g. "Rep/Model"; inactive children are reached.
    /// Null when there is none.
    /// </summary>
    public Transform? Find(string? path)
    {
        if (path is null) return null;
        return FindPath(this, path.AsSpan());
    }

    static Transform? FindPath(Transform from, ReadOnlySpan<char> path)
    {
        if (path.Length == 0) return from;
        int slash = path.IndexOf('/');
        var head = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? ReadOnlySpan<char>.Empty : path[(slash + 1)..];
        var children = from._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child._destroyed || !head.SequenceEqual(child.SceneObject.Name)) continue;
            if (slash < 0) return child;
            var found = FindPath(child, rest);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Takes the place of another transform of the same object: pose, parent slot and children.</summary>
    internal void TakeOver(Transform old)
    {
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        _ownColliders = old._ownColliders;
        _subtreeColliders = old._subtreeColliders;
        _parent = old._parent;
        if (_parent is not null)
        {
            int slot = _parent._children.IndexOf(old);
            _parent._children[slot] = this;
        }
        foreach (var child in old._children)
        {
            child._parent = this;
            _children.Add(child);
        }
        old._children.Clear();
        old._parent = null;
        Interlocked.Increment(ref s_hierarchyVersion);
        if (_subtreeColliders > 0) Interlocked.Increment(ref s_colliderHierarchyVersion);
        CanvasPartsMoved();
        PoseChanged();
        OnTookOver();
    }

    // ---- hooks for transforms that derive their pose from other state ----

    /// <summary>After code wrote the local position (directly or through the world position).</summary>
    private protected virtual void OnLocalPositionSet()
    {
    }

    /// <summary>After a new parent; keptWorld tells whether the local pose was recomputed to keep the world pose.</summary>
    private protected virtual void OnParentSet(bool keptWorld)
    {
    }

    /// <summary>After this transform took the place of the object's earlier transform.</summary>
    private protected virtual void OnTookOver()
    {
    }
}
