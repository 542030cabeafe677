/// <summary>
/// Casts the tower's skills while it idles and halts it on death; TowerAI updates the machine only
/// between casts, and each state borrows the AI from Content for one visit.
/// </summary>
public sealed class TowerAI_Idle : IFSMState<TowerAIState>
{
    public TowerAI? towerAI;

    public void StateBegin(FSM<TowerAIState> fsm)
    {
        towerAI = (TowerAI?)fsm.Content;
        towerAI?.StopAndIdle();
    }

    /// <summary>A dead tower goes to Dead; otherwise the chosen skill is cast.</summary>
    public void StateUpdate(FSM<TowerAIState> fsm, float deltaTime)
    {
        if (towerAI is not { } ai) return;
        if (ai.IsDead())
        {
            fsm.ChangeState(TowerAIState.Dead);
            // Without this return the local ai would still let a dead tower cast.
            return;
        }
        int skill = ai.TowerSelectSkill(out var target);
        // 0 means nothing is castable; target may be null when the skill needs none.
        if (skill > 0) ai.CastSkill(target, skill);
    }

    public void StateEnd(FSM<TowerAIState> fsm) => towerAI = null;
}

public sealed class TowerAI_Dead : IFSMState<TowerAIState>
{
    public TowerAI? towerAI;

    public void StateBegin(FSM<TowerAIState> fsm)
    {
        towerAI = (TowerAI?)fsm.Content;
        towerAI?.StopMove();
    }

    /// <summary>
    /// Casts nothing; if a cast's end forces Idle, Idle's next update returns a dead tower here.
    /// </summary>
    public void StateUpdate(FSM<TowerAIState> fsm, float deltaTime)
    {
    }

    public void StateEnd(FSM<TowerAIState> fsm) => towerAI = null;
}
