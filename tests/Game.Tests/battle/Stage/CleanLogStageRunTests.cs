using Engine;
using Velmora.Testing;

namespace Game.Tests.Battle.Stage;

/// <summary>Stage 101 played headless from the login to the main menu again, lost and won: the log holds only what the content means to cause.</summary>
public sealed class CleanLogStageRunTests
{
    const int FramesPerSecond = 60;
    const int MaxStageSeconds = 300;
    const int FightBeforeLossSeconds = 30;
    // The crystal-health raid sends its allies (made for the hero, never counted by it) 3 s after the crystal drops below half.
    const int AlliesArriveSeconds = 10;
    // Longer than the allies' 40 s at most: they die while the result panel is up.
    const int ResultPanelSeconds = 45;
    const int AllyID = 3002;

    /// <summary>Errors and warnings the shipped content causes on purpose, each with its reason.</summary>
    static readonly string[] Deliberate = [];

    static List<string> Unexpected(StageRun run) =>
    [
        .. new[] { LogType.Error, LogType.Warning, LogType.Exception, LogType.Assert }
            .SelectMany(run.Host.Logs.Messages)
            .Where(m => !Deliberate.Any(d => m.StartsWith(d, StringComparison.Ordinal)))
            .Distinct(),
    ];

    static List<Follower> Allies() =>
        [.. CharacterMgr.Instance!.GetAllFollowerList().Where(f => f.FollowerConfigID == AllyID && !f.IsDead)];

    /// <summary>The hero fights, the crystal's health falls below half (the allies come) and then to nothing.</summary>
    static void Lose(StageRun run, ScriptedHero hero)
    {
        hero.Play(FightBeforeLossSeconds * FramesPerSecond);
        var crystal = CharacterMgr.Instance!.GetAllTowersList().Single(t => t.IsCrystal);
        crystal.ChangeHP(-crystal.Attr[AttrHash.HPCur] * 0.6f);
        hero.Play(AlliesArriveSeconds * FramesPerSecond);
        Assert.NotEmpty(Allies());
        run.BreakTheCrystal(FramesPerSecond);
        Assert.Equal("false", run.Args("BattleOver").Single()[0]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lost_or_won_stage_and_the_way_back_log_nothing_the_content_does_not_mean(bool win)
    {
        using var run = new StageRun();
        run.EnterThroughTheButtons();
        var hero = new ScriptedHero(run);
        if (win)
        {
            hero.Play(MaxStageSeconds * FramesPerSecond);
            Assert.Equal("true", run.Args("BattleOver").Single()[0]);
        }
        else
        {
            Lose(run, hero);
        }
        run.Input.Add(TimedInput.Lift(run.Frame + 1));
        run.Input.Add(TimedInput.Axes(run.Frame + 1, 0, 0));
        run.Run(ResultPanelSeconds * FramesPerSecond);
        Assert.Empty(Allies());
        run.BackToTheMainMenu(FramesPerSecond);

        var unexpected = Unexpected(run);
        Assert.True(unexpected.Count == 0, string.Join("\n", unexpected));
    }
}
