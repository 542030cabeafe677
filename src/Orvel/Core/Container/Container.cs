/*
 * Holds the container's tables and the methods that register, rename and remove services. Bind
 * stores a factory under a trimmed name; Make later runs it, and a shared result is kept through
 * Instance. Aliases map straight to a service name and are resolved before lookup. Removing a
 * binding keeps its watchers and its resolved mark, so binding the same name again counts as a
 * rebind and notifies those watchers.
 */
using System.Reflection;

namespace Orvel;

/// <summary>
/// Inversion-of-control container: string-named services bound to factories, shared or transient,
/// with aliases, resolution hooks, rebound watchers and constructor and property injection.
/// Used from one thread; it takes no lock.
/// </summary>
public partial class Container
{
    /// <summary>Instance properties, public and non-public, considered for property injection.</summary>
    protected const BindingFlags propertyBindingFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly List<Action<BindData, object?>> afterResloving;
    private readonly Dictionary<string, string> aliases;
    /// <summary>
    /// Service name to its aliases, kept in step with the forward table so that Unbind can drop
    /// them without a search.
    /// </summary>
    private readonly Dictionary<string, List<string>> aliasesReverse;
    private readonly Dictionary<string, BindData> bindings;
    /// <summary>
    /// Names now being built. Resolve throws when a name is already on it, which turns a circular
    /// dependency into an error instead of endless recursion.
    /// </summary>
    private readonly Stack<string> buildStack;
    private readonly Dictionary<string, object?> instances;
    /// <summary>
    /// Finds the service of an instance for Release, and lets Instance refuse an object already
    /// stored under another service. Keys are compared with Equals.
    /// </summary>
    private readonly Dictionary<object, string> instancesReverse;
    /// <summary>
    /// Service names in the order they were stored; Flush walks it backwards. A released name keeps
    /// its place while it has watchers, otherwise it is removed.
    /// </summary>
    private readonly List<string> instancesTiming;
    private readonly Dictionary<string, List<Action<object?>>> rebound;
    private readonly List<Action<BindData, object?>> release;
    /// <summary>
    /// Names resolved at least once. Unbind leaves the mark, and only Flush clears it.
    /// </summary>
    private readonly HashSet<string> resolved;
    private readonly List<Action<BindData, object?>> resolving;

    public Container(int prime = 32)
    {
        // The floor of 8 also absorbs zero and negative arguments: -1 gives 8. It is a starting
        // size, not a limit.
        int capacity = Math.Max(8, prime);
        afterResloving = [];
        aliases = new Dictionary<string, string>(capacity);
        aliasesReverse = new Dictionary<string, List<string>>(capacity);
        bindings = new Dictionary<string, BindData>(capacity);
        buildStack = new Stack<string>(16);
        instances = new Dictionary<string, object?>(capacity);
        instancesReverse = new Dictionary<object, string>(capacity);
        instancesTiming = new List<string>(capacity);
        rebound = new Dictionary<string, List<Action<object?>>>(capacity);
        release = [];
        resolved = new HashSet<string>(capacity);
        resolving = [];
    }

    /// <summary>Binds the service to a factory that constructs the concrete type.</summary>
    public BindData Bind(string service, Type concrete, bool isStatic)
    {
        // Checked at binding time because CreateInstance would answer such a type with null much
        // later, when the service is made.
        if (IsUnableType(concrete))
            throw new RuntimeException(string.Format("类型 {0} 不能被绑定", concrete));
        service = Trim(service);
        return Bind(service, WrapperTypeBuilder(service, concrete), isStatic);
    }

    public BindData Bind(string service, Func<Container, object?[], object?> concrete, bool isStatic)
    {
        ArgumentNullException.ThrowIfNull(concrete);
        service = Trim(service);
        // The three name checks come before any change, so a rejected Bind leaves the tables as
        // they were.
        if (bindings.ContainsKey(service))
            throw new RuntimeException("服务 [" + service + "] 已经绑定");
        if (instances.ContainsKey(service))
            throw new RuntimeException("服务 [" + service + "] 已在单例中存在");
        if (aliases.ContainsKey(service))
            throw new RuntimeException("服务名 [" + service + "] 已在别名中存在");

        var bindData = new BindData(this, service, concrete, isStatic);
        bindings.Add(service, bindData);

        // A stored instance was ruled out above, so this is true only for a name resolved earlier
        // and then unbound. A shared service is built at once, and Instance notifies the watchers
        // while storing it. For a transient one, null makes TriggerOnRebound resolve an instance
        // itself, if there are watchers. Both need the binding to be in the table already.
        if (IsResolved(service))
        {
            if (isStatic)
                Resolve(service, []);
            else
                TriggerOnRebound(service, null);
        }
        return bindData;
    }

