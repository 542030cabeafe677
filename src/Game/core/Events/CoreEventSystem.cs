/*
 * Routes events to listeners by event and by the number and compile-time types of the arguments.
 * AddListener creates the CoreEvent for an event on first use and hands it the callback; Dispatch
 * looks that object up and lets its Invoke run the listeners. One event may have an entry in
 * several tables at once, and these are independent: a two-argument dispatch does not reach
 * one-argument listeners. Entries outlive their listeners, so the argument types stay fixed until
 * Release empties the tables. A failed lookup throws nothing; except in the one-argument Dispatch,
 * it is logged.
 */
using Engine;

/// <summary>
/// The bus's tables: one per argument count, each mapping an event to the multicast event that its first
/// listener's argument types fixed. Main thread only; no lock.
/// </summary>
public sealed class CoreEventSystem
{
    /// <summary>
    /// Filled by LogAddTypeError: {0} is the event, {1} the type of the refused delegate, {2} the
    /// type of the CoreEvent already stored.
    /// </summary>
    private const string AddTypeErrorFormat = "Already contains events of the same type, EventName: {0}, Action: {1}, Already Exist: {2}";

    private readonly Dictionary<EventDefine, BaseEvent> mEventDict = new();
    /// <summary>
    /// Values are held as BaseEvent because one table mixes closed generic types, such as a
    /// CoreEvent of int beside a CoreEvent of string; each method narrows the value with a type
    /// test before using it.
    /// </summary>
    private readonly Dictionary<EventDefine, BaseEvent> mEventDictT1 = new();
    private readonly Dictionary<EventDefine, BaseEvent> mEventDictT12 = new();
    private readonly Dictionary<EventDefine, BaseEvent> mEventDictT123 = new();
    private readonly Dictionary<EventDefine, BaseEvent> mEventDictT1234 = new();

    // No arguments.

    /// <summary>Adds a listener; answers the callback, or null when the event was registered with other argument types.</summary>
    public Action? AddListener(EventDefine eventName, Action callback)
    {
        if (!mEventDict.TryGetValue(eventName, out var entry))
        {
            // Stored before the callback is examined, so even a null callback, which BaseEvent
            // ignores, registers the event, and later dispatches find it instead of logging it as
            // missing.
            entry = new CoreEvent();
            mEventDict.Add(eventName, entry);
        }
        if (entry is CoreEvent ev)
        {
            // -1 sets no call limit; false refuses a callback equal to a live one. That refusal is
            // logged inside BaseEvent and the callback is still returned here, so a non-null
            // answer does not prove that an entry was added.
            ev.AddListener(callback, -1, false);
            return callback;
        }
        LogAddTypeError(eventName, callback, entry);
        return null;
    }

    /// <summary>Removes every listener equal to the callback; answers it when the event exists with these argument types.</summary>
    public Action? RemoveListener(EventDefine eventName, Action callback)
    {
        if (mEventDict.TryGetValue(eventName, out var entry) && entry is CoreEvent ev)
        {
            // A callback that matches no live listener is passed over silently and still returned;
            // only a failed event lookup gives null.
            ev.RemoveListener(callback);
            return callback;
        }
        Log.Error(EventMessages.Missing("RemoveListener", eventName));
        return null;
    }

    /// <summary>
    /// Clears the no-argument listeners only; those of the same event in other tables need the
    /// generic overloads. The entry stays, so a later Dispatch runs nobody and logs nothing.
    /// </summary>
    public void RemoveAllListener(EventDefine eventName)
    {
        if (mEventDict.TryGetValue(eventName, out var entry) && entry is CoreEvent ev)
        {
            ev.RemoveAllListener();
            return;
        }
        Log.Error(EventMessages.Missing("RemoveAllListener", eventName));
    }

    /// <summary>
    /// An exception thrown by a listener reaches the caller, and the listeners after it are skipped
    /// for that dispatch.
    /// </summary>
    public void Dispatch(EventDefine eventName)
    {
        if (mEventDict.TryGetValue(eventName, out var entry) && entry is CoreEvent ev)
        {
            ev.Invoke();
            return;
        }
        Log.Error(EventMessages.Missing("Dispatch", eventName));
    }

    /// <summary>Dispatches the whole array as the single argument of the one-argument table.</summary>
    public void Dispatch(EventDefine eventName, object[] args) => Dispatch<object[]>(eventName, args);

    // One argument.

    public Action<T>? AddListener<T>(EventDefine eventName, Action<T> callback)
    {
        if (!mEventDictT1.TryGetValue(eventName, out var entry))
        {
            entry = new CoreEvent<T>();
            mEventDictT1.Add(eventName, entry);
        }
        // The test needs exactly the stored type. If the first listener took an int, a later one
        // taking a string finds the int entry, fails here, is logged and gets null, while the int
        // listeners stay as they were.
        if (entry is CoreEvent<T> ev)
        {
            ev.AddListener(callback, -1, false);
            return callback;
        }
        LogAddTypeError(eventName, callback, entry);
        return null;
    }

