using System.Reflection;

namespace Orvel;

public partial class Container
{
    public object? Make(string service, params object?[] userParams) => Resolve(service, userParams);

    /// <summary>Calls the method on the target with its parameters filled as for a constructor.</summary>
    public object? Call(object? target, MethodInfo method, params object?[] userParams)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (target is null && !method.IsStatic)
            throw new RuntimeException(string.Format("非静态函数必须指定调用实例>{0}", method));

        var bindData = target is null ? MakeEmptyBindData(string.Empty) : GetBindFillable(Type2Service(target.GetType()));
        var args = GetDependencies(bindData, method.GetParameters(), userParams);
        return method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, args, null);
    }

    /// <summary>
    /// Stores a shared instance under the service (an instance already stored there is released first)
    /// and tells the watchers when the service had been resolved before.
    /// </summary>
    public object? Instance(string service, object? instance)
    {
        service = AliasToService(service);
        var bindData = GetBind(service);
        if (bindData is { isStatic: false })
            throw new RuntimeException("服务 [" + service + "] 不是单例绑定");
        bindData ??= MakeEmptyBindData(service);

        instance = TriggerOnResolving(bindData, instance);

        if (instance is not null && instancesReverse.TryGetValue(instance, out var other) && other != service)
            throw new RuntimeException("该实例已经绑定单例服务 [" + other + "]");

        bool wasResolved = IsResolved(service);
        ReleaseStored(service, keep: instance);

        instances[service] = instance;
        if (instance is not null)
            instancesReverse[instance] = service;
        if (!instancesTiming.Contains(service))
            instancesTiming.Add(service);

        if (wasResolved)
            TriggerOnRebound(service, instance);
        return instance;
    }

    /// <summary>
    /// Releases a stored instance, found by service name or by the instance itself:
    /// runs the release hooks, disposes it and forgets it. False when nothing was stored.
    /// </summary>
    public bool Release(object? mixed)
    {
        if (mixed is null)
            return false;

        string? service = null;
        object? instance = null;
        if (mixed is string name)
        {
            service = AliasToService(name);
            instances.TryGetValue(service, out instance);
        }
        if (mixed is not string || instance is null)
        {
            if (instancesReverse.TryGetValue(mixed, out var stored))
            {
                service = stored;
                instance = mixed;
            }
        }
        if (instance is null && (string.IsNullOrEmpty(service) || !instances.TryGetValue(service, out instance)))
            return false;

        ReleaseCore(service!, instance, keep: null);
        return true;
    }

    /// <summary>Releases every shared instance, newest first, and returns the container to its initial state.</summary>
    public void Flush()
    {
        var order = new List<string>(instancesTiming);
        order.Reverse();
        using (var watcher = new TimeWatcher("所有服务释放"))
        {
            foreach (var service in order)
            {
                watcher.Start();
                Release(service);
                watcher.End("释放 [" + service + "] 服务");
            }
        }

        bindings.Clear();
        aliases.Clear();
        aliasesReverse.Clear();
        instances.Clear();
        instancesReverse.Clear();
        instancesTiming.Clear();
        rebound.Clear();
        resolved.Clear();
        buildStack.Clear();
        resolving.Clear();
        afterResloving.Clear();
        release.Clear();
    }

    protected virtual object? TriggerOnResolving(BindData bindData, object? instance)
    {
        bindData.TriggerResolving(instance);
        for (int i = 0; i < resolving.Count; i++)
            resolving[i](bindData, instance);
        return TriggerOnAfterResolving(bindData, instance);
    }

    protected virtual object? TriggerOnAfterResolving(BindData bindData, object? instance)
    {
        bindData.TriggerAfterResolving(instance);
        for (int i = 0; i < afterResloving.Count; i++)
            afterResloving[i](bindData, instance);
        return instance;
    }

    /// <summary>Runs the global release hooks; the record's own ones run just before, in the release itself.</summary>
    protected virtual object? TriggerOnRelease(BindData bindData, object? instance)
    {
        for (int i = 0; i < release.Count; i++)
            release[i](bindData, instance);
        return instance;
    }

    /// <summary>
    /// Tells the service's watchers. A transient (or unbound) service is resolved afresh for every watcher
    /// after the first; a shared one hands the same instance to all.
    /// </summary>
    protected virtual void TriggerOnRebound(string service, object? instance)
    {
        if (!rebound.TryGetValue(service, out var watchers) || watchers.Count == 0)
            return;
        if (instance is null)
            instance = Resolve(service, []);

        int count = watchers.Count;
        for (int i = 0; i < count; i++)
        {
            if (i > 0 && GetBind(service) is not { isStatic: true })
                instance = Resolve(service, []);
            watchers[i](instance);
        }
    }

    private object? Resolve(string service, object?[]? userParams)
    {
        service = AliasToService(service);
        if (instances.TryGetValue(service, out var stored))
            return stored;

        if (buildStack.Contains(service))
            throw new RuntimeException(string.Format("解决 [{0}] 服务出现循环依赖>{1}{2}", service, BuildChain(), service));

        buildStack.Push(service);
        try
        {
            var bindData = GetBindFillable(service);
            object? instance = bindData.concrete is not null
                ? bindData.concrete(this, userParams ?? [])
                : CreateInstance(bindData, null, userParams);

            instance = bindData.isStatic ? Instance(bindData.service, instance) : TriggerOnResolving(bindData, instance);
            resolved.Add(bindData.service);
            return instance;
        }
        finally
        {
            buildStack.Pop();
        }
    }

    /// <summary>The names being built, most recent first, each followed by an arrow.</summary>
    private string BuildChain()
    {
        var chain = new System.Text.StringBuilder();
        foreach (var name in buildStack)
            chain.Append(name).Append("->");
        return chain.ToString();
    }

    private void ReleaseStored(string service, object? keep)
    {
        if (instances.TryGetValue(service, out var instance))
            ReleaseCore(service, instance, keep);
    }

    /// <summary>
    /// Runs the release hooks, disposes and forgets the instance. An instance that is about to be stored
    /// again under the same name (keep) is not disposed, so the container never hands out a disposed object.
    /// </summary>
    private void ReleaseCore(string service, object? instance, object? keep)
    {
        var bindData = GetBindFillable(service);
        bindData.TriggerRelease(instance);
        TriggerOnRelease(bindData, instance);

        if (instance is not null)
        {
            if (instance is IDisposable disposable && !(keep is not null && keep.Equals(instance)))
                disposable.Dispose();
            instancesReverse.Remove(instance);
        }

        instances.Remove(service);
        if (!rebound.TryGetValue(service, out var watchers) || watchers.Count == 0)
            instancesTiming.Remove(service);
    }
}
