using Nodes;

/// <summary>The tower's AI component: owns its <see cref="TowerAI"/>, which the tower also keeps, and ticks it while enabled and alive.</summary>
public class TowerAIComponent : ICharacterComponent, IReady, IUpdateLogic
{
    public TowerAI? mTowerAI;
    public bool isEnable = true;

    public override void Ctor()
    {
        base.Ctor();
        if (mCharacter is not Tower tower) return;
        mTowerAI = new TowerAI();
        mTowerAI.Ctor(tower);
        tower.mTowerAI = mTowerAI;
    }

    public void Ready() => mTowerAI?.Ready();

    public void UpdateLogic(float deltaTime)
    {
        if (isEnable && mCharacter is { IsDead: false }) mTowerAI?.UpdateLogic(deltaTime);
    }

    public void SetEnableAI(bool value) => isEnable = value;

    public override void Destroy()
    {
        base.Destroy();
        mTowerAI?.Destroy();
    }
}
