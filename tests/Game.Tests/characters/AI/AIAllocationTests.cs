namespace Game.Tests.Characters.AI;

[Collection("Engine")]
public sealed class AIAllocationTests
{
    /// <summary>
    /// Only the AI's own work is measured: its logic steps, the machine applying what it asked for, and the end of
    /// a cast. The path searches and the test's own forced state changes run outside the measured windows.
    /// </summary>
    [Fact]
    public void Deciding_walking_and_casting_allocate_nothing_once_warm()
    {
        using var world = new AIWorld();
        var ais = new List<CharacterAI>();
        for (int i = 0; i < 12; i++) ais.Add(world.Enemy(1 + i % 3, 2f + i, 2f + i % 4).ai);
        world.Tower(17f, 17f);
        world.Tower(12f, 3f, crystal: true);
        world.Body(new Player(), 9f, 9f);

        long Round()
        {
            long allocated = 0;
            foreach (var ai in ais)
            {
                long start = GC.GetAllocatedBytesForCurrentThread();
                AIWorld.Run(ai, 3);
                ai.character.actionMachineComponent!.ActionMachine!.UpdateState();
                AIWorld.Move(ai.character).Walk(0.2f);
                if (ai.mCurCastingSkillName is { } cast) ai.OnChangeStateCallBackBattle(cast, "Idle");
                allocated += GC.GetAllocatedBytesForCurrentThread() - start;
                world.PathGrid.RunWaitingSearches();
                AIWorld.SetState(ai.character, "Idle");
            }
            return allocated;
        }

        for (int i = 0; i < 60; i++) Round();
        long total = 0;
        for (int i = 0; i < 60; i++) total += Round();
        Assert.Equal(0, total);
    }
}