    public Action<T>? RemoveListener<T>(EventDefine eventName, Action<T> callback)
    {
        // The result is ignored because a missing key leaves entry null, which fails the type test
        // and later tells LogLookupError that the event is absent rather than mistyped.
        mEventDictT1.TryGetValue(eventName, out var entry);
        if (entry is CoreEvent<T> ev)
        {
            ev.RemoveListener(callback);
            return callback;
        }
        LogLookupError("RemoveListener", eventName, entry, typeof(T));
        return null;
    }

    /// <summary>
    /// T appears in no parameter, so callers must name it; a T other than the registered one
    /// removes nothing and logs an error.
    /// </summary>
    public void RemoveAllListener<T>(EventDefine eventName)
    {
        mEventDictT1.TryGetValue(eventName, out var entry);
        if (entry is CoreEvent<T> ev)
        {
            ev.RemoveAllListener();
            return;
        }
        LogLookupError("RemoveAllListener", eventName, entry, typeof(T));
    }

    /// <summary>
    /// T is inferred from the argument's compile-time type, not its runtime type: a string held in
    /// an object variable looks for a CoreEvent of object and misses listeners registered for
    /// string.
    /// </summary>
    public void Dispatch<T>(EventDefine eventName, T t)
    {
        mEventDictT1.TryGetValue(eventName, out var entry);
        if (entry is CoreEvent<T> ev)
        {
            ev.Invoke(t);
            return;
        }
        // An event without a one-argument entry, or with other argument types, is silent.
    }

    // Two arguments.

    public Action<T1, T2>? AddListener<T1, T2>(EventDefine eventName, Action<T1, T2> callback)
    {
        if (!mEventDictT12.TryGetValue(eventName, out var entry))
        {
            entry = new CoreEvent<T1, T2>();
            mEventDictT12.Add(eventName, entry);
        }
        // Order counts as well as type: an event registered with (int, string) refuses a listener
        // of (string, int).
        if (entry is CoreEvent<T1, T2> ev)
        {
            ev.AddListener(callback, -1, false);
            return callback;
        }
        LogAddTypeError(eventName, callback, entry);
        return null;
    }

    public Action<T1, T2>? RemoveListener<T1, T2>(EventDefine eventName, Action<T1, T2> callback)
    {
        mEventDictT12.TryGetValue(eventName, out var entry);
        if (entry is CoreEvent<T1, T2> ev)
        {
            ev.RemoveListener(callback);
            return callback;
        }
        LogLookupError("RemoveListener", eventName, entry, typeof(T1), typeof(T2));
        return null;
    }

    public void RemoveAllListener<T1, T2>(EventDefine eventName)
    {
        mEventDictT12.TryGetValue(eventName, out var entry);
        if (entry is CoreEvent<T1, T2> ev)
        {
            ev.RemoveAllListener();
            return;
        }
        LogLookupError("RemoveAllListener", eventName, entry, typeof(T1), typeof(T2));
    }

    public void Dispatch<T1, T2>(EventDefine eventName, T1 t1, T2 t2)
    {
        mEventDictT12.TryGetValue(eventName, out var entry);
        if (entry is CoreEvent<T1, T2> ev)
        {
            // A listener may call Release or RemoveAllListener from here: ev keeps the object
            // alive, and its changed list version ends the pass after that listener returns.
            ev.Invoke(t1, t2);
            return;
        }
        LogLookupError("Dispatch", eventName, entry, typeof(T1), typeof(T2));
    }

    // Three arguments.

    public Action<T1, T2, T3>? AddListener<T1, T2, T3>(EventDefine eventName, Action<T1, T2, T3> callback)
    {
        if (!mEventDictT123.TryGetValue(eventName, out var entry))
        {
            entry = new CoreEvent<T1, T2, T3>();
            mEventDictT123.Add(eventName, entry);
        }
        if (entry is CoreEvent<T1, T2, T3> ev)
        {
            ev.AddListener(callback, -1, false);
            return callback;
        }
        LogAddTypeError(eventName, callback, entry);
        return null;
    }

    public Action<T1, T2, T3>? RemoveListener<T1, T2, T3>(EventDefine eventName, Action<T1, T2, T3> callback)
    {
        mEventDictT123.TryGetValue(eventName, out var entry);
        if (entry is CoreEvent<T1, T2, T3> ev)
        {
            ev.RemoveListener(callback);
            return callback;
        }
        LogLookupError("RemoveListener", eventName, entry, typeof(T1), typeof(T2), typeof(T3));
        return null;
    }

    public void RemoveAllListener<T1, T2, T3>(EventDefine eventName)
    {
        mEventDictT123.TryGetValue(eventName, out var entry);
        if (entry is CoreEvent<T1, T2, T3> ev)
        {
            ev.RemoveAllListener();
            return;
        }
        LogLookupError("RemoveAllListener", eventName, entry, typeof(T1), typeof(T2), typeof(T3));
    }

