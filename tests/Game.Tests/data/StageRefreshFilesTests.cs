/*
 * Pins how a stage template id leads to its enemy waves: the index gives the file whose range
 * holds the id, and that file gives the waves stored under the id. Env builds a small
 * configuration with overlapping, single-value, empty and broken entries, and each test disposes
 * its environment when it ends. Failures are expected as a null result plus one logged error, not
 * as an exception.
 */
namespace Game.Tests.Data;

public sealed class StageRefreshFilesTests
{
    /// <summary>
    /// Ranges include both ends. Waves_A and Waves_B overlap on 5 to 10, so the order of entries
    /// matters there, and 21 to 29 belongs to no entry. The FileName of Waves_A differs from its
    /// key on purpose: the lookup is expected to answer with the key.
    /// </summary>
    private const string Index =
        "{\"Data\": {" +
        "\"Waves_A\": {\"FileName\": \"Other\", \"MinValue\": 1, \"MaxValue\": 10}," +
        "\"Waves_B\": {\"FileName\": \"Waves_B\", \"MinValue\": 5, \"MaxValue\": 20}," +
        "\"Waves_C\": {\"FileName\": \"Waves_C\", \"MinValue\": 30, \"MaxValue\": 30}," +
        "\"Waves_D\": {\"FileName\": \"Waves_D\", \"MinValue\": 40, \"MaxValue\": 49}," +
        "\"Waves_E\": {\"FileName\": \"Waves_E\", \"MinValue\": 50, \"MaxValue\": 59}}}";

    /// <summary>
    /// Writes one template whose waves keep the order of waveKeys; key 3 gets Time 30 and
    /// EnemyCombination [[1, 3]].
    /// </summary>
    private static string WaveFile(int templateID, params int[] waveKeys) =>
        "{\"Data\": {\"" + templateID + "\": {" +
        string.Join(",", waveKeys.Select(k => $"\"{k}\": {{\"Time\": {k * 10}, \"EnemyCombination\": [[1, {k}]]}}")) +
        "}}}";

    /// <summary>
    /// Waves_B and Waves_C hold only templates 15 and 31, so other ids in their ranges find a file
    /// but no waves. Waves_D is empty and Waves_E is cut off in the middle of its JSON.
    /// </summary>
    private static ConfigTestEnv Env() => new ConfigTestEnv()
        .With("StageRefreshIndex", Index)
        .With("Waves_A", WaveFile(7, 3, 1, 2))
        .With("Waves_B", WaveFile(15, 1))
        .With("Waves_C", WaveFile(31, 1))
        .With("Waves_D", "")
        .With("Waves_E", "{\"Data\": {\"50\": ")
        .Load();

    [Theory]
    [InlineData(1, "Waves_A")]
    [InlineData(7, "Waves_A")]
    [InlineData(10, "Waves_A")]
    [InlineData(11, "Waves_B")]
    [InlineData(20, "Waves_B")]
    [InlineData(30, "Waves_C")]
    [InlineData(0, null)]
    [InlineData(21, null)]
    public void The_first_entry_whose_range_holds_the_template_names_the_file(int templateID, string? expected)
    {
        using var env = Env();

        Assert.Equal(expected, StageRefreshFiles.FindFileName(templateID));
    }

    [Fact]
    public void The_waves_of_a_template_come_in_file_order()
    {
        using var env = Env();

        var waves = StageRefreshFiles.LoadWaves(7);

        Assert.NotNull(waves);
        Assert.Equal([3, 1, 2], waves.Keys);
        Assert.Equal(30, waves[3].Time);
        Assert.Equal([[1, 3]], waves[3].EnemyCombination);
        Assert.Empty(env.Errors);
    }

    /// <summary>
    /// Three ways to end without waves: 25 lies in no range, 8 leads to Waves_A, which holds only
    /// 7, and 30 leads to Waves_C, which holds only 31.
    /// </summary>
    [Theory]
    [InlineData(25)]
    [InlineData(8)]
    [InlineData(30)]
    public void No_waves_log_the_enemy_order_error_with_its_full_width_colon(int templateID)
    {
        using var env = Env();

        Assert.Null(StageRefreshFiles.LoadWaves(templateID));

        Assert.Equal(["LoadEnemyOrder error templateID： " + templateID], env.Errors);
    }

    [Fact]
    public void A_missing_wave_file_is_logged_by_name_and_yields_no_waves()
    {
        using var env = Env();

        Assert.Null(StageRefreshFiles.GetStageRefreshData(45));

        Assert.Equal(["Config table Configs/Waves_D is missing or empty"], env.Errors);
    }

    [Fact]
    public void An_unreadable_wave_file_is_logged_by_name_and_yields_no_waves()
    {
        using var env = Env();

        Assert.Null(StageRefreshFiles.GetStageRefreshData(50));

        var error = Assert.Single(env.Errors);
        Assert.StartsWith("Config table Configs/Waves_E could not be read: ", error);
    }

    [Fact]
    public void The_sample_stage_finds_its_waves()
    {
        // No table is overridden here, so the test runs on the environment's default
        // configuration.
        using var env = new ConfigTestEnv().Load();
        var template = CfgReader.GetStageMotif_TemplateID(101);

        var waves = StageRefreshFiles.LoadWaves(template);

        Assert.NotNull(waves);
        Assert.Equal(Enumerable.Range(1, 10), waves.Keys);
        Assert.Equal("Stage_Boss_Text", waves[10].Tips);
        Assert.Empty(env.Errors);
    }
}
