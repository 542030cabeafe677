namespace Orvel;

/// <summary>
/// A container that owns an event dispatcher and an object driver: shared services are attached to the
/// driver when they are stored and detached when they are released.
/// </summary>
public class Application : Container
{
    private readonly ObjectDriver objectDriver;
    private readonly EventDispatcher eventDispatcher;
    private readonly int mainThreadId;

    public Application(int prime = 32) : base(prime)
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        objectDriver = new ObjectDriver(32);
        eventDispatcher = new EventDispatcher(this);
        this.Instance<EventDispatcher>(eventDispatcher);
        this.Instance<ObjectDriver>(objectDriver);
    }

    /// <summary>True on the thread that constructed the application.</summary>
    public bool isMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    public void RunUpdate() => objectDriver.RunUpdate();

    public void RunLateUpdate() => objectDriver.RunLateUpdate();

    public void RunFixedUpdate() => objectDriver.RunFixedUpdate();

    public void RunDestroy() => objectDriver.RunDestroy();

    protected override object? TriggerOnAfterResolving(BindData bindData, object? instance)
    {
        base.TriggerOnAfterResolving(bindData, instance);
        if (bindData.isStatic)
            objectDriver.Attach(instance);
        return instance;
    }

    protected override object? TriggerOnRelease(BindData bindData, object? instance)
    {
        if (bindData.isStatic)
            objectDriver.Detach(instance);
        return base.TriggerOnRelease(bindData, instance);
    }
}
