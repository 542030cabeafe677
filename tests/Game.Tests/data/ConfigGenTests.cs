/*
 * Runs the config code generator in process and holds its output against the generated files in
 * the repository. The other tests check which classes carry the config attribute, and how the
 * schema parser and the code emitter refuse bad input.
 */
using System.Reflection;

namespace Game.Tests.Data;

public sealed class ConfigGenTests
{
    private static readonly string GeneratedFolder = Path.Combine(ConfigTestEnv.RepoRoot, ConfigGen.Program.OutputPath);

    [Fact]
    public void Regenerating_from_the_schema_gives_the_checked_in_code()
    {
        var files = ConfigGen.Program.GenerateFromRoot(ConfigTestEnv.RepoRoot);

        foreach (var file in files)
        {
            var path = Path.Combine(GeneratedFolder, file.FileName);
            Assert.True(File.Exists(path), $"{file.FileName} is not checked in; run \"dotnet run --project tools/ConfigGen\"");
            // The whole text is compared, so a changed schema or a hand edit of a generated file
            // both fail.
            Assert.True(file.Text == File.ReadAllText(path), $"{file.FileName} differs from the schema; run \"dotnet run --project tools/ConfigGen\"");
        }
        // The loop above covers files the generator produces; this finds *.g.cs files it no longer
        // produces.
        var stale = Directory.GetFiles(GeneratedFolder, "*.g.cs").Select(Path.GetFileName).Except(files.Select(f => f.FileName));
        Assert.Empty(stale);
    }

    [Fact]
    public void The_start_up_table_and_row_classes_carry_the_config_mark_and_the_wave_classes_do_not()
    {
        var marked = typeof(CfgReader).Assembly.GetTypes()
            .Where(t => t.GetCustomAttribute<CfgReaderConfigAttribute>() is not null).ToList();

        // That is a table class and a row class for each of the 39 start-up tables.
        Assert.Equal(78, marked.Count);
        Assert.DoesNotContain(typeof(CfgStageRefresh), marked);
        Assert.DoesNotContain(typeof(CfgStageRefreshData), marked);
    }

    [Theory]
    [InlineData("table A int\n", "Table A has no columns")]
    [InlineData("  X int\n", "Line 1: a column before the first table line")]
    [InlineData("table A long\n  X int\n", "Line 1: expected \"table <Name> <int|string|int int> [per-battle]\"")]
    [InlineData("table A int\n  X int[\n", "Line 2: expected \"<column> <type>\", found \"X int[\"")]
    [InlineData("table A int\n  X int\n  X float\n", "Line 3: column X appears twice in A")]
    [InlineData("table A int\n  X int\ntable A string\n  Y int\n", "Line 3: table A appears twice")]
    public void A_faulty_schema_is_refused_with_its_line(string schema, string message)
    {
        Assert.Equal(message, Assert.Throws<FormatException>(() => ConfigGen.ConfigSchema.Parse(schema)).Message);
    }

    [Fact]
    public void A_list_of_lists_of_an_enumeration_has_no_reader_and_is_refused()
    {
        // Parsing accepts this column type; the refusal comes from the emitter, so Parse stays
        // outside the Throws.
        var tables = ConfigGen.ConfigSchema.Parse("table A int\n  X CampMask[][]\n");

        var error = Assert.Throws<FormatException>(() => ConfigGen.CodeEmitter.Generate(tables));
        Assert.Equal("Column X: lists of lists hold int, float, string or bool, not \"CampMask[][]\"", error.Message);
    }
}