    public Container Alias(string alias, string service)
    {
        if (alias == service)
            throw new RuntimeException("别名 [" + alias + "] 和服务名 [" + service + "] 不能相同");
        alias = Trim(alias);
        // An alias of an alias is stored against the real service: with "a" pointing to "svc",
        // Alias("b", "a") stores "b" to "svc", so one lookup is enough.
        service = AliasToService(service);

        if (aliases.ContainsKey(alias))
            throw new RuntimeException("已存在该别名 [" + alias + "]");
        if (bindings.ContainsKey(alias))
            throw new RuntimeException("该别名 [" + alias + "] 已用于绑定");
        if (!bindings.ContainsKey(service) && !instances.ContainsKey(service))
            throw new RuntimeException("服务 [" + service + "] 未绑定或注册单例,不能起别名 [" + alias + "]");

        aliases.Add(alias, service);
        if (!aliasesReverse.TryGetValue(service, out var list))
        {
            list = [];
            aliasesReverse.Add(service, list);
        }
        list.Add(alias);
        return this;
    }

    public Container RemoveAlias(string alias)
    {
        alias = Trim(alias);
        // An unknown alias is ignored.
        if (aliases.Remove(alias, out var service) && aliasesReverse.TryGetValue(service, out var list))
            list.Remove(alias);
        return this;
    }

    public Container ResetAlias(string alias, string service)
    {
        // Removal comes first because Alias rejects a name in use. If Alias then throws, the
        // former alias is already gone.
        RemoveAlias(alias);
        return Alias(alias, service);
    }

    public void Unbind(string service)
    {
        service = AliasToService(service);
        // Without a binding nothing happens; an instance stored without one stays until it is
        // released.
        GetBind(service)?.Unbind();
    }

    /// <summary>Releases the service's instance, drops its aliases and its binding; watchers and the resolved mark stay.</summary>
    internal void Unbind(BindData bindData)
    {
        // The release comes before the binding is removed, because it looks the record up by name
        // to run its release hooks.
        Release(bindData.service);
        if (aliasesReverse.Remove(bindData.service, out var serviceAliases))
        {
            foreach (var alias in serviceAliases)
                aliases.Remove(alias);
        }
        bindings.Remove(bindData.service);
    }

    /// <summary>
    /// Global hooks run for every service, after the record's own resolving hooks and before the
    /// after-resolving ones.
    /// </summary>
    public Container OnResolving(Action<BindData, object?> hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        resolving.Add(hook);
        return this;
    }

    public Container OnAfterResolving(Action<BindData, object?> hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        afterResloving.Add(hook);
        return this;
    }

    public Container OnRelease(Action<BindData, object?> hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        release.Add(hook);
        return this;
    }

    /// <summary>Adds a watcher told with the new instance whenever the service is bound or stored again.</summary>
    public Container OnRebound(string service, Action<object?> watcher)
    {
        ArgumentNullException.ThrowIfNull(watcher);
        service = AliasToService(service);
        // A service that was resolved and then unbound still accepts watchers; they hear of it
        // when it is bound again.
        if (!IsResolved(service) && !CanMake(service))
            throw new RuntimeException("服务 [" + service + "] 未绑定或单例化");
        if (!rebound.TryGetValue(service, out var watchers))
        {
            watchers = [];
            rebound.Add(service, watchers);
        }
        // The watcher is not called now, and adding the same one twice makes it run twice.
        watchers.Add(watcher);
        return this;
    }

    /// <summary>True for types the container cannot construct.</summary>
    protected virtual bool IsUnableType(Type? type) =>
        type is null || type.IsAbstract || type.IsInterface || type.IsArray || type.IsEnum ||
        Nullable.GetUnderlyingType(type) is not null;

    /// <summary>
    /// The record is looked up on each build, since it does not exist yet when this factory is
    /// created.
    /// </summary>
    private static Func<Container, object?[], object?> WrapperTypeBuilder(string service, Type concrete) =>
        (container, userParams) => container.CreateInstance(container.GetBindFillable(service), concrete, userParams);

    /// <summary>
    /// Null becomes an empty string, because a dictionary lookup throws on a null key.
    /// </summary>
    private static string Trim(string? name) => name?.Trim() ?? string.Empty;
}
