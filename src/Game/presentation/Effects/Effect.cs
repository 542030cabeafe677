using System.Numerics;
using Engine;

/// <summary>
/// On every effect instance the effect manager plays: the play's identity, its lifetime on the game clock, the
/// speed of the particles and animations inside it, an optional frozen world rotation and a frame lock that
/// pauses the lifetime. <see cref="Stop"/> reports the end through <see cref="onStop"/>.
/// </summary>
public sealed class Effect : Component
{
    /// <summary>Seconds of one logic frame of a frame lock.</summary>
    public const float LockFrameSeconds = 0.033333335f;

    public int EffectID;
    public int PlayingID;
    public int CasterEntityID;
    public string ResPath = string.Empty;
    public float EndTime;
    public bool IsAffectedLockFrame;
    float mLeftLockFrameTime;
    float mTimeScale = 1f;
    public bool CanSetTimeScale;

    /// <summary>The manager's recycle, set when it adds the component; reuse does not reset it.</summary>
    public Action<Effect>? onStop;

    readonly List<ParticleSystem> mParticleSystems = new();
    readonly List<Animator> mAnimators = new();
    readonly List<Animation> mAnimations = new();
    bool mIsLockingFrame;
    readonly List<TrailRenderer> mTrailRenderers = new();
    readonly List<LocalPosittionMove> mLocalMoves = new();
    bool mIsRefreshRotation;
    Quaternion mRotation = Quaternion.Identity;

    public bool IsDestroy { get; private set; }

    public List<TrailRenderer> TrailRenderers => mTrailRenderers;

    public float TimeScale => mTimeScale;

    public bool IsLockingFrame => mIsLockingFrame;

    protected override void Awake()
    {
        GetComponentsInChildren(mParticleSystems);
        GetComponentsInChildren(mTrailRenderers);
        GetComponentsInChildren(mAnimators);
        GetComponentsInChildren(mAnimations);
    }

    protected override void Start() => InitLocalEffectMove();

    /// <summary>Once in the component's life: the row's local move speed, when it has three values, goes to every local mover.</summary>
    public void InitLocalEffectMove()
    {
        var speed = EffectEmitter.Row(EffectID)?.LocalEffectMoveSpeed;
        if (speed is null || speed.Count < 3) return;
        GetComponentsInChildren(mLocalMoves);
        var value = new Vector3(speed[0], speed[1], speed[2]);
        foreach (var move in mLocalMoves) move.LocalPositionSpeed = value;
        mLocalMoves.Clear();
    }

    protected override void Update()
    {
        float dt = Game.DeltaTime * mTimeScale;
        if (mIsRefreshRotation) Transform.Rotation = mRotation;
        if (mLeftLockFrameTime > 0f)
        {
            mLeftLockFrameTime -= dt;
            mIsLockingFrame = true;
        }
        else
        {
            mIsLockingFrame = false;
        }
        if (EndTime > 0f && !(mIsLockingFrame && IsAffectedLockFrame))
        {
            EndTime -= dt;
            if (EndTime <= 0f) Stop();
        }
    }

    /// <summary>Run by the manager when the instance is (re)used: speed 1, scaling off, rotation free, trails empty.</summary>
    public void ResetPlay()
    {
        mIsRefreshRotation = false;
        mTimeScale = 1f;
        CanSetTimeScale = false;
        SetAnimationSpeed(1f);
        GetComponentsInChildren(mTrailRenderers);
        foreach (var trail in mTrailRenderers) trail.Clear();
    }

    /// <summary>Plays again from the start: a new lifetime, no frame lock, particles cleared and emitting anew, trails empty.</summary>
    public void Restart(float endTime)
    {
        EndTime = endTime;
        mLeftLockFrameTime = 0f;
        foreach (var system in mParticleSystems)
        {
            if (!Alive(system)) continue;
            system.Stop(ParticleStopBehavior.StopEmittingAndClear);
            system.Play();
        }
        foreach (var trail in mTrailRenderers)
        {
            if (Alive(trail)) trail.Clear();
        }
    }

    public void Stop()
    {
        onStop?.Invoke(this);
        PlayingID = 0;
        EndTime = 0f;
        mIsRefreshRotation = false;
    }

    /// <summary>Only while <see cref="CanSetTimeScale"/> is set and the value is new.</summary>
    public void SetTimeScale(float timeScale)
    {
        if (!CanSetTimeScale || timeScale == mTimeScale) return;
        mTimeScale = timeScale;
        SetAnimationSpeed(timeScale);
    }

    public void SetAnimationSpeed(float speed)
    {
        foreach (var animation in mAnimations)
        {
            if (!Alive(animation)) continue;
            foreach (var state in animation) state.Speed = speed;
        }
        foreach (var system in mParticleSystems)
        {
            if (Alive(system)) system.Main.SimulationSpeed = speed;
        }
        foreach (var animator in mAnimators)
        {
            if (Alive(animator)) animator.Speed = speed;
        }
    }

    /// <summary>Freezes the present world rotation.</summary>
    public void LogRefreshRotation()
    {
        mIsRefreshRotation = true;
        mRotation = Transform.Rotation;
    }

    public void RefreshRotation()
    {
        if (mIsRefreshRotation) Transform.Rotation = mRotation;
    }

    public void LockFrame(int lockFrameCnt) => mLeftLockFrameTime = lockFrameCnt * LockFrameSeconds;

    public void StartLockFrame() => mIsLockingFrame = true;

    public void EndLockFrame() => mIsLockingFrame = false;

    protected override void OnDestroy() => IsDestroy = true;
}
