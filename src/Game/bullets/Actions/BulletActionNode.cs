using Orvel.AM;

namespace Bullets;

/// <summary>One action config of one bullet, paired with the shared handler of its class.</summary>
public sealed class BulletActionNode : ActionNodeBase<BulletActionNode, IBulletActionHandler>
{
    public Bullet? bullet;

    internal BulletActionNode(int uid) : base(uid)
    {
    }

    public void InvokeUpdate(float deltaTime)
    {
        if (!isUpdating)
            return;
        handler!.Update(this, deltaTime);
        updateCnt += 1;
    }

    public override void Reset()
    {
        base.Reset();
        bullet = null;
    }

    public override string ToString() => string.Format("子弹动作节点：{0}-{1}-{2}", bullet?.BulletConfigID, config?.GetType().Name, bullet?.FrameIndex);
}
