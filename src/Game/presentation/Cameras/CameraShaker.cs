using System.Numerics;
using Engine;

/// <summary>
/// One delayed impulse kick at a time through the impulse source on its object: armed by
/// <see cref="ShakeAnimation"/>, counted on the game clock, ready again 0.1 s after the kick.
/// </summary>
public sealed class CameraShaker : Component
{
    /// <summary>Seconds after a kick's end before the next one is taken.</summary>
    const float Rest = 0.1f;

    /// <summary>The current game's shaker, the last one awake.</summary>
    public static CameraShaker? instance { get => GameContext.Current.Get<CameraShaker>(); private set => GameContext.Current.Set(value); }

    ImpulseSource? impulseSource;
    float curTime;
    bool canShake = true;
    bool isShaking;
    Vector3 shakeVel;
    float durationTime;
    float dETime;

    public bool CanShake => canShake;

    public bool IsShaking => isShaking;

    protected override void Awake() => instance = this;

    protected override void Start() => impulseSource = GetComponent<ImpulseSource>();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Arms a kick when ready; a request while one is armed or running is ignored.</summary>
    public void ShakeAnimation(Vector3 vel, float second, float delayExecuteT)
    {
        if (!canShake) return;
        canShake = false;
        shakeVel = vel;
        durationTime = second;
        dETime = delayExecuteT;
    }

    protected override void Update()
    {
        if (canShake) return;
        curTime += Game.DeltaTime;
        if (curTime >= dETime && !isShaking)
        {
            isShaking = true;
            if (impulseSource is not null)
            {
                impulseSource.ImpulseDuration = durationTime;
                impulseSource.DefaultVelocity = shakeVel;
                impulseSource.GenerateImpulse();
            }
        }
        if (curTime >= dETime + durationTime + Rest)
        {
            curTime = 0f;
            canShake = true;
            isShaking = false;
        }
    }

    /// <summary>Forgets the current game's instance; for tests only.</summary>
    internal static void ForgetForTests() => GameContext.Current.Set<CameraShaker>(null);
}
