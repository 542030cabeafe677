using Engine;

/// <summary>
/// A small state machine keyed by an enumeration. A change asked for inside a state's begin or update happens at
/// once: the asking state has ended when the call returns, so it must not touch its owner afterwards.
/// </summary>
public sealed class FSM<T> where T : struct, Enum
{
    public T CurState { get; private set; }

    public IFSMState<T>? CurFSMState { get; private set; }

    public readonly Dictionary<T, IFSMState<T>> FSMStates = new();

    /// <summary>The owning AI; states take it in their begin and drop it in their end.</summary>
    public object? Content;

    /// <summary>Makes and registers the state of key; a key already taken keeps its state and the new one is returned unregistered.</summary>
    public S AddFSMState<S>(T key) where S : IFSMState<T>, new()
    {
        var state = new S();
        if (!FSMStates.TryAdd(key, state)) Log.Error("FSMStates Dict has exit: " + key);
        return state;
    }

    public void StartInitState(T key) => ChangeState(key);

    public void ChangeState(T key)
    {
        if (CurFSMState is not null && EqualityComparer<T>.Default.Equals(key, CurState)) return;
        var previous = CurFSMState;
        CurFSMState = null;
        previous?.StateEnd(this);
        CurState = key;
        if (!FSMStates.TryGetValue(key, out var next))
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "FSMState has not exit: {0}", key));
            return;
        }
        CurFSMState = next;
        next.StateBegin(this);
    }

    public void Update(float deltaTime) => CurFSMState?.StateUpdate(this, deltaTime);

    public void Reset()
    {
        CurState = default;
        CurFSMState = null;
    }

    public void Clear()
    {
        Reset();
        FSMStates.Clear();
    }
}
