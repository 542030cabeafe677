/*
 * Checks both ends of stage loading on a BattleEntryHost. The clean case enters from the main
 * menu, plays ten seconds and expects nothing in the log beyond known gaps. The failing cases
 * damage one content file, enter the battle directly and follow the event list back to the main
 * menu, where the loader's own error and the battle scene's road error must both be logged.
 */
using Engine;

namespace Game.Tests.Battle.Stage;

using Entry;

/// <summary>Loading the sample stage: every content file it reads reads cleanly; a missing or broken one ends the road with the loader's message.</summary>
public sealed class StageLoadingTests
{
    /// <summary>
    /// The sample's battle record names no star skill per tower kind yet, so each tower kind warns once; the stage's
    /// tuning gives them.
    /// </summary>
    const string NoStarSkillYet = "TowerAI: towersSkillIDs has no star skill";

    /// <summary>
    /// Distinct messages of the given types, without those that start with a known not-yet-built
    /// prefix or the star skill warning.
    /// </summary>
    static List<string> Logged(BattleEntryHost host, params LogType[] types) =>
        [.. types.SelectMany(t => host.Logs.Messages(t))
            .Where(m => !SampleStageRunTests.NotYetBuilt.Any(k => m.StartsWith(k, StringComparison.Ordinal)) && !m.StartsWith(NoStarSkillYet, StringComparison.Ordinal))
            .Distinct()];

    [Fact]
    public void The_stage_entered_from_the_main_menu_loads_and_plays_its_first_seconds_without_an_error_or_warning()
    {
        using var host = new BattleEntryHost();
        SampleStageRunTests.EnterFromMainMenu(host);
        for (int i = 0; i < 10 * 60; i++) host.Step();

        // Checked first, because a stage that ended early could leave a clean log without having
        // played the ten seconds.
        Assert.True(host.Logic.isBattling, "the stage ended early");
        var logged = Logged(host, LogType.Error, LogType.Exception, LogType.Assert, LogType.Warning);
        Assert.True(logged.Count == 0, string.Join("\n", logged.Take(20)));
    }

    /// <summary>
    /// A null text deletes the file; otherwise the text replaces it, here JSON cut off inside an
    /// array. The last value is the path the loader's error must name, without its extension.
    /// </summary>
    [Theory]
    [InlineData("Scenes/Stage_Meadow.json", null, "Scenes/Stage_Meadow")]
    [InlineData("SceneData/Stage_Meadow_data.json", null, "SceneData/Stage_Meadow_data")]
    [InlineData("SceneData/Stage_Meadow_data.json", "{ \"FixedBornDatas\": [", "SceneData/Stage_Meadow_data")]
    public void A_missing_or_broken_stage_file_logs_the_loaders_message_and_returns_to_the_main_menu_without_starting(string file, string? text, string named)
    {
        using var host = new BattleEntryHost();
        // The file must be changed before EnterBattle, which starts the loading that reads it.
        var path = Path.Combine(host.Menu.ContentRoot, file);
        if (text is null) File.Delete(path);
        else File.WriteAllText(path, text);

        World.EnterBattle(BattleEntryHost.Record(), null);
        host.RunUntil(() => host.Events().Contains("EnterMain"), 600);

        var events = host.Events();
        Assert.DoesNotContain(events, e => e.StartsWith("BattleStart", StringComparison.Ordinal));
        // A missing ExitBattle has index -1, which is never greater, so the check also fails when
        // the battle was not left.
        Assert.True(events.IndexOf("ExitBattle") > events.IndexOf("EnterBattle"), string.Join(";", events));
        Assert.Equal(MainSceneCtlName, SceneCtlMgr.Instance!.GetCurSceneCtl()?.GetType().Name);
        var errors = host.Logs.Messages(LogType.Error);
        Assert.Contains(errors, m => m.StartsWith(BattleSceneCtl.RoadFailedError, StringComparison.Ordinal));
        // Wants a second error besides the road failure, one that names the file at fault.
        Assert.Contains(errors, m => m.Contains(named, StringComparison.Ordinal) && !m.StartsWith(BattleSceneCtl.RoadFailedError, StringComparison.Ordinal));
    }

    const string MainSceneCtlName = nameof(MainSceneCtl);
}
