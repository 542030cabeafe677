using Orvel.AM;

/// <summary>
/// The base of every character action handler: a pool of per-node data objects and the hooks, which run only
/// while the config is active (a config that is no <see cref="IHoldFrames"/> always is).
/// </summary>
public abstract class BaseActionHandler<T> : IActionHandler where T : IActionData, new()
{
    public const int DataPoolSize = 32;

    protected readonly ObjectPool<T> mDataPool;

    protected BaseActionHandler() : this(DataPoolSize, DataPoolSize)
    {
    }

    protected BaseActionHandler(int minitSize, int cacheMaxCount)
    {
        mDataPool = new ObjectPool<T>(static () => new T(), minitSize, cacheMaxCount);
    }

    public virtual void OnEnter(ActionNode node)
    {
    }

    public virtual void OnExit(ActionNode node)
    {
    }

    public abstract void OnUpdate(ActionNode node, float deltaTime, float timeScale);

    public virtual void OnFixedUpdate(ActionNode node, float deltaTime, float timeScale)
    {
    }

    public virtual void OnLateFixedUpdate(ActionNode node, float deltaTime, float timeScale)
    {
    }

    /// <summary>Gives the node a data object (even while inactive), then runs the enter hook.</summary>
    public virtual void Enter(ActionNode node)
    {
        node.data = mDataPool.Allocate();
        if (IsActive(node))
            OnEnter(node);
    }

    /// <summary>Runs the exit hook, then resets the node's data object and returns it to the pool.</summary>
    public virtual void Exit(ActionNode node)
    {
        if (IsActive(node))
            OnExit(node);
        if (node.data is T data)
        {
            data.Reset();
            mDataPool.Recycle(data, notCheckContains: true);
        }
        node.data = null;
    }

    public virtual void Update(ActionNode node, float deltaTime, float timeScale)
    {
        if (IsActive(node))
            OnUpdate(node, deltaTime, timeScale);
    }

    public virtual void FixedUpdate(ActionNode node, float fixedDeltaTime, float timeScale)
    {
        if (IsActive(node))
            OnFixedUpdate(node, fixedDeltaTime, timeScale);
    }

    public virtual void LateFixedUpdate(ActionNode node, float fixedDeltaTime, float timeScale)
    {
        if (IsActive(node))
            OnLateFixedUpdate(node, fixedDeltaTime, timeScale);
    }

    protected static bool IsActive(ActionNode node) => node.config is not IHoldFrames hold || hold.IsActiveAction();
}
