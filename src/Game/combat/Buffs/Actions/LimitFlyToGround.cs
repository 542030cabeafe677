namespace Buffs;

/// <summary>Brings a flying enemy to the ground while the buff runs.</summary>
public sealed class LimitFlyToGround : IBuffAction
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
