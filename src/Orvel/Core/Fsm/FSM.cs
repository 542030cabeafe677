namespace Orvel.FSM;

/// <summary>
/// A state machine whose states are keyed by their own type. A requested change is applied at the next
/// check, which runs before and after the current state's update. Takes no lock.
/// </summary>
public class FSM<T> : IFSM<T>
{
    private readonly Dictionary<Type, IFSMState<T>> type2State = [];
    private readonly List<Type> typeTmps = [];

    public virtual Type? currentState { get; protected set; }

    /// <summary>The state left by the last change (none until a state has been left).</summary>
    public virtual Type? previousState { get; protected set; }

    public virtual Type? nextState { get; protected set; }

    public virtual bool hasNextState { get; protected set; }

    public virtual IFSMState<T>? GetState(Type type) => type2State.GetValueOrDefault(type);

    public TState? GetState<TState>() where TState : class, IFSMState<T> => GetState(typeof(TState)) as TState;

    /// <summary>Registers the state under its run-time type; a second state of that type fails.</summary>
    public virtual void AddState(IFSMState<T> state)
    {
        ArgumentNullException.ThrowIfNull(state);
        type2State.Add(state.GetType(), state);
    }

    public void AddStates<TState>(IEnumerable<TState> states) where TState : IFSMState<T>
    {
        ArgumentNullException.ThrowIfNull(states);
        foreach (var state in states)
            AddState(state);
    }

    /// <summary>Removes the state of exactly this type; a pending change to it becomes a pending stop.</summary>
    public virtual void RemoveState(Type type)
    {
        type2State.Remove(type);
        if (currentState == type)
            currentState = null;
        if (previousState == type)
            previousState = null;
        if (nextState == type)
            nextState = null;
    }

    public void RemoveState<TState>() where TState : IFSMState<T> => RemoveState(typeof(TState));

    /// <summary>Removes every registered state the type is assignable from.</summary>
    public void RemoveStateAll(Type type)
    {
        foreach (var registered in type2State.Keys)
        {
            if (type.IsAssignableFrom(registered))
                typeTmps.Add(registered);
        }
        foreach (var registered in typeTmps)
            RemoveState(registered);
        typeTmps.Clear();
    }

    public void RemoveStateAll<TState>() => RemoveStateAll(typeof(TState));

    /// <summary>Requests a change; none stops the machine. Asking for the current state changes nothing.</summary>
    public virtual void ChangeState(Type? stateType)
    {
        if (stateType == currentState)
            return;
        nextState = stateType;
        hasNextState = true;
    }

    public void ChangeState<TState>() where TState : IFSMState<T> => ChangeState(typeof(TState));

    public virtual void Update(T target, float deltaTime)
    {
        CheckStateChange(target);
        if (currentState is null)
            return;
        type2State[currentState].Update(target, deltaTime);
        CheckStateChange(target);
    }

    private void CheckStateChange(T target)
    {
        if (!hasNextState)
            return;
        hasNextState = false;
        if (currentState is not null)
        {
            type2State[currentState].Exit(target);
            previousState = currentState;
        }
        currentState = nextState;
        nextState = null;
        if (currentState is not null)
            type2State[currentState].Enter(target);
    }
}
