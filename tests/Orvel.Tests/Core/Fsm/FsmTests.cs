/*
 * Drives a state machine over states that record their calls, and checks the order of enter,
 * update and exit. ChangeState only files a request; Update receives the owner, applies the
 * request and runs the current state, so the tests pair the two. The states write to the owner's
 * Journal, which the assertions compare as text. xUnit builds the class anew for each test, so
 * owner and machine start fresh.
 */
using Orvel.FSM;

namespace Orvel.Tests;

public class FsmTests
{
    private readonly Owner _owner = new();
    private readonly FSM<Owner> _fsm = new();

    public FsmTests()
    {
        _fsm.AddStates<IFSMState<Owner>>([new Idle(), new Walk(), new Run()]);
    }

    [Fact]
    public void AChangeOnANewMachineEntersThenUpdatesInOneCall()
    {
        _fsm.ChangeState<Idle>();

        _fsm.Update(_owner, 0.5f);

        Assert.Equal(["Idle.enter", "Idle.update 0.5"], _owner.Journal);
        Assert.Equal(typeof(Idle), _fsm.currentState);
    }

    [Fact]
    public void AskingForTheCurrentStateKeepsAPendingChange()
    {
        _fsm.ChangeState<Idle>();
        _fsm.Update(_owner, 0f);
        _fsm.ChangeState<Walk>();

        // Idle is already current, so this request is dropped and does not cancel the pending
        // Walk, which the next Update enters.
        _fsm.ChangeState<Idle>();
        _fsm.Update(_owner, 0f);

        Assert.Equal(typeof(Walk), _fsm.currentState);
    }

    [Fact]
    public void AChangeRequestedInsideUpdateAppliesInTheSameCall()
    {
        // The callback runs inside Idle's update, after that update is recorded. The machine looks
        // for a request again after updating, so exit and enter follow in the same call, while
        // Walk's first update waits for the next one.
        _owner.OnIdleUpdate = () => _fsm.ChangeState<Walk>();
        _fsm.ChangeState<Idle>();

        _fsm.Update(_owner, 1f);
        Assert.Equal(["Idle.enter", "Idle.update 1", "Idle.exit", "Walk.enter"], _owner.Journal);
        Assert.Equal(typeof(Idle), _fsm.previousState);

        _fsm.Update(_owner, 2f);
        Assert.Equal("Walk.update 2", _owner.Journal[^1]);
    }

    [Fact]
    public void RemovingThePendingStateStopsTheMachine()
    {
        _fsm.ChangeState<Idle>();
        _fsm.Update(_owner, 0f);
        _fsm.ChangeState<Walk>();

        // Walk is pending, not current. Its removal turns the request into a change to no state,
        // so the next Update exits Idle and enters nothing.
        _fsm.RemoveState<Walk>();
        _owner.Journal.Clear();
        _fsm.Update(_owner, 0f);

        Assert.Equal(["Idle.exit"], _owner.Journal);
        Assert.Null(_fsm.currentState);
    }

    [Fact]
    public void RemoveStateAllRemovesEverySubclassAndClearsTheCurrentOne()
    {
        _fsm.ChangeState<Run>();
        _fsm.Update(_owner, 0f);
        _owner.Journal.Clear();

        // Run is current and goes too, as a subclass of Walk. It gets no Exit call, which is why
        // the journal stays empty.
        _fsm.RemoveStateAll<Walk>();
        _fsm.Update(_owner, 0f);

        Assert.Null(_fsm.GetState<Walk>());
        Assert.Null(_fsm.GetState<Run>());
        Assert.NotNull(_fsm.GetState<Idle>());
        Assert.Null(_fsm.currentState);
        Assert.Empty(_owner.Journal);
    }

    [Fact]
    public void ChangingToNoneStopsAtTheNextCheck()
    {
        _fsm.ChangeState<Idle>();
        _fsm.Update(_owner, 0f);

        _fsm.ChangeState(null);
        _fsm.Update(_owner, 0f);

        Assert.Null(_fsm.currentState);
        Assert.Equal("Idle.exit", _owner.Journal[^1]);
    }

    [Fact]
    public void AnUnregisteredStateFailsWithTheMissingKeyAfterSwitching()
    {
        var fsm = new FSM<Owner>();
        fsm.ChangeState<Idle>();

        // The lookup throws after the switch is booked: currentState already names Idle and the
        // request is used up.
        Assert.Throws<KeyNotFoundException>(() => fsm.Update(_owner, 0f));
        Assert.Equal(typeof(Idle), fsm.currentState);
        Assert.False(fsm.hasNextState);
    }

    [Fact]
    public void ASecondStateOfOneTypeIsRefused()
    {
        Assert.Throws<ArgumentException>(() => _fsm.AddState(new Idle()));
    }

    public sealed class Owner
    {
        public List<string> Journal { get; } = [];

        public Action? OnIdleUpdate { get; set; }
    }

    public class Recording : IFSMState<Owner>
    {
        /// <summary>
        /// GetType gives the runtime class, so Run records "Run.enter" through this inherited
        /// method.
        /// </summary>
        public void Enter(Owner target) => target.Journal.Add(GetType().Name + ".enter");

        public void Exit(Owner target) => target.Journal.Add(GetType().Name + ".exit");

        /// <summary>
        /// The invariant culture keeps 0.5 written with a dot whatever the machine's locale.
        /// </summary>
        public virtual void Update(Owner target, float deltaTime) =>
            target.Journal.Add(GetType().Name + ".update " + deltaTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public sealed class Idle : Recording
    {
        public override void Update(Owner target, float deltaTime)
        {
            base.Update(target, deltaTime);
            target.OnIdleUpdate?.Invoke();
        }
    }

    public class Walk : Recording;

    public sealed class Run : Walk;
}
