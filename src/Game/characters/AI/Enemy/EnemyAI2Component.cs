using Nodes;

/// <summary>The enemy's AI component: owns its <see cref="EnemyAI"/> and ticks it while enabled and alive.</summary>
public class EnemyAI2Component : ICharacterComponent, IReady, IUpdateLogic, IUpdateLogicLate
{
    public EnemyAI? mEnemyAI;
    public bool isEnable = true;

    public override void Ctor()
    {
        base.Ctor();
        if (mCharacter is not Enemy enemy) return;
        // Kept only once made: a mid-line enemy is moved during the creation, and a move resets a made AI.
        var ai = new EnemyAI();
        ai.Ctor(enemy);
        mEnemyAI = ai;
    }

    public void Ready() => mEnemyAI?.Ready();

    public void UpdateLogic(float deltaTime)
    {
        if (isEnable && mCharacter is { IsDead: false }) mEnemyAI?.UpdateLogic(deltaTime);
    }

    public void UpdateLogicLate(float deltaTime)
    {
    }

    public void ResetAI()
    {
    }

    public void SetEnableAI(bool value) => isEnable = value;

    public override void Destroy()
    {
        mEnemyAI?.Destroy();
        base.Destroy();
    }
}
