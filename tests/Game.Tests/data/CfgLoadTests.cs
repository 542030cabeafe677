/*
 * Runs CfgReader.LoadConfigsSync over sample and altered texts and checks what it leaves behind:
 * tables, progress values, log lines and getter results. CfgReader is static, so each test builds
 * a ConfigTestEnv, which resets it and installs the text loader, and disposes it at the end.
 * Overrides go in through With before the load. A missing table is logged and the load goes on,
 * while a malformed one ends it with CfgLoadException.
 */
using System.Reflection;

namespace Game.Tests.Data;

public sealed class CfgLoadTests
{
    /// <summary>
    /// Reads a static table property by name, so "Enemy" returns CfgReader.CfgEnemy, or null while
    /// that table is not loaded.
    /// </summary>
    private static object? TableProperty(string name) =>
        typeof(CfgReader).GetProperty("Cfg" + name, BindingFlags.Public | BindingFlags.Static)!.GetValue(null);

    [Fact]
    public void Sample_tables_all_load_and_the_success_line_is_written_once()
    {
        using var env = new ConfigTestEnv();
        var callbackCalled = false;
        Assert.Equal(0f, CfgReader.Progress);
        Assert.Equal(0f, CfgReader.ProgressPercentage);
        Assert.False(CfgReader.IsLoadFinish);

        CfgReader.LoadConfigsSync(() => callbackCalled = true);

        Assert.Equal(39, CfgReader.TableNames.Length);
        Assert.All(CfgReader.TableNames, name => Assert.NotNull(TableProperty(name)));
        Assert.Empty(env.Errors);
        Assert.Equal(["Configs Load Succeed!"], env.Infos);
        Assert.True(CfgReader.IsLoadFinish);
        // The count rises per pass, not per table: 39 tables in one pass give 1.
        Assert.Equal(1, CfgReader.LoadedConfigCount);
        Assert.Equal(1f, CfgReader.Progress);
        Assert.Equal(100f, CfgReader.ProgressPercentage);
        Assert.False(callbackCalled);
        Assert.Null(CfgReader.LoadTask);
    }

    [Fact]
    public void A_second_pass_reloads_the_tables_without_a_second_success_line()
    {
        using var env = new ConfigTestEnv().Load();
        var first = CfgReader.CfgEnemy;

        CfgReader.LoadConfigsSync();

        Assert.NotSame(first, CfgReader.CfgEnemy);
        Assert.True(CfgReader.IsLoadFinish);
        // Progress goes on counting over passes, 1 after the first and 2 after the second, so a
        // value above 1 is expected here.
        Assert.Equal(2f, CfgReader.Progress);
        Assert.Single(env.Infos);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  \n ")]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("{\"Data\": null}")]
    public void A_missing_or_empty_table_is_logged_by_name_and_its_getters_fail(string? text)
    {
        using var env = new ConfigTestEnv().With("Enemy", text).Load();

        Assert.Equal(["Config table Configs/Enemy is missing or empty"], env.Errors);
        Assert.Empty(env.Infos);
        // A missing table does not stop the pass: it finishes and the other tables load, but the
        // success line is left out.
        Assert.True(CfgReader.IsLoadFinish);
        Assert.Null(CfgReader.CfgEnemy);
        Assert.NotNull(CfgReader.CfgEnemyAI);
        Assert.Equal(9f, CfgReader.GetEnemyAI_SearchRange(2));
        // Getters throw when the whole table is absent, and the message names it; a missing row in
        // a loaded table returns null instead.
        var rowError = Assert.Throws<InvalidOperationException>(() => CfgReader.GetEnemyData(2001));
        Assert.Contains("CfgEnemy", rowError.Message);
        var columnError = Assert.Throws<InvalidOperationException>(() => CfgReader.GetEnemy_Skills(12345));
        Assert.Contains("CfgEnemy", columnError.Message);
    }

    [Fact]
    public void An_empty_data_object_is_a_loaded_table_without_rows()
    {
        using var env = new ConfigTestEnv().With("TowerAI", "{\"Data\": {}}").Load();

        Assert.Empty(env.Errors);
        Assert.Single(env.Infos);
        Assert.Null(CfgReader.GetTowerAIData(1));
        Assert.Null(CfgReader.GetTowerAI_SelectTargetType(1));
    }

    [Theory]
    [InlineData("{\"Data\": {")]
    [InlineData("{\"Data\": {\"abc\": {\"EnemyID\": 1}}}")]
    [InlineData("{\"Data\": {\"1\": {\"EnemyType\": \"elite\"}}}")]
    [InlineData("{\"Data\": {\"1\": {\"EnemyType\": 1.5}}}")]
    [InlineData("{\"Data\": {\"1\": {\"Skills\": 7}}}")]
    [InlineData("{\"Data\": {}} trailing")]
    public void A_malformed_table_ends_the_load_with_an_error_naming_it(string text)
    {
        using var env = new ConfigTestEnv().With("Enemy", text);

        var error = Assert.Throws<CfgLoadException>(() => CfgReader.LoadConfigsSync());

        Assert.Equal("Configs/Enemy", error.Location);
        Assert.Contains("Configs/Enemy", error.Message);
        // Tables load one after another, so the failure shows the order: BuffGroup was read before
        // Enemy and stays, while EnemyAI comes later and was not reached.
        Assert.NotNull(CfgReader.CfgBuffGroup);
        Assert.Null(CfgReader.CfgEnemy);
        Assert.Null(CfgReader.CfgEnemyAI);
        Assert.False(CfgReader.IsLoadFinish);
        Assert.Empty(env.Infos);
    }

    [Fact]
    public void Numbers_read_the_same_under_a_comma_decimal_culture()
    {
        var saved = Thread.CurrentThread.CurrentCulture;
        try
        {
            // German uses the point as group separator, so parsing "0.05" with this culture would
            // give 5 and "1.8" would give 18.
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            using var env = new ConfigTestEnv().Load();

            Assert.Equal(0.05f, CfgReader.GetPlayer_CriticalVal(1001));
            Assert.Equal(1.8f, GlobalDataValue.GetFloat("AirCharacterHeight"));
            Assert.Empty(env.Errors);
        }
        finally
        {
            // The culture belongs to the thread, which the test runner may use again for other
            // tests.
            Thread.CurrentThread.CurrentCulture = saved;
        }
    }
}
