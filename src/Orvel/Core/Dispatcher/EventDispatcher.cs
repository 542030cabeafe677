using System.Buffers;
using System.Reflection;

namespace Orvel;

/// <summary>
/// Calls registered methods when an integer-numbered event is triggered. Every operation takes one private,
/// re-entrant lock; a trigger holds it while its handlers run.
/// </summary>
public sealed class EventDispatcher
{
    private readonly Dictionary<object, List<EventHandler>> _groupMapping = [];
    private readonly Dictionary<int, List<EventHandler>> _eventMapping = [];
    private readonly object _syncRoot = new();
    private readonly Container container;

    public EventDispatcher(Container container)
    {
        ArgumentNullException.ThrowIfNull(container);
        this.container = container;
    }

    public EventHandler On(int eventType, object? target, MethodInfo method, object? group = null, bool matchingParams = false)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (target is null && !method.IsStatic)
            throw new RuntimeException(string.Format("事件 [{0}] 注册失败,非静态函数需要指定调用实例", eventType));

        lock (_syncRoot)
        {
            var handler = EventHandler.Create(eventType, target, method, group, matchingParams);
            AddTo(_eventMapping, handler.eventType, handler);
            if (handler.group is not null)
                AddTo(_groupMapping, handler.group, handler);
            return handler;
        }
    }

    /// <summary>
    /// Removes one handler (given its record), or every handler of an event (given its number) together with
    /// the group keyed by that number, or every handler of a group (given the group object or the target).
    /// </summary>
    public void Off(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        lock (_syncRoot)
        {
            if (target is EventHandler handler)
            {
                ForgetHandler(handler);
                return;
            }
            if (target is int eventType)
                ForgetEvent(eventType);
            ForgetGroup(target);
        }
    }

    /// <summary>
    /// Calls the event's handlers in registration order on a copy of its list. The lock stays held while
    /// handlers run: a handler that waits for another thread using this dispatcher deadlocks.
    /// </summary>
    public void Trigger(int eventType, params object?[] args)
    {
        args ??= [];
        lock (_syncRoot)
        {
            if (!_eventMapping.TryGetValue(eventType, out var handlers) || handlers.Count == 0)
                return;

            int count = handlers.Count;
            var snapshot = ArrayPool<EventHandler>.Shared.Rent(count);
            try
            {
                handlers.CopyTo(snapshot);
                for (int i = 0; i < count; i++)
                {
                    var handler = snapshot[i];
                    try
                    {
                        InvokeHandler(handler, args);
                    }
                    catch (Exception e)
                    {
                        throw new RuntimeException(string.Format("事件 [{0}] 调用异常>{1}" + "\n" + "{2}", eventType, handler, e));
                    }
                }
            }
            finally
            {
                ArrayPool<EventHandler>.Shared.Return(snapshot, clearArray: true);
            }
        }
    }

    private void InvokeHandler(EventHandler handler, object?[] args)
    {
        if (handler.filter is not null && !handler.filter(args))
            return;
        if (handler.matchingParams)
            container.Call(handler.target, handler.method, args);
        else
            handler.method.Invoke(handler.target, BindingFlags.DoNotWrapExceptions, null, args, null);
    }

    private void ForgetHandler(EventHandler handler)
    {
        if (handler.group is not null)
            RemoveFrom(_groupMapping, handler.group, handler);
        RemoveFrom(_eventMapping, handler.eventType, handler);
    }

    private void ForgetEvent(int eventType)
    {
        if (!_eventMapping.Remove(eventType, out var handlers))
            return;
        foreach (var handler in handlers)
        {
            if (handler.group is not null)
                RemoveFrom(_groupMapping, handler.group, handler);
        }
    }

    private void ForgetGroup(object group)
    {
        if (!_groupMapping.Remove(group, out var handlers))
            return;
        foreach (var handler in handlers)
            RemoveFrom(_eventMapping, handler.eventType, handler);
    }

    private static void AddTo<TKey>(Dictionary<TKey, List<EventHandler>> map, TKey key, EventHandler handler) where TKey : notnull
    {
        if (!map.TryGetValue(key, out var list))
        {
            list = [];
            map.Add(key, list);
        }
        list.Add(handler);
    }

    private static void RemoveFrom<TKey>(Dictionary<TKey, List<EventHandler>> map, TKey key, EventHandler handler) where TKey : notnull
    {
        if (map.TryGetValue(key, out var list) && list.Remove(handler) && list.Count == 0)
            map.Remove(key);
    }
}
