using System.Numerics;
using Engine.Mathematics;

namespace Engine;

/// <summary>
/// The host's physics: the enabled colliders and bodies, the broad phase, the pairs and the fixed step. Each step
/// integrates the bodies, resolves contacts and then tells components which pairs began and ended.
/// </summary>
internal sealed class PhysicsWorld : IEngineSystem, IDisposable
{
    /// <summary>Solid colliders this close count as touching, so resting contacts do not flicker.</summary>
    public const float ContactOffset = 0.01f;

    public static readonly Vector3 Gravity = new(0f, -9.8f, 0f);

    readonly EngineHost _host;
    readonly List<Rigidbody> _bodies = new(128);
    readonly PairTable _pairs = new();
    readonly ContactSolver _solver = new();
    readonly List<ColliderProxy> _candidates = new(64);
    readonly List<PairEvent> _begins = new(64);
    readonly List<PairEvent> _ends = new(64);
    readonly DirtyColliders _dirty = new();
    int _bodyVersion;
    int _resolvedBodyVersion = -1;
    int _resolvedHierarchyVersion = -1;
    bool _nestedBodies;
    int _step;

    public PhysicsWorld(EngineHost host, CollisionMatrix matrix)
    {
        _host = host;
        Matrix = matrix;
        Queries = new PhysicsQueries(this);
        host.LayerChanged += OnLayerChanged;
    }

    public CollisionMatrix Matrix { get; }

    public UniformGrid Grid { get; } = new();

    public PhysicsQueries Queries { get; }

    /// <summary>Draws every collider as wire lines into the debug overlay each frame.</summary>
    public bool DebugDraw { get; set; }

    /// <summary>The world of the host running the object, or null.</summary>
    public static PhysicsWorld? Of(SceneObject sceneObject) => sceneObject.Host.Physics;

    public void Dispose() => _host.LayerChanged -= OnLayerChanged;

    // ---- registration ----

    public void Register(Collider collider)
    {
        if (collider.World == this) return;
        collider.World = this;
        collider.Transform.ColliderRegistered(1);
        collider.Sync();
        Attach(collider, FindBody(collider));
        Grid.Add(collider.Proxy);
    }

    /// <summary>Takes a collider out at once, ending its pairs with end events.</summary>
    public void Unregister(Collider collider)
    {
        if (collider.World != this) return;
        Grid.Remove(collider.Proxy);
        _dirty.Remove(collider);
        collider.World = null;
        collider.Transform.ColliderRegistered(-1);
        collider.Body?.Colliders.Remove(collider);
        EndPairs(collider);
    }

    public void Register(Rigidbody body)
    {
        if (body.World == this) return;
        body.World = this;
        _bodies.Add(body);
        _bodyVersion++;
    }

    public void Unregister(Rigidbody body)
    {
        if (body.World != this) return;
        body.World = null;
        _bodies.Remove(body);
        body.Colliders.Clear();
        _bodyVersion++;
    }

    /// <summary>Queues a collider whose pose or shape changed; the next query or step that reads its layer syncs it.</summary>
    public void MarkDirty(Collider collider) => _dirty.Add(collider);

    /// <summary>Syncs one collider now, out of its turn.</summary>
    public void SyncNow(Collider collider)
    {
        _dirty.Remove(collider);
        if (collider.Sync()) Grid.Update(collider.Proxy);
    }

