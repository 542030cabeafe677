/// <summary>
/// Keys under which EnemyAI registers its state objects in its FSM.
/// </summary>
public enum EnemyAIState
{
    Idle = 0,
    Search = 1,
    Dead = 2,
    OutOfCtrl = 3,
    MoveToFinal = 4,
    Wander = 5,
    RunAway = 6,
    StopToAttack = 7,
}
