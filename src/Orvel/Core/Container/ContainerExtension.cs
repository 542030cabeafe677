/*
 * Lets callers name services by type and pass short delegates, where Container takes service names
 * and general ones. The type is turned into its name by Type2Service and the call goes on to
 * Container, so what is bound under a type is found again under the same type. Shorter factories
 * and hooks are wrapped in a lambda of the shape Container expects, and Make and Watch cast the
 * untyped instance on its way out. Calls by method name or by Action both end in Container.Call
 * with a target and a MethodInfo. The class keeps no state of its own.
 */
using System.Reflection;

namespace Orvel;

/// <summary>Typed shortcuts over <see cref="Container"/>; a type stands for its service name.</summary>
public static class ContainerExtension
{
    /// <summary>
    /// TService serves as both the service name and the concrete type. The last argument is what
    /// sets the Bind overloads (false) apart from the Singleton ones (true).
    /// </summary>
    public static BindData Bind<TService>(this Container container) =>
        container.Bind(container.Type2Service(typeof(TService)), typeof(TService), false);

    /// <summary>
    /// TConcrete has to be assignable to TService. No generic constraint checks it, so a mismatch
    /// compiles and shows only when Make&lt;TService&gt; casts the instance.
    /// </summary>
    public static BindData Bind<TService, TConcrete>(this Container container) =>
        container.Bind(container.Type2Service(typeof(TService)), typeof(TConcrete), false);

    /// <summary>
    /// The number of lambda parameters picks the overload: p =&gt; ... lands here and gets only the
    /// user parameters, (c, p) =&gt; ... lands in the next one and gets the container too.
    /// </summary>
    public static BindData Bind<TService>(this Container container, Func<object?[], object?> concrete)
    {
        // Checked before wrapping, because the lambda below is never null: a null factory would be
        // registered as a valid one and fail only when it is first run.
        ArgumentNullException.ThrowIfNull(concrete);
        return container.Bind(container.Type2Service(typeof(TService)), (_, userParams) => concrete(userParams), false);
    }

    public static BindData Bind<TService>(this Container container, Func<Container, object?[], object?> concrete) =>
        container.Bind(container.Type2Service(typeof(TService)), concrete, false);

    /// <summary>
    /// The service name is used as given, without Type2Service. To reach this binding by type as
    /// well, the name must equal what Type2Service returns for that type.
    /// </summary>
    public static BindData Bind(this Container container, string service, Func<Container, object?[], object?> concrete) =>
        container.Bind(service, concrete, false);

    public static BindData Singleton<TService>(this Container container) =>
        container.Bind(container.Type2Service(typeof(TService)), typeof(TService), true);

    public static BindData Singleton<TService, TConcrete>(this Container container) =>
        container.Bind(container.Type2Service(typeof(TService)), typeof(TConcrete), true);

    /// <summary>
    /// For a type known only at run time; it gives the same binding call as
    /// Singleton&lt;TService&gt;() does for that type.
    /// </summary>
    public static BindData Singleton(this Container container, Type serviceType) =>
        container.Bind(container.Type2Service(serviceType), serviceType, true);

    /// <summary>
    /// The wrapper drops both the container and the user parameters, so parameters passed to Make
    /// do not reach this factory.
    /// </summary>
    public static BindData Singleton<TService>(this Container container, Func<object?> concrete)
    {
        ArgumentNullException.ThrowIfNull(concrete);
        return container.Bind(container.Type2Service(typeof(TService)), (_, _) => concrete(), true);
    }

    public static BindData Singleton<TService>(this Container container, Func<object?[], object?> concrete)
    {
        ArgumentNullException.ThrowIfNull(concrete);
        return container.Bind(container.Type2Service(typeof(TService)), (_, userParams) => concrete(userParams), true);
    }

    public static BindData Singleton<TService>(this Container container, Func<Container, object?[], object?> concrete) =>
        container.Bind(container.Type2Service(typeof(TService)), concrete, true);

    public static BindData Singleton(this Container container, string service, Func<Container, object?[], object?> concrete) =>
        container.Bind(service, concrete, true);

    /// <summary>
    /// The alias comes first and the service it stands for second, so Alias&lt;IStore,
    /// FileStore&gt;() makes the name of IStore an alias for the name of FileStore.
    /// </summary>
    public static Container Alias<TAlias, TService>(this Container container) =>
        container.Alias(container.Type2Service(typeof(TAlias)), container.Type2Service(typeof(TService)));