    /// <summary>The nearest enabled body on the collider's object or above it.</summary>
    public static Rigidbody? FindBody(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t._parent)
        {
            var components = t.SceneObject._components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { World: not null } body) return body;
            }
        }
        return null;
    }

    void OnLayerChanged(SceneObject sceneObject, int oldLayer)
    {
        var components = sceneObject._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider { World: not null } collider || collider.World != this) continue;
            collider.Proxy.Layer = sceneObject.Layer;
            Grid.Relist(collider.Proxy);
            _dirty.LayerChanged(collider);
            EndPairs(collider);
        }
    }

    // ---- syncing with the transforms ----

    /// <summary>Matches every collider with its body again after bodies or parents changed.</summary>
    public void SyncBodies()
    {
        if (_resolvedBodyVersion == _bodyVersion && _resolvedHierarchyVersion == Transform.ColliderHierarchyVersion) return;
        _resolvedBodyVersion = _bodyVersion;
        _resolvedHierarchyVersion = Transform.ColliderHierarchyVersion;
        _nestedBodies = false;
        foreach (var body in _bodies)
        {
            body.Colliders.Clear();
            for (var t = body.Transform._parent; t is not null && !_nestedBodies; t = t._parent)
            {
                _nestedBodies = t.SceneObject.GetComponent<Rigidbody>() is { World: not null };
            }
        }
        foreach (var proxy in Grid.All) Attach(proxy.Owner!, FindBody(proxy.Owner!));
    }

    /// <summary>Gives a collider its body and lists it in the broad phase by the body's kind.</summary>
    void Attach(Collider collider, Rigidbody? body)
    {
        collider.Body = body;
        body?.Colliders.Add(collider);
        collider.Proxy.OnDynamicBody = body is { IsKinematic: false };
        Grid.Relist(collider.Proxy);
    }

    /// <summary>A body switched between kinematic and dynamic: its colliders change kind in the broad phase.</summary>
    public void KinematicChanged(Rigidbody body)
    {
        foreach (var collider in body.Colliders)
        {
            collider.Proxy.OnDynamicBody = !body.IsKinematic;
            Grid.Relist(collider.Proxy);
        }
    }

    /// <summary>Brings the world shapes of the colliders on layerMask moved or reshaped since their last sync up to date.</summary>
    public void SyncTransforms(int layerMask = ~0)
    {
        SyncBodies();
        _dirty.Sync(layerMask, Grid);
    }

    /// <summary>The layers the step's pairs read: those of the bodies' colliders that collide with anything, and those they collide with.</summary>
    int StepLayers()
    {
        int layers = 0;
        foreach (var body in _bodies)
        {
            var colliders = body.Colliders;
            for (int i = 0; i < colliders.Count; i++)
            {
                int layer = colliders[i].Proxy.Layer;
                int mask = Matrix.MaskFor(layer);
                if (mask != 0) layers |= (1 << layer) | mask;
            }
        }
        return layers;
    }

    // ---- the fixed step ----

    public void RunPhase(FramePhase phase)
    {
        if (phase == FramePhase.FixedStep) Step(_host.FrameTime.FixedDeltaTime);
        else if (phase == FramePhase.Draw && DebugDraw) DrawColliders();
    }

    public void Step(float dt)
    {
        _step++;
        SyncBodies();
        int layers = StepLayers();
        _dirty.Sync(layers, Grid);
        Integrate(dt);
        // A body moved inside another's subtree moves colliders that are not its own: bring those up to date.
        if (_nestedBodies) _dirty.Sync(layers, Grid);
        FindPairs();
        _solver.Solve();
        ApplyCorrections();
        EndUnseenPairs();
        SendEvents();
    }

    void Integrate(float dt)
    {
        foreach (var body in _bodies)
        {
            var position = body.Transform.Position;
            if (body.IsKinematic)
            {
                if (body.HasMoveTarget) MoveBody(body, position, body.MoveTarget);
                body.HasMoveTarget = false;
                continue;
            }
            var velocity = body.Velocity;
            if (body.UseGravity) velocity += Gravity * dt;
            if (body.Drag > 0f) velocity *= 1f / (1f + body.Drag * dt);
            body.Velocity = velocity;
            var next = body.HasMoveTarget ? body.KeepFrozen(position, body.MoveTarget) : position + body.Velocity * dt;
            body.HasMoveTarget = false;
            if (next != position) MoveBody(body, position, next);
        }
    }

    /// <summary>
    /// Moves a body's object and carries its synced colliders' shapes along; one still waiting for a sync stays
    /// waiting, to be computed from its transform when its layer is read.
    /// </summary>
    void MoveBody(Rigidbody body, Vector3 from, Vector3 to)
    {
        var colliders = body.Colliders;
        for (int i = 0; i < colliders.Count; i++) colliders[i].MovesAlong = colliders[i].IsSynced;
        body.Transform.Position = to;
        var offset = to - from;
        for (int i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (!collider.MovesAlong) continue;
            collider.MoveWithBody(offset);
            _dirty.Remove(collider);
            Grid.Update(collider.Proxy);
        }
    }

    void FindPairs()
    {
        _solver.Clear();
        foreach (var body in _bodies)
        {
            foreach (var collider in body.Colliders) FindPairsOf(collider, body);
        }
        KeepKinematicPairs();
    }

    /// <summary>A kinematic body's solid collider: it pushes nothing and begins no pair with static or kinematic solids.</summary>
    static bool IsKinematicSolid(Collider collider, Rigidbody? body) => body is { IsKinematic: true } && !collider.Proxy.IsTrigger;

    void FindPairsOf(Collider collider, Rigidbody body)
    {
        var proxy = collider.Proxy;
        int mask = Matrix.MaskFor(proxy.Layer);
        if (mask == 0) return;
        // A kinematic solid pairs only with triggers and dynamic bodies' solids (its kept pairs with the others are
        // looked at apart), so in a crowd of kinematic bodies it reads only those buckets.
        bool kinematicSolid = IsKinematicSolid(collider, body);
        var masks = kinematicSolid ? new GridMasks(0, mask, mask) : GridMasks.Of(mask, mask);
        if (kinematicSolid && (mask & (Grid.LayersOf(GridKind.Moving) | Grid.LayersOf(GridKind.Trigger))) == 0) return;
        var area = proxy.Bounds;
        area.Expand(2f * ContactOffset);
        _candidates.Clear();
        Grid.Collect(area, _candidates, masks);
        foreach (var other in _candidates)
        {
            if (other == proxy) continue;
            var otherCollider = other.Owner!;
            var otherBody = otherCollider.Body;
            if (otherBody == body) continue;
            // A pair of two bodies' colliders is found from the side with the lower id.
            if (otherBody is not null && other.Id < proxy.Id) continue;
            if (proxy.IsTrigger || other.IsTrigger)
            {
                if (ShapeContact.Overlaps(proxy.Shape, other.Shape)) Touch(collider, otherCollider, true);
            }
            else if (body.IsKinematic && (otherBody is null || otherBody.IsKinematic))
            {
                // Kinematic against static or kinematic solids: nothing to push or tell (kept pairs: KeepKinematicPairs).
                continue;
            }
            else if (ShapeContact.Compute(proxy.Shape, other.Shape, ContactOffset, out var normal, out float depth))
            {
                Touch(collider, otherCollider, false);
                if (depth > ContactSolver.Slop) _solver.Add(collider, otherCollider, normal, depth);
            }
        }
        _candidates.Clear();
    }

    /// <summary>
    /// Kinematic against static or kinematic solids: no contact events and nothing to push, but a pair begun before a
    /// body turned kinematic is kept while it still touches. Only such pairs are looked at, not every kinematic contact,
    /// and a pair whose shapes have not changed since it was last found touching still touches.
    /// </summary>
    void KeepKinematicPairs()
    {
        for (int i = 0; i < _pairs.Count; i++)
        {
            ref var entry = ref _pairs[i];
            if (entry.Seen == _step || entry.IsTrigger) continue;
            var a = entry.A;
            var b = entry.B;
            var bodyA = a.Body;
            var bodyB = b.Body;
            if (bodyA is { IsKinematic: false } || bodyB is { IsKinematic: false } || bodyA == bodyB) continue;
            if (a.World != this || b.World != this || a.Proxy.IsTrigger || b.Proxy.IsTrigger) continue;
            if (!Matrix.Collides(a.Proxy.Layer, b.Proxy.Layer)) continue;
            var proxyA = a.Proxy;
            var proxyB = b.Proxy;
            if (entry.TouchingVersionA != proxyA.ShapeVersion || entry.TouchingVersionB != proxyB.ShapeVersion)
            {
                if (!ShapeContact.Compute(proxyA.Shape, proxyB.Shape, ContactOffset, out _, out _)) continue;
                entry.TouchingVersionA = proxyA.ShapeVersion;
                entry.TouchingVersionB = proxyB.ShapeVersion;
            }
            entry.Seen = _step;
        }
    }

    /// <summary>Records that a pair was found this step; a new pair (or one that changed kind) will begin.</summary>
    void Touch(Collider a, Collider b, bool isTrigger)
    {
        long key = PairTable.KeyOf(a, b);
        if (_pairs.TryFind(key, out int index))
        {
            ref var entry = ref _pairs[index];
            if (entry.IsTrigger == isTrigger)
            {
                entry.Seen = _step;
                return;
            }
            if (entry.Told) _ends.Add(new PairEvent(entry.A, entry.B, entry.IsTrigger, key, entry.Generation));
            _pairs.RemoveAt(index);
        }
        index = _pairs.Add(a, b, key, isTrigger, _step);
        ref var added = ref _pairs[index];
        _begins.Add(new PairEvent(added.A, added.B, isTrigger, key, added.Generation));
    }

    void ApplyCorrections()
    {
        foreach (var body in _bodies)
        {
            var correction = body.Correction;
            if (correction == Vector3.Zero) continue;
            body.Correction = Vector3.Zero;
            var position = body.Transform.Position;
            MoveBody(body, position, position + correction);
        }
    }

    void EndUnseenPairs()
    {
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            ref var entry = ref _pairs[i];
            if (entry.Seen == _step) continue;
            if (entry.Told) _ends.Add(new PairEvent(entry.A, entry.B, entry.IsTrigger, entry.Key, entry.Generation));
            _pairs.RemoveAt(i);
        }
    }

    void SendEvents()
    {
        // Handlers may end pairs at once (nested end events), so each list is read by index as it stands.
        for (int i = 0; i < _ends.Count; i++)
        {
            var e = _ends[i];
            PhysicsEvents.Send(e.A, e.B, e.IsTrigger, begin: false);
        }
        _ends.Clear();
        for (int i = 0; i < _begins.Count; i++)
        {
            var e = _begins[i];
            // A pair ended by an earlier handler does not begin (nor end).
            if (_pairs.MarkTold(e.Key, e.Generation)) PhysicsEvents.Send(e.A, e.B, e.IsTrigger, begin: true);
        }
        _begins.Clear();
    }

    /// <summary>Ends every pair of collider now, telling both sides.</summary>
    void EndPairs(Collider collider)
    {
        if (collider.PairCount == 0) return;
        var ended = ListPool<PairEvent>.Rent();
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            ref var entry = ref _pairs[i];
            if (entry.A != collider && entry.B != collider) continue;
            if (entry.Told) ended.Add(new PairEvent(entry.A, entry.B, entry.IsTrigger, entry.Key, entry.Generation));
            _pairs.RemoveAt(i);
        }
        foreach (var e in ended) PhysicsEvents.Send(e.A, e.B, e.IsTrigger, begin: false);
        ListPool<PairEvent>.Return(ended);
    }

    // ---- debug drawing ----

    void DrawColliders()
    {
        SyncTransforms();
        var drawing = _host.DebugDrawing;
        var previous = drawing.OverlayColor;
        foreach (var proxy in Grid.All)
        {
            drawing.OverlayColor = proxy.IsTrigger ? TriggerColor : SolidColor;
            ColliderWireframe.Draw(proxy.Shape, drawing);
        }
        drawing.OverlayColor = previous;
    }

    static readonly Color SolidColor = new(0.3f, 1f, 0.3f, 1f);
    static readonly Color TriggerColor = new(1f, 0.85f, 0.2f, 1f);
}
