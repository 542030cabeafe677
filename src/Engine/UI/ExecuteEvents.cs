namespace Engine.UI;

/// <summary>
/// Delivers UI events to the enabled components of active objects that implement a handler interface:
/// to one object, or to the first object up the hierarchy that has such a handler. A handler that throws is
/// logged and the others still run.
/// </summary>
internal static class ExecuteEvents
{
    /// <summary>Calls functor on every enabled T of target; true when there was at least one.</summary>
    internal static bool Execute<T, TData>(SceneObject? target, TData data, Action<T, TData> functor) where T : class, IEventSystemHandler
    {
        if (target is null || target._destroyed || !target._activeInHierarchy) return false;
        var handlers = ListPool<Component>.Rent();
        var components = target._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is { IsRunning: true } c && c is T) handlers.Add(c);
        }
        bool any = handlers.Count > 0;
        for (int i = 0; i < handlers.Count; i++)
        {
            var c = handlers[i];
            if (!c.IsRunning) continue;
            try
            {
                functor((T)(object)c, data);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        ListPool<Component>.Return(handlers);
        return any;
    }

    /// <summary>The first object from root upwards with an enabled T, or null.</summary>
    internal static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        if (root is null) return null;
        for (var t = root.Transform; t is not null; t = t._parent)
        {
            var so = t.SceneObject;
            if (so._destroyed || !so._activeInHierarchy) continue;
            if (HasHandler<T>(so)) return so;
        }
        return null;
    }

    /// <summary>Sends the event to the first object from root upwards that handles it; gives that object or null.</summary>
    internal static SceneObject? ExecuteHierarchy<T, TData>(SceneObject? root, TData data, Action<T, TData> functor) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target is null) return null;
        Execute(target, data, functor);
        return target;
    }

    static bool HasHandler<T>(SceneObject so) where T : class, IEventSystemHandler
    {
        var components = so._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is { IsRunning: true } c && c is T) return true;
        }
        return false;
    }

    // The functors, made once.
    internal static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnter = static (h, d) => h.OnPointerEnter(d);
    internal static readonly Action<IPointerExitHandler, PointerEventData> PointerExit = static (h, d) => h.OnPointerExit(d);
    internal static readonly Action<IPointerDownHandler, PointerEventData> PointerDown = static (h, d) => h.OnPointerDown(d);
    internal static readonly Action<IPointerUpHandler, PointerEventData> PointerUp = static (h, d) => h.OnPointerUp(d);
    internal static readonly Action<IPointerClickHandler, PointerEventData> PointerClick = static (h, d) => h.OnPointerClick(d);
    internal static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    internal static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, d) => h.OnBeginDrag(d);
    internal static readonly Action<IDragHandler, PointerEventData> Drag = static (h, d) => h.OnDrag(d);
    internal static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, d) => h.OnEndDrag(d);
    internal static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, d) => h.OnScroll(d);
    internal static readonly Action<ISelectHandler, BaseEventData> Select = static (h, d) => h.OnSelect(d);
    internal static readonly Action<IDeselectHandler, BaseEventData> Deselect = static (h, d) => h.OnDeselect(d);
}
