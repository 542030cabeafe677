/*
 * Keeps what one registration needs and lets the caller configure it in a chain, since the
 * configuring methods return the same record. Alias and unbind calls are forwarded to the owning
 * container, which holds the name tables. Hooks stay here, in lists created on first use, and the
 * container triggers them just before its own global hooks of the same kind.
 */
namespace Orvel;

/// <summary>The record of one binding: its service name, factory, lifetime and its own hooks.</summary>
public sealed class BindData
{
    private List<Action<BindData, object?>>? _resolving;
    private List<Action<BindData, object?>>? _afterResolving;
    private List<Action<BindData, object?>>? _release;

    internal BindData(Container container, string service, Func<Container, object?[], object?>? concrete, bool isStatic)
    {
        this.container = container;
        this.service = service;
        this.concrete = concrete;
        this.isStatic = isStatic;
    }

    /// <summary>The factory; null only for the record of a service without a binding.</summary>
    public Func<Container, object?[], object?>? concrete { get; }

    public string service { get; }

    /// <summary>True for a shared binding: one instance is kept and handed out again.</summary>
    public bool isStatic { get; }

    public Container container { get; }

    public BindData Alias(string alias)
    {
        container.Alias(alias, service);
        return this;
    }

    public BindData Alias(Type aliasType) => Alias(container.Type2Service(aliasType));

    public BindData Alias<TAlias>() => Alias(typeof(TAlias));

    public BindData ResetAlias<TAlias>()
    {
        // Unlike Alias, this takes the name over when another service already holds it.
        container.ResetAlias(container.Type2Service(typeof(TAlias)), service);
        return this;
    }

    public BindData OnResolving(Action<BindData, object?> hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        (_resolving ??= []).Add(hook);
        return this;
    }

    public BindData OnAfterResolving(Action<BindData, object?> hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        (_afterResolving ??= []).Add(hook);
        return this;
    }

    /// <summary>Release hooks exist only for shared bindings.</summary>
    public BindData OnRelease(Action<BindData, object?> hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        // Container.Instance rejects transient bindings, so nothing is stored under one and a
        // release hook would have no instance to run for.
        if (!isStatic)
            throw new RuntimeException("服务 [" + service + "] 不是单例 , 不能调用 OnRelease().");
        (_release ??= []).Add(hook);
        return this;
    }

    public BindData Unbind()
    {
        container.Unbind(this);
        return this;
    }

    public BindData ReleaseBind() => Unbind();

    public object? TriggerResolving(object? instance) => Run(_resolving, instance);

    public object? TriggerAfterResolving(object? instance) => Run(_afterResolving, instance);

    public object? TriggerRelease(object? instance) => Run(_release, instance);

    /// <summary>
    /// Hooks run in the order added and return nothing, so they can change the instance but not
    /// replace it. A hook that throws stops the ones behind it.
    /// </summary>
    private object? Run(List<Action<BindData, object?>>? hooks, object? instance)
    {
        if (hooks is null)
            return instance;
        for (int i = 0; i < hooks.Count; i++)
            hooks[i](this, instance);
        return instance;
    }
}
