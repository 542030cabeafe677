/// <summary>A multicast event of listeners without arguments.</summary>
public sealed class CoreEvent : BaseEvent
{
    /// <summary>Adds a listener: callCount -1 for no limit, N for N + 1 calls; without canRepeat an equal live listener refuses it.</summary>
    public void AddListener(Action a, int callCount = -1, bool canRepeat = false) => base.AddListener(a, callCount, canRepeat);

    /// <summary>Removes every live listener equal to a.</summary>
    public void RemoveListener(Action a) => base.RemoveListener(a);

    public static CoreEvent operator +(CoreEvent e, Action a)
    {
        ArgumentNullException.ThrowIfNull(e);
        e.AddListener(a, -1, false);
        return e;
    }

    public static CoreEvent operator -(CoreEvent e, Action a)
    {
        ArgumentNullException.ThrowIfNull(e);
        e.RemoveListener(a);
        return e;
    }
}

/// <summary>A multicast event of listeners with one argument; value arguments reach each listener as copies.</summary>
public sealed class CoreEvent<T> : BaseEvent
{
    /// <summary>Adds a listener: callCount -1 for no limit, N for N + 1 calls; without canRepeat an equal live listener refuses it.</summary>
    public void AddListener(Action<T> a, int callCount = -1, bool canRepeat = false) => base.AddListener(a, callCount, canRepeat);

    /// <summary>Removes every live listener equal to a.</summary>
    public void RemoveListener(Action<T> a) => base.RemoveListener(a);

    public void Invoke(T t)
    {
        var caller = new Caller { Arg1 = t };
        RunPass(ref caller);
    }

    public static CoreEvent<T> operator +(CoreEvent<T> e, Action<T> a)
    {
        ArgumentNullException.ThrowIfNull(e);
        e.AddListener(a, -1, false);
        return e;
    }

    public static CoreEvent<T> operator -(CoreEvent<T> e, Action<T> a)
    {
        ArgumentNullException.ThrowIfNull(e);
        e.RemoveListener(a);
        return e;
    }

    private struct Caller : ICaller
    {
        public T Arg1;

        public readonly void Call(Delegate callFunc)
        {
            if (callFunc is Action<T> action) action(Arg1);
        }
    }
}

/// <summary>A multicast event of listeners with two arguments; value arguments reach each listener as copies.</summary>
public sealed class CoreEvent<T1, T2> : BaseEvent
{
    /// <summary>Adds a listener: callCount -1 for no limit, N for N + 1 calls; without canRepeat an equal live listener refuses it.</summary>
    public void AddListener(Action<T1, T2> a, int callCount = -1, bool canRepeat = false) => base.AddListener(a, callCount, canRepeat);

    /// <summary>Removes every live listener equal to a.</summary>
    public void RemoveListener(Action<T1, T2> a) => base.RemoveListener(a);

    public void Invoke(T1 t1, T2 t2)
    {
        var caller = new Caller { Arg1 = t1, Arg2 = t2 };
        RunPass(ref caller);
    }

    public static CoreEvent<T1, T2> operator +(CoreEvent<T1, T2> e, Action<T1, T2> a)
    {
        ArgumentNullException.ThrowIfNull(e);
        e.AddListener(a, -1, false);
        return e;
    }

    public static CoreEvent<T1, T2> operator -(CoreEvent<T1, T2> e, Action<T1, T2> a)
    {
        ArgumentNullException.ThrowIfNull(e);
        e.RemoveListener(a);
        return e;
    }

    private struct Caller : ICaller
    {
        public T1 Arg1;
        public T2 Arg2;

        public readonly void Call(Delegate callFunc)
        {
            if (callFunc is Action<T1, T2> action) action(Arg1, Arg2);
        }
    }
}

/// <summary>A multicast event of listeners with three arguments; value arguments reach each listener as copies.</summary>
public sealed class CoreEvent<T1, T2, T3> : BaseEvent
{
    /// <summary>Adds a listener: callCount -1 for no limit, N for N + 1 calls; without canRepeat an equal live listener refuses it.</summary>
    public void AddListener(Action<T1, T2, T3> a, int callCount = -1, bool canRepeat = false) => base.AddListener(a, callCount, canRepeat);

    /// <summary>Removes every live listener equal to a.</summary>
    public void RemoveListener(Action<T1, T2, T3> a) => base.RemoveListener(a);

    public void Invoke(T1 t1, T2 t2, T3 t3)
    {
        var caller = new Caller { Arg1 = t1, Arg2 = t2, Arg3 = t3 };
        RunPass(ref caller);
    }

    public static CoreEvent<T1, T2, T3> operator +(CoreEvent<T1, T2, T3> e, Action<T1, T2, T3> a)
    {
        ArgumentNullException.ThrowIfNull(e);
        e.AddListener(a, -1, false);
        return e;
    }

    public static CoreEvent<T1, T2, T3> operator -(CoreEvent<T1, T2, T3> e, Action<T1, T2, T3> a)
    {
        ArgumentNullException.ThrowIfNull(e);
        e.RemoveListener(a);
        return e;
    }

    private struct Caller : ICaller
    {
        public T1 Arg1;
        public T2 Arg2;
        public T3 Arg3;

        public readonly void Call(Delegate callFunc)
        {
            if (callFunc is Action<T1, T2, T3> action) action(Arg1, Arg2, Arg3);
        }
    }
}

/// <summary>A multicast event of listeners with four arguments; value arguments reach each listener as copies.</summary>
public sealed class CoreEvent<T1, T2, T3, T4> : BaseEvent
{
    /// <summary>Adds a listener: callCount -1 for no limit, N for N + 1 calls; without canRepeat an equal live listener refuses it.</summary>
    public void AddListener(Action<T1, T2, T3, T4> a, int callCount = -1, bool canRepeat = false) => base.AddListener(a, callCount, canRepeat);

    /// <summary>Removes every live listener equal to a.</summary>
    public void RemoveListener(Action<T1, T2, T3, T4> a) => base.RemoveListener(a);

    public void Invoke(T1 t1, T2 t2, T3 t3, T4 t4)
    {
        var caller = new Caller { Arg1 = t1, Arg2 = t2, Arg3 = t3, Arg4 = t4 };
        RunPass(ref caller);
    }

    public static CoreEvent<T1, T2, T3, T4> operator +(CoreEvent<T1, T2, T3, T4> e, Action<T1, T2, T3, T4> a)
    {
        ArgumentNullException.ThrowIfNull(e);
        e.AddListener(a, -1, false);
        return e;
    }

    public static CoreEvent<T1, T2, T3, T4> operator -(CoreEvent<T1, T2, T3, T4> e, Action<T1, T2, T3, T4> a)
    {
        ArgumentNullException.ThrowIfNull(e);
        e.RemoveListener(a);
        return e;
    }

    private struct Caller : ICaller
    {
        public T1 Arg1;
        public T2 Arg2;
        public T3 Arg3;
        public T4 Arg4;

        public readonly void Call(Delegate callFunc)
        {
            if (callFunc is Action<T1, T2, T3, T4> action) action(Arg1, Arg2, Arg3, Arg4);
        }
    }
}
