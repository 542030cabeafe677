namespace Nodes;

/// <summary>
/// A manager that lives as a node: it is the instance from its attach until its destruction. The instance is held
/// by the game the node was attached in (<see cref="GameContext"/>), so it goes with that game's battle tree.
/// </summary>
public class SingletonNode<T> : Node, ICtor, IDestroy where T : SingletonNode<T>
{
    /// <summary>The current game's attached T, or null.</summary>
    public static T? Instance => GameContext.Current.Get<T>();

    /// <summary>Overrides call the base operation.</summary>
    public virtual void Ctor() => GameContext.Current.Set(this as T);

    /// <summary>Clears the instance, whichever node it held. Overrides call the base operation.</summary>
    public virtual void Destroy() => GameContext.Current.Set<T>(null);

    /// <summary>Holds instance as the current game's T without attaching it (null forgets it); for tests only.</summary>
    internal static void SetForTests(T? instance) => GameContext.Current.Set(instance);
}
