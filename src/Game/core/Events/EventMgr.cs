/// <summary>
/// The process-wide event bus. A sender names an event and passes 0 to 4 typed arguments; every listener added
/// for that event with the same argument types is called at once, on the sender's thread, in the order of adding.
/// Main thread only.
/// </summary>
public sealed class EventMgr : Singleton<EventMgr>
{
    /// <summary>
    /// Null until InitSingleton assigns it. The public methods forward here without a null check,
    /// so a call made earlier throws NullReferenceException.
    /// </summary>
    private CoreEventSystem mDEventSystem = null!;

    /// <summary>
    /// Running this again would send later calls to a fresh event system instead of the one that
    /// took the earlier listeners.
    /// </summary>
    protected override void InitSingleton() => mDEventSystem = new CoreEventSystem();

    public Action? AddListener(EventDefine eventName, Action callback) => mDEventSystem.AddListener(eventName, callback);

    /// <summary>
    /// Pass the delegate that was added, kept in a field or named as a method: a lambda written
    /// again with the same body is generally a different delegate.
    /// </summary>
    public Action? RemoveListener(EventDefine eventName, Action callback) => mDEventSystem.RemoveListener(eventName, callback);

    public void RemoveAllListeners(EventDefine eventName) => mDEventSystem.RemoveAllListener(eventName);

    public void Dispatch(EventDefine eventName) => mDEventSystem.Dispatch(eventName);

    /// <summary>Dispatches the whole array as the single argument of the one-argument table.</summary>
    public void Dispatch(EventDefine eventName, object[] args) => mDEventSystem.Dispatch(eventName, args);

    public Action<T>? AddListener<T>(EventDefine eventName, Action<T> callback) => mDEventSystem.AddListener(eventName, callback);

    public Action<T>? RemoveListener<T>(EventDefine eventName, Action<T> callback) => mDEventSystem.RemoveListener(eventName, callback);

    /// <summary>
    /// T can't be inferred from eventName alone, so the caller must write it, as in
    /// RemoveAllListeners&lt;DropItem&gt;(EventDefine.EnemyDropItem); without it the no-argument
    /// overload is chosen.
    /// </summary>
    public void RemoveAllListeners<T>(EventDefine eventName) => mDEventSystem.RemoveAllListener<T>(eventName);

    /// <summary>
    /// T is the argument's compile-time type, not its runtime type, so a value held in a base-typed
    /// variable dispatches as the base type. An argument typed object[] binds to the non-generic
    /// overload instead.
    /// </summary>
    public void Dispatch<T>(EventDefine eventName, T t) => mDEventSystem.Dispatch(eventName, t);

    public Action<T1, T2>? AddListener<T1, T2>(EventDefine eventName, Action<T1, T2> callback) => mDEventSystem.AddListener(eventName, callback);

    public Action<T1, T2>? RemoveListener<T1, T2>(EventDefine eventName, Action<T1, T2> callback) => mDEventSystem.RemoveListener(eventName, callback);

    public void RemoveAllListeners<T1, T2>(EventDefine eventName) => mDEventSystem.RemoveAllListener<T1, T2>(eventName);

    /// <summary>
    /// Order matters beyond the types: PlayerExpUpdate takes playerLevel, then exp, both int, so
    /// swapped values still compile and match.
    /// </summary>
    public void Dispatch<T1, T2>(EventDefine eventName, T1 t1, T2 t2) => mDEventSystem.Dispatch(eventName, t1, t2);

    public Action<T1, T2, T3>? AddListener<T1, T2, T3>(EventDefine eventName, Action<T1, T2, T3> callback) => mDEventSystem.AddListener(eventName, callback);

    public Action<T1, T2, T3>? RemoveListener<T1, T2, T3>(EventDefine eventName, Action<T1, T2, T3> callback) => mDEventSystem.RemoveListener(eventName, callback);

    public void RemoveAllListeners<T1, T2, T3>(EventDefine eventName) => mDEventSystem.RemoveAllListener<T1, T2, T3>(eventName);

    /// <summary>
    /// For UpdateActiveSkill, (op, 5, 2) infers OptOrder, int, int; passing the level as a long
    /// would make T3 long, which differs from the listed types.
    /// </summary>
    public void Dispatch<T1, T2, T3>(EventDefine eventName, T1 t1, T2 t2, T3 t3) => mDEventSystem.Dispatch(eventName, t1, t2, t3);

    public Action<T1, T2, T3, T4>? AddListener<T1, T2, T3, T4>(EventDefine eventName, Action<T1, T2, T3, T4> callback) => mDEventSystem.AddListener(eventName, callback);

    public Action<T1, T2, T3, T4>? RemoveListener<T1, T2, T3, T4>(EventDefine eventName, Action<T1, T2, T3, T4> callback) => mDEventSystem.RemoveListener(eventName, callback);

    public void RemoveAllListeners<T1, T2, T3, T4>(EventDefine eventName) => mDEventSystem.RemoveAllListener<T1, T2, T3, T4>(eventName);

    /// <summary>
    /// Four is the largest argument count here; a longer payload has to travel inside one object.
    /// </summary>
    public void Dispatch<T1, T2, T3, T4>(EventDefine eventName, T1 t1, T2 t2, T3 t3, T4 t4) => mDEventSystem.Dispatch(eventName, t1, t2, t3, t4);
}
