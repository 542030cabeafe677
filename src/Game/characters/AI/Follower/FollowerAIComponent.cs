/*
 * Ties a FollowerAI to its character, passing ready, update and destroy calls on to it; on a
 * character that is not a Follower the AI stays null and those calls do nothing.
 */
using Nodes;

/// <summary>The follower's AI component: owns its <see cref="FollowerAI"/> and ticks it while enabled and alive.</summary>
public class FollowerAIComponent : ICharacterComponent, IReady, IUpdateLogic
{
    public FollowerAI? mFollowerAI;
    public bool isEnable = true;

    public override void Ctor()
    {
        base.Ctor();
        if (mCharacter is not Follower follower) return;
        var ai = new FollowerAI();
        ai.Ctor(follower);
        // Set only after Ctor returns, so no half-built AI is ticked.
        mFollowerAI = ai;
    }

    public void Ready() => mFollowerAI?.Ready();

    public void UpdateLogic(float deltaTime)
    {
        if (isEnable && mCharacter is { IsDead: false }) mFollowerAI?.UpdateLogic(deltaTime);
    }

    public void SetEnableAI(bool value) => isEnable = value;

    public override void Destroy()
    {
        base.Destroy();
        mFollowerAI?.Destroy();
    }
}
