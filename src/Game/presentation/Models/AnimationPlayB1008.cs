/// <summary>
/// The drilling boss's model player: running is drilling into the ground ("Drilling") and stopping is coming
/// out of it ("Drillout", after which the boss stands idle).
/// </summary>
public class AnimationPlayB1008 : AnimationPlay
{
    public const string Run = "RunLoop";
    public const string Drilling = "Drilling";
    public const string Drillout = "Drillout";
    public const string Idle = "Idle";

    /// <summary>Seconds the boss's AI pauses whenever it goes in or out of the ground.</summary>
    public const float DrillPauseTime = 2f;

    /// <summary>The enemy AI component of the character bound to this view's movement.</summary>
    public EnemyAI2Component? enemyAICom;

    protected override void Start()
    {
        base.Start();
        enemyAICom = BoundCharacter()?.GetChild<EnemyAI2Component>();
    }

    public override void PlayAnim(string name)
    {
        string state;
        if (name == Run && lastPlayName != Run)
        {
            PauseAI();
            lastPlayName = Run;
            state = Drilling;
        }
        else if (name != Run && lastPlayName == Run)
        {
            PauseAI();
            lastPlayName = Idle;
            state = Drillout;
        }
        else
        {
            lastPlayName = name;
            state = name;
        }
        if (VisibleAnimator is { } animator && Alive(animator)) animator.Play(state);
    }

    /// <summary>A pooled view changes characters, so the component is looked up again for another bound character.</summary>
    void PauseAI()
    {
        var bound = BoundCharacter();
        if (!ReferenceEquals(enemyAICom?.mCharacter, bound)) enemyAICom = bound?.GetChild<EnemyAI2Component>();
        enemyAICom?.mEnemyAI?.PauseAIByTime(DrillPauseTime);
    }

    ICharacter? BoundCharacter() => GetComponent<Movement.RigidbodyMovement>()?.GetBindCharacter();
}
