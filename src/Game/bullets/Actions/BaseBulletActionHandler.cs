namespace Bullets;

/// <summary>The base of every bullet action handler: a pool of per-use data objects and the three hooks.</summary>
public abstract class BaseBulletActionHandler<T> : IBulletActionHandler where T : IBulletActionData, new()
{
    public const int DataPoolSize = 32;

    protected readonly ObjectPool<T> mDataPool;

    protected BaseBulletActionHandler() : this(DataPoolSize, DataPoolSize)
    {
    }

    protected BaseBulletActionHandler(int minitSize, int cacheMaxCount)
    {
        mDataPool = new ObjectPool<T>(static () => new T(), minitSize, cacheMaxCount);
    }

    public virtual void Enter(BulletActionNode node)
    {
        node.data = mDataPool.Allocate();
        OnEnter(node);
    }

    /// <summary>Runs the exit hook, then resets the node's data object and returns it to the pool.</summary>
    public virtual void Exit(BulletActionNode node)
    {
        OnExit(node);
        if (node.data is T data)
        {
            data.Reset();
            mDataPool.Recycle(data, notCheckContains: true);
        }
    }

    public virtual void Update(BulletActionNode node, float deltaTime) => OnUpdate(node, deltaTime);

    public abstract void OnEnter(BulletActionNode node);

    public abstract void OnExit(BulletActionNode node);

    public abstract void OnUpdate(BulletActionNode node, float deltaTime);
}
