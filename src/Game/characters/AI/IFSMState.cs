/// <summary>One state of an <see cref="FSM{T}"/>; made once per machine and reused on every visit.</summary>
public interface IFSMState<T> where T : struct, Enum
{
    void StateBegin(FSM<T> fsm);

    void StateEnd(FSM<T> fsm);

    void StateUpdate(FSM<T> fsm, float deltaTime);
}
