namespace Buffs;

/// <summary>Holds a follower in its stay-in-formation state while the buff runs; the follower AI switches the state.</summary>
public sealed class EnterStayFormState : IBuffAction
{
    protected override bool OnAdded() => true;

    protected override void OnEnter()
    {
    }

    protected override void OnExit()
    {
    }

    protected override void OnReset()
    {
    }
}
