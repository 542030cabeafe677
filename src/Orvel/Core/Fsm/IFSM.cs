namespace Orvel.FSM;

/// <summary>A state machine seen from outside.</summary>
public interface IFSM<T>
{
    Type? currentState { get; }

    Type? previousState { get; }

    void Update(T target, float deltaTime);

    void ChangeState(Type? stateType);
}