    public static Container ResetAlias<TAlias, TService>(this Container container) =>
        container.ResetAlias(container.Type2Service(typeof(TAlias)), container.Type2Service(typeof(TService)));

    public static Container RemoveAlias<TAlias>(this Container container) =>
        container.RemoveAlias(container.Type2Service(typeof(TAlias)));

    /// <summary>
    /// Returns null where there is no binding to give, while GetBindFillable below is declared to
    /// return a record in every case; CreateInstance&lt;T&gt; relies on that.
    /// </summary>
    public static BindData? GetBind<T>(this Container container) => container.GetBind(container.Type2Service<T>());

    public static BindData GetBindFillable<T>(this Container container) => container.GetBindFillable(container.Type2Service<T>());

    public static bool HasBind<T>(this Container container) => container.HasBind(container.Type2Service<T>());

    public static bool HasInstance<T>(this Container container) => container.HasInstance(container.Type2Service<T>());

    public static bool IsAlias<T>(this Container container) => container.IsAlias(container.Type2Service<T>());

    public static bool IsResolved<T>(this Container container) => container.IsResolved(container.Type2Service<T>());

    public static bool IsStatic<T>(this Container container) => container.IsStatic(container.Type2Service<T>());

    public static bool CanMake<T>(this Container container) => container.CanMake(container.Type2Service<T>());

    public static bool Release<T>(this Container container) => container.Release(container.Type2Service<T>());

    public static void Unbind<T>(this Container container) => container.Unbind(container.Type2Service<T>());

    public static object? Instance<T>(this Container container, object? instance) =>
        container.Instance(container.Type2Service<T>(), instance);

    /// <summary>
    /// The generic lookups go through this one translation, which keeps their names equal to those
    /// used by the Bind and Singleton overloads that start from typeof.
    /// </summary>
    public static string Type2Service<T>(this Container container) => container.Type2Service(typeof(T));

    /// <summary>Resolves T's service; a non-null result that is not a T fails the cast.</summary>
    public static T? Make<T>(this Container container, params object?[] userParams)
    {
        object? instance = container.Make(container.Type2Service<T>(), userParams);
        // A null result becomes default, so Make<int> gives 0 and Make<string> gives null. For
        // value types the cast is an unboxing and needs the exact type: a boxed int asked for as
        // long throws InvalidCastException.
        return instance is null ? default : (T)instance;
    }

    public static object? Make(this Container container, Type serviceType, params object?[] userParams) =>
        container.Make(container.Type2Service(serviceType), userParams);

    /// <summary>
    /// Nothing is resolved until the returned delegate runs, and each run calls Make again. The
    /// runs share the captured userParams array, so a change a caller makes to an array it passed
    /// in is seen by later runs.
    /// </summary>
    public static Func<T?> Factory<T>(this Container container, params object?[] userParams) =>
        () => container.Make<T>(userParams);

    public static Func<object?> Factory(this Container container, string service, params object?[] userParams) =>
        () => container.Make(service, userParams);

    /// <summary>Calls the first public method of that name on the target, parameters filled by the container.</summary>
    public static object? Call(this Container container, object target, string method, params object?[] userParams)
    {
        // The target's runtime type is searched for the method, so it cannot be null here, unlike
        // the target CallDelegate passes on for a static method.
        ArgumentNullException.ThrowIfNull(target);
        MethodInfo? methodInfo = null;
        foreach (var candidate in target.GetType().GetMethods())
        {
            // The match is case-sensitive and inherited public methods count. The scan stops at
            // the first hit, where Type.GetMethod would throw for an overloaded name. Since .NET
            // does not define the order of GetMethods, a method called this way should have a name
            // of its own.
            if (candidate.Name == method)
            {
                methodInfo = candidate;
                break;
            }
        }
        if (methodInfo is null)
            throw new RuntimeException(string.Format("在对象 [{0}] 上没有找到 [{1}] 函数", target, method));
        return container.Call(target, methodInfo, userParams);
    }

    /// <summary>
    /// The Action overloads differ only in parameter count, one to four. They pass the delegate on
    /// as a plain Delegate and leave the null check to CallDelegate.
    /// </summary>
    public static object? Call<T1>(this Container container, Action<T1> method, params object?[] userParams) =>
        CallDelegate(container, method, userParams);

