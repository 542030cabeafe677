using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Movement;

/// <summary>
/// A character's body on its view object: the rigid body, the solid body collider and the trigger hit collider.
/// Callers choose a mode (direction, walk-to-point, forced move); the engine's physics steps move the body and
/// every rendered frame copies its position back into the character.
/// </summary>
public sealed partial class RigidbodyMovement : Component, IMovement
{
    public static float MassLight = 50f;
    public static float MassNormal = 100f;
    public static float MassHeavy = 500f;
    public static float DragNormal = 10f;
    public static float MoveToMinDistanceSquare = 0.04f;
    public static float SlowUpdateTime = 0.1f;
    public static float SimulateGravity = 9.8f;

    const string HitColliderName = "HitCollider";
    const float ZeroDirectionSquare = 1e-10f;

    [ThreadStatic] static Collider[]? s_tempColliderResults;

    /// <summary>One shared single-entry result array for the non-allocating overlap tests.</summary>
    public static Collider[] TempColliderResults => s_tempColliderResults ??= new Collider[1];

    public float height;
    public float width;
    public Rigidbody? rb;
    public Collider? bodyCollider;
    public float moveSpeed = 3f;
    public Vector3 moveTarget;
    public bool needMoveTarget;
    public Vector3 moveDir;
    public float forceMoveTime;
    public Vector3 forceMoveVelocity;
    public float forceMoveHV;
    public float forceMoveTimeScale = 1f;
    public bool isHitFlyForceMove;
    public int frameSkipTemp;
    public bool isMainPlayer;
    public bool is2DModel;
    public ICharacter? bindCharacter;
    public EBodyShape rbType;
    public float lastSlowUpdateTime;
    public EMoveType moveType = EMoveType.Position;
    public int frameSkip;
    public int frameSkipCount;
    public SceneObject? hitCollider;
    public bool delayIsKinematicValue;
    public float delaySetIsKinematicTime;
    public int sourceLayer;
    public bool fixPenetrate = true;
    public bool fixFroceMoveCollider;
    public float layerTempTime;
    public bool isLayerTempTimer;
    public int tempLayer;

    /// <summary>Takes or adds the view's movement, binds it to the character and puts the view on layer.</summary>
    public static RigidbodyMovement InitRigidbodyMovement(ICharacter character, SceneObject view, float height, float width, int layer, EBodyShape type)
    {
        var movement = view.GetComponent<RigidbodyMovement>() ?? view.AddComponent<RigidbodyMovement>();
        movement.Init(height, width, character, type);
        character.SetMovement(movement);
        view.Layer = layer;
        movement.sourceLayer = layer;
        movement.fixPenetrate = true;
        return movement;
    }

    /// <summary>Binds the character; a pooled view keeps its body and body collider and only resizes the hit collider.</summary>
    public bool Init(float height, float width, ICharacter character, EBodyShape type)
    {
        rbType = type;
        this.height = height;
        this.width = width;
        bindCharacter = character;
        ResetModes();
        EnsureBody();
        EnsureBodyCollider();
        bodyCollider!.Enabled = true;
        SetupHitCollider();
        UpdateMoveSpeed();
        StopMove();
        return true;
    }

    /// <summary>A rebound view starts with no forced move, no timed layer and no pending kinematic switch.</summary>
    void ResetModes()
    {
        forceMoveTime = 0f;
        forceMoveHV = 0f;
        forceMoveTimeScale = 1f;
        isHitFlyForceMove = false;
        isLayerTempTimer = false;
        layerTempTime = 0f;
        tempLayer = 0;
        delaySetIsKinematicTime = 0f;
        frameSkipCount = 0;
    }

    void EnsureBody()
    {
        rb ??= GetComponent<Rigidbody>();
        if (rb is not null) return;
        rb = AddComponent<Rigidbody>();
        rb.Mass = MassNormal;
        rb.Drag = DragNormal;
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        rb.UseGravity = false;
    }

    void EnsureBodyCollider()
    {
        if (bodyCollider is not null) return;
        var center = new Vector3(0f, height / 2f, 0f);
        if (rbType == EBodyShape.Capsule)
        {
            var capsule = AddComponent<CapsuleCollider>();
            capsule.Height = height;
            capsule.Radius = width;
            capsule.Center = center;
            bodyCollider = capsule;
        }
        else
        {
            var box = AddComponent<BoxCollider>();
            box.Size = new Vector3(2f * width, height, 2f * width);
            box.Center = center;
            bodyCollider = box;
        }
    }

