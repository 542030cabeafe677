namespace Buffs;

/// <summary>Brings a live flying enemy to the ground while the buff runs and lets it fly again on exit.</summary>
public sealed class LimitFlyToGround : IBuffAction
{
    int holderEnemy;

    protected override bool OnAdded() => true;

    protected override void OnEnter()
    {
        holderEnemy = 0;
        if (GetHolderCharacter() is not Enemy { IsDead: false, IsAirCharacter: true } enemy) return;
        holderEnemy = enemy.NodeID;
        enemy.isFlyState = false;
    }

    protected override void OnExit()
    {
        if (holderEnemy != 0 && Game.GetNode<Enemy>(holderEnemy) is { } enemy) enemy.isFlyState = true;
        holderEnemy = 0;
    }

    protected override void OnReset()
    {
        holderEnemy = 0;
    }
}
