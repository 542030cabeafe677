namespace Engine.UI;

/// <summary>
/// A list of listeners called in the order they were added. Listeners may be added or removed while the event
/// runs (the change takes effect from the next call); a listener that throws is logged and the rest still run.
/// </summary>
public class UIEvent
{
    Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action? listener)
    {
        if (listener is null) return;
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes the last added copy of listener.</summary>
    public void RemoveListener(Action? listener)
    {
        int at = Array.LastIndexOf(_listeners, listener);
        if (at < 0) return;
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, at);
        Array.Copy(_listeners, at + 1, next, at, next.Length - at);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>The owner was destroyed: drops every listener and releases those that hold outside resources.</summary>
    internal void Release()
    {
        var listeners = _listeners;
        _listeners = [];
        ReleasableListeners.Release(listeners);
    }

    public void Invoke()
    {
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}

/// <summary>A list of listeners of one value; see <see cref="UIEvent"/>.</summary>
public class UIEvent<T>
{
    Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T>? listener)
    {
        if (listener is null) return;
        var next = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes the last added copy of listener.</summary>
    public void RemoveListener(Action<T>? listener)
    {
        int at = Array.LastIndexOf(_listeners, listener);
        if (at < 0) return;
        var next = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, at);
        Array.Copy(_listeners, at + 1, next, at, next.Length - at);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>See <see cref="UIEvent.Release"/>.</summary>
    internal void Release()
    {
        var listeners = _listeners;
        _listeners = [];
        ReleasableListeners.Release(listeners);
    }

    public void Invoke(T value)
    {
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i](value);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}

/// <summary>Releases the listeners whose targets hold outside resources; a release that throws is logged.</summary>
static class ReleasableListeners
{
    public static void Release(Delegate[] listeners)
    {
        foreach (var listener in listeners)
        {
            try
            {
                (listener.Target as IReleasableListener)?.ReleaseListener();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