    public static object? Call<T1, T2>(this Container container, Action<T1, T2> method, params object?[] userParams) =>
        CallDelegate(container, method, userParams);

    public static object? Call<T1, T2, T3>(this Container container, Action<T1, T2, T3> method, params object?[] userParams) =>
        CallDelegate(container, method, userParams);

    public static object? Call<T1, T2, T3, T4>(this Container container, Action<T1, T2, T3, T4> method, params object?[] userParams) =>
        CallDelegate(container, method, userParams);

    /// <summary>
    /// Drops the binding record for hooks that need only the instance. The two-parameter lambda
    /// selects Container's own OnResolving, so this method does not call itself.
    /// </summary>
    public static Container OnResolving(this Container container, Action<object?> hook)
    {
        // As with factories, the wrapper would hide a null hook until the first instance is
        // resolved.
        ArgumentNullException.ThrowIfNull(hook);
        return container.OnResolving((_, instance) => hook(instance));
    }

    public static Container OnAfterResolving(this Container container, Action<object?> hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        return container.OnAfterResolving((_, instance) => hook(instance));
    }

    public static Container OnRelease(this Container container, Action<object?> hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        return container.OnRelease((_, instance) => hook(instance));
    }

    /// <summary>
    /// Filters by the instance's runtime type and not by service name: with T as IDisposable the
    /// hook runs for instances of any service that implement it. A null instance never matches the
    /// type test and is skipped.
    /// </summary>
    public static Container OnResolving<T>(this Container container, Action<T> hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        return container.OnResolving((_, instance) => { if (instance is T typed) hook(typed); });
    }

    /// <summary>
    /// Same filter as above, with the binding record handed on, for hooks that must know which
    /// binding the instance came from.
    /// </summary>
    public static Container OnResolving<T>(this Container container, Action<BindData, T> hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        return container.OnResolving((bindData, instance) => { if (instance is T typed) hook(bindData, typed); });
    }

    public static Container OnAfterResolving<T>(this Container container, Action<T> hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        return container.OnAfterResolving((_, instance) => { if (instance is T typed) hook(typed); });
    }

    public static Container OnAfterResolving<T>(this Container container, Action<BindData, T> hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        return container.OnAfterResolving((bindData, instance) => { if (instance is T typed) hook(bindData, typed); });
    }

    /// <summary>
    /// Only instances that are a T reach the hook; others pass by without an error, so one release
    /// hook can serve several services.
    /// </summary>
    public static Container OnRelease<T>(this Container container, Action<T> hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        return container.OnRelease((_, instance) => { if (instance is T typed) hook(typed); });
    }

    public static Container OnRelease<T>(this Container container, Action<BindData, T> hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        return container.OnRelease((bindData, instance) => { if (instance is T typed) hook(bindData, typed); });
    }

    /// <summary>Watches T's service; the handler receives the new instance as a T.</summary>
    public static Container Watch<T>(this Container container, Action<T?> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        // Registered under T's service name, unlike the typed hooks above, which look at the
        // instance. Null is handed over as default, and an instance that is not a T throws at the
        // cast instead of being skipped.
        return container.OnRebound(container.Type2Service<T>(), instance => handler(instance is null ? default : (T)instance));
    }

    /// <summary>
    /// Ignores the new instance, so there is no cast and its type does not matter.
    /// </summary>
    public static Container Watch<T>(this Container container, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return container.OnRebound(container.Type2Service<T>(), _ => handler());
    }

    /// <summary>Constructs realType with T's binding record.</summary>
    public static object? CreateInstance<T>(this Container container, Type realType, params object?[] userParams) =>
        container.CreateInstance(container.GetBindFillable<T>(), realType, userParams);

    /// <summary>
    /// Splits the delegate into the target and method that Container.Call takes. Target is null for
    /// a static method and the closure object for a capturing lambda. For a combined delegate both
    /// properties describe the last entry only, so pass a delegate with a single method.
    /// </summary>
    private static object? CallDelegate(Container container, Delegate method, object?[] userParams)
    {
        ArgumentNullException.ThrowIfNull(method);
        return container.Call(method.Target, method.Method, userParams);
    }
}
