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

    // The enemy AI component, whose pause these switches write, is not there yet.
    public override void PlayAnim(string name)
    {
        string state;
        if (name == Run && lastPlayName != Run)
        {
            lastPlayName = Run;
            state = Drilling;
        }
        else if (name != Run && lastPlayName == Run)
        {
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
}
