/*
 * Lets callers register an Action of up to four parameters without supplying a MethodInfo. The
 * overloads only fix the delegate type; OnDelegate then splits the callback into target and method
 * for the dispatcher's own On. The returned record can be given to Off to remove that one
 * registration.
 */
namespace Orvel;

/// <summary>Registers a callback's method on the callback's target.</summary>
public static class EventDispatcherExtension
{
    public static EventHandler On(this EventDispatcher dispatcher, int eventType, Action callback, object? group = null, bool matchingParams = false) =>
        OnDelegate(dispatcher, eventType, callback, group, matchingParams);

    public static EventHandler On<T1>(this EventDispatcher dispatcher, int eventType, Action<T1> callback, object? group = null, bool matchingParams = false) =>
        OnDelegate(dispatcher, eventType, callback, group, matchingParams);

    public static EventHandler On<T1, T2>(this EventDispatcher dispatcher, int eventType, Action<T1, T2> callback, object? group = null, bool matchingParams = false) =>
        OnDelegate(dispatcher, eventType, callback, group, matchingParams);

    public static EventHandler On<T1, T2, T3>(this EventDispatcher dispatcher, int eventType, Action<T1, T2, T3> callback, object? group = null, bool matchingParams = false) =>
        OnDelegate(dispatcher, eventType, callback, group, matchingParams);

    public static EventHandler On<T1, T2, T3, T4>(this EventDispatcher dispatcher, int eventType, Action<T1, T2, T3, T4> callback, object? group = null, bool matchingParams = false) =>
        OnDelegate(dispatcher, eventType, callback, group, matchingParams);

    private static EventHandler OnDelegate(EventDispatcher dispatcher, int eventType, Delegate callback, object? group, bool matchingParams)
    {
        ArgumentNullException.ThrowIfNull(dispatcher);
        ArgumentNullException.ThrowIfNull(callback);
        // With no group given, an instance method is grouped under its target, so Off(target)
        // removes it. A lambda capturing locals has a closure object as its target; pass a group
        // to remove it together with others.
        return dispatcher.On(eventType, callback.Target, callback.Method, group, matchingParams);
    }
}
