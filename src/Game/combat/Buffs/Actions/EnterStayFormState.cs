namespace Buffs;

/// <summary>Holds a follower in its stay-in-formation state while the buff runs; the follower AI switches the state.</summary>
public sealed class EnterStayFormState : IBuffAction
{
    ICharacter? mHolder;

    protected override bool OnAdded() => true;

    protected override void OnEnter()
    {
        mHolder = GetHolderCharacter();
        HolderAI()?.ChangeFSMState(FollowerAIState.StayForm);
    }

    protected override void OnExit() => HolderAI()?.ChangeFSMState(FollowerAIState.Idle);

    protected override void OnReset() => mHolder = null;

    FollowerAI? HolderAI() => mHolder?.GetChild<FollowerAIComponent>()?.mFollowerAI;
}
