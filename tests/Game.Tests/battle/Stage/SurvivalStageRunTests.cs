/*
 * Checks that enemies configured for another final target are redirected to the hero in survival
 * mode. The test enters the stage by name, waits for three ready ground enemies, notes each one's
 * distance to the hero, plays two more seconds and compares. PlayUntil does the stepping in both
 * waits, and Walking supplies the wait condition and the enemies that are then measured.
 */
using Engine;
using Velmora.Testing;

namespace Game.Tests.Battle.Stage;

/// <summary>The sample's survival stage picked in the main menu's list and played headless with the hero standing still.</summary>
public sealed class SurvivalStageRunTests
{
    const int FramesPerSecond = 60;
    const int SurvivalStage = 102;
    const string SurvivalStageName = "Meadow Night Watch";
    const int WatchedEnemies = 3;
    const int SampleSeconds = 2;

    /// <summary>Steps until condition holds, taking the first skill of every offer that pauses the stage.</summary>
    static void PlayUntil(StageRun run, Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            // The click is queued only once the input table reports Done, so a panel that stays
            // open over several frames does not collect a click for each of them.
            if (UIManager.Instance!.FindUIByName("UISkillBDPanel") is { ActiveInHierarchy: true } && run.Input.Done)
                run.Input.Add(TimedInput.Click(run.Frame + 1, "UISkillBDPanel/Window/Offer1"));
            run.Step();
        }
        Assert.True(condition(), "the condition did not hold within " + maxFrames + " frames");
    }

    static List<Enemy> Walking() =>
        [.. CharacterMgr.Instance!.GetAllEnemiesList().Where(e => e is { IsViewObjReady: true, IsDead: false } && !e.IsAirCharacter)];

    [Fact]
    public void In_the_survival_stage_the_enemies_made_for_the_towers_walk_straight_at_the_hero()
    {
        using var run = new StageRun();
        run.EnterThroughTheButtons(SurvivalStageName);
        Assert.Equal([SurvivalStage.ToString()], run.Args("BattleStart").Single());
        Assert.Equal((int)EBattleGameModel.Survival, run.Host.Logic.gameModel);
        PlayUntil(run, () => Walking().Count >= WatchedEnemies, 30 * FramesPerSecond);

        var hero = CharacterMgr.MainPlayer!;
        var watched = Walking();
        var before = watched.ToDictionary(e => e.NodeID, e => OmbrelAPI.DistanceXZ(e.Position, hero.Position));
        // 2 s at 60 frames is 120 frames ahead; the limit passed on the next line is twice that.
        int sampled = run.Frame + SampleSeconds * FramesPerSecond;
        PlayUntil(run, () => run.Frame >= sampled, 2 * SampleSeconds * FramesPerSecond);

        // The sample's enemies are configured for the towers; the survival stage sends them to the hero.
        Assert.Contains(watched, e => CfgReader.GetEnemyAI_FinalTarget(CfgReader.GetEnemy_EnemyAIID(e.EnemyConfigID)) == 0);
        // Counts the enemies whose distance was really compared. Those in another state are
        // skipped, so without the check after the loop the test could pass with nothing measured.
        int closing = 0;
        foreach (var enemy in watched.Where(e => !e.IsDead))
        {
            var ai = enemy.GetChild<EnemyAI2Component>()!.mEnemyAI!;
            Assert.Equal(1, ai.finalTarget);
            Assert.False(enemy.GetChild<AstarComponent>()!.IsHasFindPath(), "enemy " + enemy.NodeID + " asked for a path");
            if (ai.mFSM.CurState != EnemyAIState.MoveToFinal) continue;
            float now = OmbrelAPI.DistanceXZ(enemy.Position, hero.Position);
            // A drop of more than one unit is asked for, so a slight drift does not count as
            // walking.
            Assert.True(now < before[enemy.NodeID] - 1f, $"enemy {enemy.NodeID}: {before[enemy.NodeID]} -> {now} from the hero");
            closing++;
        }
        Assert.True(closing > 0, "no enemy walking to its final target");
        Assert.True(string.IsNullOrEmpty(string.Join("\n", run.Problems())), string.Join("\n", run.Problems()));
    }
}