    /// <summary>
    /// Reuses the direct child "HitCollider" or makes one; either way its trigger box gets this body's size and its
    /// tag the bound character's node id, so hit shapes find the character.
    /// </summary>
    void SetupHitCollider()
    {
        var child = Transform.Find(HitColliderName)?.SceneObject;
        if (child is null)
        {
            child = new SceneObject(HitColliderName);
            child.Transform.SetParent(Transform, false);
            child.Transform.LocalPosition = Vector3.Zero;
            child.Transform.LocalRotation = Quaternion.Identity;
            child.Transform.LocalScale = Vector3.One;
        }
        // The camp's body layer, set again for a pooled view that a character of another camp takes.
        child.Layer = HitChecker.BodyLayerOf(bindCharacter?.CampType ?? 0);
        hitCollider = child;
        var box = child.GetComponent<BoxCollider>() ?? child.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f * width, height, 2f * width);
        box.Center = new Vector3(0f, height / 2f, 0f);
        child.GetOrAddComponent<ColliderData>().NodeID = bindCharacter?.NodeID ?? 0;
    }

    // ---- direction and facing ----

    public void MoveByOpt(Vector2 dir, bool rot) => MoveDir(CameraGroundDirection(dir), rot);

    public void MoveDir(Vector3 dir, bool rot)
    {
        dir = Finite(dir);
        moveDir = Vectors.Normalize(dir);
        needMoveTarget = false;
        if (rot) ForceRotate(dir);
    }

    /// <summary>Turns the view along forward on the ground plane; a flat model turns its effect root and flips instead.</summary>
    public void ForceRotate(Vector3 forward, bool isExecute = true)
    {
        forward = Finite(forward);
        if (forward.LengthSquared() < ZeroDirectionSquare) return;
        forward.Y = 0f;
        var q = Rotations.LookRotation(Vectors.Normalize(forward));
        if (is2DModel)
        {
            if (bindCharacter?.GetEffectRoot() is { } effect) effect.Rotation = q;
            if (forward.X != 0f) bindCharacter?.FlipSide(forward.X > 0f);
        }
        else
        {
            Transform.Rotation = q;
        }
        if (bindCharacter is { } character) character.Rotation = q;
    }

    public void ForceRotateOp(Vector2 dirOp, bool isExecute = true)
    {
        dirOp = Finite(dirOp);
        if (dirOp.LengthSquared() < ZeroDirectionSquare) return;
        ForceRotate(CameraGroundDirection(dirOp), isExecute);
    }

    /// <summary>The stick vector on the ground, at most unit length, turned into the camera's ground frame.</summary>
    static Vector3 CameraGroundDirection(Vector2 dir)
    {
        dir = Finite(dir);
        var v = Vectors.ClampMagnitude(new Vector3(dir.X, 0f, dir.Y), 1f);
        return OmbrelAPI.WorldDirConvertCameraDir(v);
    }

    public void MoveToTarget(Vector3 target)
    {
        if (IsInForceMove()) return;
        moveTarget = target;
        needMoveTarget = true;
        ForceRotate(target - Transform.Position);
    }

    /// <summary>Turns walk-to-point mode back on toward the stored target.</summary>
    public void RevertMove() => needMoveTarget = true;

    public void StopMove()
    {
        needMoveTarget = false;
        moveTarget = Transform.Position;
        moveDir = Vector3.Zero;
    }

    /// <summary>Places the view on the ground (or at the flying height) under p and the character with it.</summary>
    public void SetPosition(Vector3 position)
    {
        bool isAir = bindCharacter?.IsAirCharacter ?? false;
        var placed = new Vector3(position.X, OmbrelAPI.GetGroundHeight(position, isAir), position.Z);
        Transform.Position = placed;
        if (bindCharacter is { } character) character.Position = placed;
    }

    // ---- switches ----

    public void SetIsKinematic(bool value)
    {
        if (rb is { } body) body.IsKinematic = value;
    }

    /// <summary>fromValue now, toValue a tenth of a second later on the scaled clock.</summary>
    public void SetIsKinematicDelay(bool fromValue, bool toValue)
    {
        SetIsKinematic(fromValue);
        delayIsKinematicValue = toValue;
        delaySetIsKinematicTime = Time.ScaledTime + SlowUpdateTime;
    }

    public void SetMass(float value)
    {
        if (rb is { } body) body.Mass = value;
    }

    public void SetFrameSkip(int value) => frameSkip = value;

    public void EnableCollider(bool enable)
    {
        if (bodyCollider is { } collider) collider.Enabled = enable;
    }

    public ICharacter? GetCharacter() => bindCharacter;

    public ICharacter? GetBindCharacter() => bindCharacter;

    public void SetMainPlayer(bool value) => isMainPlayer = value;

    public void Set2DModel(bool value) => is2DModel = value;

    public void SetFixFroceMoveCollider(bool value) => fixFroceMoveCollider = value;

    /// <summary>The character's ground speed; 0 once it has no attribute table.</summary>
    public void UpdateMoveSpeed() => moveSpeed = bindCharacter is { Attr: not null } character ? character.GroundMoveSpeed : 0f;

    public void OnSlowUpdate() => UpdateMoveSpeed();

    public void UpdateShadow() => bindCharacter?.UpdateShadow();

    public void UpdatCharacterRotation(Quaternion rotation)
    {
        if (bindCharacter is { } character) character.Rotation = rotation;
    }

    static Vector3 Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : Vector3.Zero;

    static Vector2 Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : Vector2.Zero;
}
