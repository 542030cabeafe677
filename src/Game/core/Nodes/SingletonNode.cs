namespace Nodes;

/// <summary>A manager that lives as a node: it is the instance from its attach until its destruction.</summary>
public class SingletonNode<T> : Node, ICtor, IDestroy where T : SingletonNode<T>
{
    public static T? Instance;

    /// <summary>Overrides call the base operation.</summary>
    public virtual void Ctor() => Instance = this as T;

    /// <summary>Clears the instance, whichever node it held. Overrides call the base operation.</summary>
    public virtual void Destroy() => Instance = null;
}
