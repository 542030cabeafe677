using System.Numerics;
using Engine;
using Engine.Mathematics;

public enum CameraMoveType
{
    LockX = 0,
    Free = 1,
}

/// <summary>
/// On the camera rig: moves the rig after its target (or a locked point) plus an offset, smoothed on the
/// engine's scaled frame time, and keeps it inside the move area's box.
/// </summary>
public sealed class CameraFollower : Component
{
    /// <summary>The current game's follower, set while one is awake.</summary>
    public static CameraFollower? Instance { get => GameContext.Current.Get<CameraFollower>(); private set => GameContext.Current.Set(value); }

    public bool SmoothFollow = true;
    public float SmoothSpeed = 5f;
    public Collider? MoveAreaCollider;
    public CameraMoveType cameraMoveType;
    public Vector3 Offset;
    Vector3 mTempNextPos;
    Vector3 mFollowPos;
    bool isLockTargetPos;
    Vector3 lockTargetPos;
    float sourceX;

    public Transform? Target { get; set; }

    public bool IsLockTargetPos => isLockTargetPos;

    public Vector3 LockTargetPos => lockTargetPos;

    protected override void Awake() => Instance = this;

    protected override void Start() => sourceX = Transform.Position.X;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Update()
    {
        if (!Alive(Target)) return;
        UpdateFollowPos();
        switch (cameraMoveType)
        {
            case CameraMoveType.Free:
                UpdateFreeFollowTarget();
                break;
            case CameraMoveType.LockX:
                UpdateFreeFollowTarget();
                mTempNextPos.X = sourceX;
                break;
            default:
                return;
        }
        UpdatePosition(mTempNextPos);
    }

    /// <summary>Stores the target; a live one sets the follow point, and with updatePos the rig jumps there.</summary>
    public void SetTarget(Transform? target, bool updatePos)
    {
        Target = target;
        if (!Alive(target)) return;
        UpdateFollowPos();
        if (updatePos) UpdatePosition(mFollowPos);
    }

    public void LockTargetPosition(Vector3 pos)
    {
        isLockTargetPos = true;
        lockTargetPos = pos;
    }

    public void UnlockTargetPosition() => isLockTargetPos = false;

    /// <summary>The follow point: the locked point, else the target's position, plus the offset.</summary>
    public void UpdateFollowPos()
    {
        if (isLockTargetPos) mFollowPos = lockTargetPos + Offset;
        else if (Alive(Target)) mFollowPos = Target.Position + Offset;
    }

    public void UpdatePosition(Vector3 pos) => Transform.Position = pos;

    public void UpdateFreeFollowTarget()
    {
        if (Camera.Main is null) return;
        var own = Transform.Position;
        Vector3 next;
        if (SmoothFollow)
        {
            float t = Mathf.Clamp01(Time.DeltaTime * SmoothSpeed);
            next = own + (mFollowPos - own) * t;
        }
        else
        {
            next = mFollowPos;
        }
        mTempNextPos = next;
        if (!CheckPosition(next)) mTempNextPos = MoveAreaCollider!.Bounds.ClosestPoint(next);
    }

    public void UpdateYFollowTarget()
    {
        UpdateFreeFollowTarget();
        mTempNextPos.X = sourceX;
    }

    /// <summary>True without a move area or when its box holds the point.</summary>
    public bool CheckPosition(Vector3 pos) => !Alive(MoveAreaCollider) || MoveAreaCollider.Bounds.Contains(pos);

    public void UpdateRotation(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>Forgets the current game's instance; for tests only.</summary>
    internal static void ForgetForTests() => GameContext.Current.Set<CameraFollower>(null);
}
