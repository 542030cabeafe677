namespace Orvel;

/// <summary>
/// Scene component that connects the engine's frame callbacks to an <see cref="Application"/> and lets
/// other threads queue work for the main thread. The code that creates it assigns <see cref="app"/>.
/// </summary>
public sealed class OmbrelApplication : Engine.Component
{
    /// <summary>Queued callbacks; also the lock that guards them.</summary>
    private readonly Queue<Action> actions = new(32);

    /// <summary>The application driven by this component; unset, the frame callbacks only drain the queue.</summary>
    public Application? app { get; set; }

    /// <summary>Called when the component is destroyed, after the driver's destroy pass.</summary>
    public Action? onDestroyed { get; set; }

    /// <summary>Queues a callback for the main thread; callable from any thread.</summary>
    public void Run(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (actions)
            actions.Enqueue(callback);
    }

    protected override void Update()
    {
        RunUpdate();
        app?.RunUpdate();
    }

    protected override void LateUpdate() => app?.RunLateUpdate();

    protected override void FixedUpdate() => app?.RunFixedUpdate();

    protected override void OnDestroy()
    {
        app?.RunDestroy();
        onDestroyed?.Invoke();
    }

    /// <summary>
    /// Runs the queued callbacks with the lock held: callbacks queued by a running callback run in the same
    /// drain, other threads wait until it ends. A callback that waits for another thread calling
    /// <see cref="Run"/> therefore deadlocks. A failing callback passes its failure on; those behind it stay queued.
    /// </summary>
    private void RunUpdate()
    {
        lock (actions)
        {
            while (actions.Count > 0)
                actions.Dequeue()();
        }
    }
}
