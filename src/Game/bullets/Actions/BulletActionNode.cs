namespace Bullets;

/// <summary>One action config of one bullet, paired with the shared handler of its class.</summary>
public sealed class BulletActionNode : IActionNode
{
    public Bullet? bullet;
    public int beginFrameIndex = -1;
    public object? config;
    public IBulletActionHandler? handler;
    public bool isUpdating { get; set; }
    public int updateCnt { get; set; }
    public object? data { get; set; }

    internal BulletActionNode(int uid)
    {
        this.uid = uid;
    }

    /// <summary>Given when the object is first made and kept through pooling.</summary>
    public int uid { get; }

    /// <summary>Enters the action; a node still updating (a window that begins again before it ends) exits first.</summary>
    public void InvokeEnter()
    {
        if (isUpdating)
            InvokeExit();
        updateCnt = 0;
        isUpdating = true;
        handler!.Enter(this);
    }

    public void InvokeUpdate(float deltaTime)
    {
        if (!isUpdating)
            return;
        handler!.Update(this, deltaTime);
        updateCnt += 1;
    }

    /// <summary>Exits the action; a node that is not updating has nothing to exit.</summary>
    public void InvokeExit()
    {
        if (!isUpdating)
            return;
        handler!.Exit(this);
        isUpdating = false;
    }

    /// <summary>Clears everything but the uid before the node returns to the pool.</summary>
    public void Reset()
    {
        bullet = null;
        config = null;
        handler = null;
        data = null;
        beginFrameIndex = -1;
        isUpdating = false;
        updateCnt = 0;
    }

    public override string ToString() => string.Format("子弹动作节点：{0}-{1}-{2}", bullet?.BulletConfigID, config?.GetType().Name, bullet?.FrameIndex);
}