    /// <summary>
    /// Literals decide the types too: arguments 1, 2, 3 infer three ints, so listeners of (int,
    /// int, float) are not reached and the mismatch is logged.
    /// </summary>
    public void Dispatch<T1, T2, T3>(EventDefine eventName, T1 t1, T2 t2, T3 t3)
    {
        mEventDictT123.TryGetValue(eventName, out var entry);
        if (entry is CoreEvent<T1, T2, T3> ev)
        {
            ev.Invoke(t1, t2, t3);
            return;
        }
        LogLookupError("Dispatch", eventName, entry, typeof(T1), typeof(T2), typeof(T3));
    }

    // Four arguments.

    public Action<T1, T2, T3, T4>? AddListener<T1, T2, T3, T4>(EventDefine eventName, Action<T1, T2, T3, T4> callback)
    {
        if (!mEventDictT1234.TryGetValue(eventName, out var entry))
        {
            entry = new CoreEvent<T1, T2, T3, T4>();
            mEventDictT1234.Add(eventName, entry);
        }
        if (entry is CoreEvent<T1, T2, T3, T4> ev)
        {
            ev.AddListener(callback, -1, false);
            return callback;
        }
        LogAddTypeError(eventName, callback, entry);
        return null;
    }

    /// <summary>
    /// As the callback is matched by delegate equality, a lambda written out again at the call is
    /// not expected to match; keep the delegate that AddListener returned and pass that.
    /// </summary>
    public Action<T1, T2, T3, T4>? RemoveListener<T1, T2, T3, T4>(EventDefine eventName, Action<T1, T2, T3, T4> callback)
    {
        mEventDictT1234.TryGetValue(eventName, out var entry);
        if (entry is CoreEvent<T1, T2, T3, T4> ev)
        {
            ev.RemoveListener(callback);
            return callback;
        }
        LogLookupError("RemoveListener", eventName, entry, typeof(T1), typeof(T2), typeof(T3), typeof(T4));
        return null;
    }

    public void RemoveAllListener<T1, T2, T3, T4>(EventDefine eventName)
    {
        mEventDictT1234.TryGetValue(eventName, out var entry);
        if (entry is CoreEvent<T1, T2, T3, T4> ev)
        {
            ev.RemoveAllListener();
            return;
        }
        LogLookupError("RemoveAllListener", eventName, entry, typeof(T1), typeof(T2), typeof(T3), typeof(T4));
    }

    public void Dispatch<T1, T2, T3, T4>(EventDefine eventName, T1 t1, T2 t2, T3 t3, T4 t4)
    {
        mEventDictT1234.TryGetValue(eventName, out var entry);
        if (entry is CoreEvent<T1, T2, T3, T4> ev)
        {
            ev.Invoke(t1, t2, t3, t4);
            return;
        }
        LogLookupError("Dispatch", eventName, entry, typeof(T1), typeof(T2), typeof(T3), typeof(T4));
    }

    /// <summary>Removes every listener of every event, table by table, and empties the tables.</summary>
    public void Release()
    {
        // The object remains usable afterwards: the next AddListener creates a new entry and may
        // fix other argument types for the same event.
        ReleaseTable(mEventDict);
        ReleaseTable(mEventDictT1);
        ReleaseTable(mEventDictT12);
        ReleaseTable(mEventDictT123);
        ReleaseTable(mEventDictT1234);
    }

    private static void ReleaseTable(Dictionary<EventDefine, BaseEvent> table)
    {
        // Each event is emptied before the table lets go of it, since a pass still running holds
        // its own reference and would otherwise go on calling listeners. RemoveAllListener runs no
        // callbacks, so the table cannot change during this loop.
        foreach (var ev in table.Values) ev.RemoveAllListener();
        table.Clear();
    }

    /// <summary>
    /// A null callback can get this far, hence the null-conditional call; string.Format then prints
    /// nothing for its type.
    /// </summary>
    private static void LogAddTypeError(EventDefine eventName, Delegate callback, BaseEvent registered)
    {
        Log.Error(string.Format(AddTypeErrorFormat, eventName.ToString(), callback?.GetType().ToString(), registered.GetType().ToString()));
    }

    /// <summary>
    /// A null registered means that the table has no entry, otherwise the entry has other types:
    /// asking for (int, string) on an event stored as (int, int) takes the TypeError branch.
    /// Callers pass argTypes in parameter order.
    /// </summary>
    private static void LogLookupError(string operation, EventDefine eventName, BaseEvent? registered, params Type[] argTypes)
    {
        Log.Error(registered is null
            ? EventMessages.Missing(operation, eventName, argTypes)
            : EventMessages.TypeError(operation, eventName, registered.GetType(), argTypes));
    }
}
