using Engine;

namespace Game.Tests.Battle.Stage;

/// <summary>Stage 101 entered from the main menu, fought, lost and left through the result panel, twice in one process.</summary>
public sealed class BattleReleaseTests
{
    const int FramesPerSecond = 60;
    const int MaxFightSeconds = 90;
    // The goblins' attack: the first waves fire it at the towers.
    const int GoblinBullet = 104001;
    const string GoblinBulletFile = "Bullets/BulletConfigs/Bullet_104001.json";

    // What the battle loads for itself and its end gives back: action-machine configs, bullet configs, sounds.
    // The grid, the hit-flash material and the panels and sprites stay in the asset manager's location cache for the
    // next battle, as their loaders have them.
    static readonly string[] BattleOwned = ["MachineConfigs/", "Bullets/", "Audio/"];

    static List<string> BattleHandles(StageRun run, List<string> menu) =>
        [.. run.Host.Menu.Assets.HeldLocations().Except(menu).Where(l => BattleOwned.Any(p => l.StartsWith(p, StringComparison.Ordinal))).Order()];

    /// <summary>The scripted hero fights until done holds; then the crystal falls and the result panel's Back leads to the main menu.</summary>
    static void FightThenLose(StageRun run, Func<bool> done)
    {
        run.StartFromTheMainMenu();
        new ScriptedHero(run).Play(MaxFightSeconds * FramesPerSecond, done);
        Assert.True(done(), "not within " + MaxFightSeconds + " s of fighting");
        run.BreakTheCrystal(FramesPerSecond);
        run.BackToTheMainMenu(FramesPerSecond);
    }

    [Fact]
    public void Leaving_a_battle_releases_what_it_loaded_and_a_bullet_refused_in_it_is_read_in_the_next_once_fixed()
    {
        using var run = new StageRun();
        // Read configs stay for the process; this run must read the goblin's bullet itself.
        global::Bullets.BulletHelper.ResetForTests();
        var good = File.ReadAllText(Path.Combine(run.Host.Menu.ContentRoot, GoblinBulletFile));
        run.Host.Menu.Write(GoblinBulletFile, good[..(good.Length / 2)]);
        run.EnterMainThroughTheLogin();
        var menu = run.Host.Menu.Assets.HeldLocations();

        bool Refused() => run.Host.Logs.Messages(LogType.Error).Any(m => m.Contains("Bullet_" + GoblinBullet, StringComparison.Ordinal));
        FightThenLose(run, Refused);
        Assert.DoesNotContain(GoblinBullet, global::Bullets.BulletHelper.loadedConfig.Keys);
        Assert.Empty(BattleHandles(run, menu));

        run.Host.Menu.Write(GoblinBulletFile, good);
        int refusals = run.Host.Logs.Messages(LogType.Error).Count;
        FightThenLose(run, () => global::Bullets.BulletHelper.loadedConfig.ContainsKey(GoblinBullet));
        Assert.Empty(BattleHandles(run, menu));
        Assert.Equal(refusals, run.Host.Logs.Messages(LogType.Error).Count);
    }
}
