namespace Game.Tests.Battle.Stage;

/// <summary>How one seeded play of a stage ended.</summary>
/// <param name="Problems">Errors, exceptions and asserts the run logged, one a line.</param>
internal readonly record struct PolicyOutcome(PlayPolicy Policy, int Stage, int Seed, bool Ended, bool Won, int Seconds, int Wave, int TowersLeft,
    string Problems)
{
    public override string ToString() =>
        $"{Policy} stage {Stage} seed {Seed}: {(Ended ? Won ? "won" : "lost" : "no end")} at {Seconds} s, wave {Wave}, towers left {TowersLeft}"
        + (Problems.Length > 0 ? "\n" + Problems : "");
}

/// <summary>Plays a stage from the main menu's Start with a <see cref="PolicyHero"/> until the battle is over.</summary>
internal static class PolicyRun
{
    // Every run must end, won or lost, before this much stage time.
    public const int MaxStageSeconds = 330;

    /// <summary>
    /// Plays each run on a thread of its own, all at once: each builds its own host, game and data folder, so the
    /// runs see nothing of each other. The outcomes come back in the order asked; a run's failure is raised here.
    /// </summary>
    public static PolicyOutcome[] PlayApart(params Func<PolicyOutcome>[] runs)
    {
        var outcomes = new PolicyOutcome[runs.Length];
        var failures = new Exception?[runs.Length];
        var threads = new Thread[runs.Length];
        for (int i = 0; i < runs.Length; i++)
        {
            int index = i;
            threads[i] = new Thread(() =>
            {
                try
                {
                    outcomes[index] = runs[index]();
                }
                catch (Exception e)
                {
                    failures[index] = e;
                }
            });
            threads[i].Start();
        }
        foreach (var thread in threads) thread.Join();
        if (failures.FirstOrDefault(static e => e is not null) is { } failure)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        return outcomes;
    }

    public static PolicyOutcome Play(int stage, int seed, PlayPolicy policy, int framesPerSecond = StageRun.DefaultFramesPerSecond, bool pathsOnStep = true)
    {
        using var run = new StageRun(seed: seed, framesPerSecond: framesPerSecond, pathsOnStep: pathsOnStep);
        run.Host.Menu.Run("require('Game/StageList').Select(" + stage + ")");
        run.EnterThroughTheButtons();
        var hero = new PolicyHero(run, policy);
        var logic = run.Host.Logic;
        // Paused frames (offers, the revive panel) do not count against the stage's time.
        int budget = 2 * MaxStageSeconds * framesPerSecond;
        for (int i = 0; i < budget && !run.Raised("BattleOver") && logic.GetGameTimeFloat() < MaxStageSeconds; i++)
        {
            hero.Decide();
            run.Step();
        }
        var over = run.Args("BattleOver").FirstOrDefault();
        var problems = string.Join("\n", run.Problems().Distinct().Take(10));
        int towers = CharacterMgr.Instance!.GetAllTowersList().Count(t => !t.IsCrystal && !t.IsDead);
        logic.GetOrderData(out int wave, out _, out _);
        return over is null
            ? new PolicyOutcome(policy, stage, seed, false, false, logic.GetGameTime(), wave, towers, problems)
            : new PolicyOutcome(policy, stage, seed, true, over[0] == "true", int.Parse(over[1]), int.Parse(over[3]), towers, problems);
    }
}
