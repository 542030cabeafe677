namespace Orvel.FSM;

/// <summary>One state of a <see cref="FSM{T}"/>; every call receives the machine's target.</summary>
public interface IFSMState<T>
{
    void Enter(T target);

    void Exit(T target);

    void Update(T target, float deltaTime);
}
