namespace Game.Tests.Characters.AI;

public sealed class AIAllocationTests
{
    /// <summary>
    /// The AI's own work (its logic steps, the machine applying what it asked for, the end of a cast), the path
    /// searches it asked for, and forced changes back to Idle whose change callback asks for the next state, each
    /// measured on its own.
    /// </summary>
    [Fact]
    public void Deciding_walking_casting_searching_and_forced_changes_allocate_nothing_once_warm()
    {
        using var world = new AIWorld();
        var ais = new List<CharacterAI>();
        for (int i = 0; i < 12; i++) ais.Add(world.Enemy(1 + i % 3, 2f + i, 2f + i % 4).ai);
        world.Tower(17f, 17f);
        world.Tower(12f, 3f, crystal: true);
        world.Body(new Player(), 9f, 9f);

        (long Steps, long Searches, long Forced) Round()
        {
            (long Steps, long Searches, long Forced) allocated = default;
            foreach (var ai in ais)
            {
                long start = GC.GetAllocatedBytesForCurrentThread();
                AIWorld.Run(ai, 3);
                ai.character.actionMachineComponent!.ActionMachine!.UpdateState();
                AIWorld.Move(ai.character).Walk(0.2f);
                if (ai.mCurCastingSkillName is { } cast) ai.OnChangeStateCallBackBattle(cast, "Idle");
                long stepped = GC.GetAllocatedBytesForCurrentThread();
                world.PathGrid.RunWaitingSearches();
                long searched = GC.GetAllocatedBytesForCurrentThread();
                AIWorld.SetState(ai.character, "Idle");
                long forced = GC.GetAllocatedBytesForCurrentThread();
                allocated.Steps += stepped - start;
                allocated.Searches += searched - stepped;
                allocated.Forced += forced - searched;
            }
            return allocated;
        }

        for (int i = 0; i < 60; i++) Round();
        (long Steps, long Searches, long Forced) total = default;
        for (int i = 0; i < 60; i++)
        {
            var round = Round();
            total = (total.Steps + round.Steps, total.Searches + round.Searches, total.Forced + round.Forced);
        }
        Assert.Equal((0L, 0L, 0L), total);
    }
}
