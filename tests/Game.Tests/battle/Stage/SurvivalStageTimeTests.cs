namespace Game.Tests.Battle.Stage;

/// <summary>Stage 102, the sample's survival stage, played by the good player from the main menu to its end.</summary>
public sealed class SurvivalStageTimeTests
{
    const int SurvivalStage = 102;
    const int FreeOffers = 10;
    const int FramesPerSecond = 30;

    [Fact]
    public void The_survival_stage_opens_with_ten_free_offers_sends_waves_until_its_survival_time_and_is_won_when_that_time_is_reached()
    {
        using var run = new StageRun(seed: 1, framesPerSecond: FramesPerSecond);
        run.Host.Menu.Run("require('Game/StageList').Select(" + SurvivalStage + ")");
        run.EnterThroughTheButtons();
        var motif = CfgReader.GetStageMotifData(SurvivalStage)!;
        Assert.Equal(7, motif.SceneType);
        var hero = new PolicyHero(run, PlayPolicy.Good);
        for (int i = 0; i < 400 * FramesPerSecond && !run.Raised("BattleOver"); i++)
        {
            hero.Decide();
            run.Step();
        }

        // The ten free levels come first, one offer each, before the first kill.
        var offers = run.Args("SelectSkillBD").Select(a => int.Parse(a[0])).ToList();
        Assert.Equal(Enumerable.Range(2, FreeOffers), offers.Take(FreeOffers));
        Assert.True(run.FrameOf("SelectSkillBD:" + (FreeOffers + 1)) < run.FrameOf("KillEnemyCounter"), "the free offers come before the first kill");

        // Waves keep coming to the last, which is released before the survival time; the win is the time, not a clear.
        var waves = run.Args("BattleWaveUpdate").Select(a => int.Parse(a[0])).ToList();
        int last = StageRefreshFiles.LoadWaves(motif.TemplateID)!.Values.Max(w => w.DisplayOrder);
        Assert.Equal(Enumerable.Range(1, last), waves);
        var over = Assert.Single(run.Args("BattleOver"));
        Assert.Equal("true", over[0]);
        Assert.InRange(int.Parse(over[1]), (int)motif.SurvivalTime, (int)motif.SurvivalTime + 1);
        Assert.Equal("1", over[2]);
        Assert.False(CharacterMgr.Instance!.GetAllTowersList().Single(t => t.IsCrystal).IsDead);
        Assert.True(string.IsNullOrEmpty(string.Join("\n", run.Problems())), string.Join("\n", run.Problems()));
    }
}
