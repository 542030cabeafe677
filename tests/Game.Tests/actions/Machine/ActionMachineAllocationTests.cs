using Orvel.AM;

namespace Game.Tests.Actions.Machine;

using static Actions.MachineFixture;

public sealed class ActionMachineAllocationTests : IDisposable
{
    private const float Dt = 1f / 30f;
    private const int Forced = 1000;
    private readonly MachineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Warm on two states only; then forced changes reach states the machine has never been in or left, and the
    /// change callback answers a forced change to "Redirect" with a request of its own, applied in the same change.
    /// </summary>
    [Theory]
    [InlineData(new[] { "C", "D", "Redirect", "E" }, "E")]
    [InlineData(new[] { "Redirect", "C", "Redirect" }, "B")]
    [InlineData(new[] { "E", "D", "C" }, "C")]
    public void Forced_changes_into_new_states_with_a_redirecting_callback_allocate_nothing_once_warm(string[] targets, string last)
    {
        var machine = fixture.Machine(
            State("A", 4, loop: true), State("B", 4, loop: true), State("C", 4, loop: true), State("D", 4, loop: true),
            State("E", 4, loop: true), State("Redirect", 4, loop: true));
        machine.onChangeStateCallBack = (_, to) =>
        {
            if (to == "Redirect") machine.ChangeState("B", Forced + 1);
        };
        for (int i = 0; i < 20; i++)
        {
            machine.ChangeState(i % 2 == 0 ? "B" : "A", Forced);
            machine.LogicUpdate(Dt, Dt, 1);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (string target in targets)
        {
            machine.ChangeState(target, Forced, isReplay: true);
            machine.UpdateState();
            machine.LogicUpdate(Dt, Dt, 1);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(last, machine.stateName);
        Assert.Equal(0, allocated);
    }
}
