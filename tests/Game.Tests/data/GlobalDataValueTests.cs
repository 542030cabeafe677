/*
 * Checks how the text values of the GlobalData table turn into ints, floats and strings, and how
 * bad ones are reported. Most tests swap in a table made by GlobalDataWith, call Load, and then
 * look at the logged errors or read through GlobalDataValue. Loading only logs a bad entry, while
 * reading it throws a FormatException. The last test follows such a failure into
 * GlobalDefine.Init, which writes a static field that outlives the test.
 */
namespace Game.Tests.Data;

public sealed class GlobalDataValueTests
{
    private static string GlobalDataWith(params (string Name, string? Value)[] changes)
    {
        // Starts from a table where every name is valid, as "1" parses both as int and as float,
        // so only the given changes can cause errors. A null change drops the whole row, which is
        // how a missing key is made. Values go into the JSON unescaped, so they must hold no
        // quotes or backslashes.
        var values = GlobalDataNames.All.ToDictionary(n => n.Name, n => (string?)(n.Kind == GlobalDataNames.Kind.Text ? "Text" : "1"));
        foreach (var (name, value) in changes)
            values[name] = value;
        var rows = values.Where(v => v.Value is not null).Select(v => $"\"{v.Key}\": {{\"ID\": \"{v.Key}\", \"Value\": \"{v.Value}\"}}");
        return "{\"Data\": {" + string.Join(",", rows) + "}}";
    }

    [Fact]
    public void The_sample_values_read_as_their_kinds()
    {
        using var env = new ConfigTestEnv().Load();

        Assert.Equal(40, GlobalDataValue.GetInt("MaxEnemyCount"));
        Assert.Equal(0.3f, GlobalDataValue.GetFloat("EdgeEffectRule"));
        Assert.Equal("SFX_Pickup_Exp", GlobalDataValue.GetText("ItemExpSound"));
        Assert.Equal(19, GlobalDataNames.All.Length);
        Assert.Empty(env.Errors);
    }

    [Fact]
    public void After_the_load_each_missing_or_unparsable_value_is_logged_once()
    {
        using var env = new ConfigTestEnv()
            .With("GlobalData", GlobalDataWith(
                ("SkillBDCount", null), ("EdgeEffectRule", "abc"), ("MaxEnemyCount", "1.5"),
                ("AirCharacterHeight", "1,8"), ("GuideStage", " 101 "), ("ItemExpSound", ""), ("WingTransformBack", null)))
            .Load();

        // Errors come in the order of the load's own checks, not of the changes above:
        // AirCharacterHeight is passed fourth but reported first. " 101 " and the empty
        // ItemExpSound are absent because spaces around a number are accepted and an empty text
        // counts as a value.
        Assert.Equal(
        [
            "GlobalData \"AirCharacterHeight\" is not a valid float: \"1,8\"",
            "GlobalData \"WingTransformBack\" is missing",
            "GlobalData \"MaxEnemyCount\" is not a valid int: \"1.5\"",
            "GlobalData \"SkillBDCount\" is missing",
            "GlobalData \"EdgeEffectRule\" is not a valid float: \"abc\"",
        ], env.Errors);
        Assert.Equal(101, GlobalDataValue.GetInt("GuideStage"));
        Assert.Equal("", GlobalDataValue.GetText("ItemExpSound"));
    }

    [Fact]
    public void Without_the_table_every_value_is_reported_missing_after_the_table_error()
    {
        using var env = new ConfigTestEnv().With("GlobalData", "").Load();

        // One error for the table itself plus one for each of the 19 names.
        Assert.Equal(20, env.Errors.Count);
        Assert.Equal("Config table Configs/GlobalData is missing or empty", env.Errors[0]);
        Assert.Equal("GlobalData \"AirCharacterHeight\" is missing", env.Errors[1]);
    }

    [Theory]
    [InlineData("SkillBDCount", "int", "GlobalData \"SkillBDCount\" is missing")]
    [InlineData("EdgeEffectRule", "float", "GlobalData \"EdgeEffectRule\" is not a valid float: \"abc\"")]
    [InlineData("EdgeFloatWordRule", "float", "GlobalData \"EdgeFloatWordRule\" is not a valid float: \"NaN\"")]
    [InlineData("MaxEnemyCount", "int", "GlobalData \"MaxEnemyCount\" is not a valid int: \"12abc\"")]
    [InlineData("WingTransformBack", "text", "GlobalData \"WingTransformBack\" is missing")]
    public void Reading_a_bad_value_fails_naming_its_key(string key, string kind, string message)
    {
        // All the bad values sit in one table, so the message has to name the key that was read
        // and not just the first bad one. "NaN" is refused although float parsing in .NET accepts
        // it, and "12abc" is not cut down to 12.
        using var env = new ConfigTestEnv()
            .With("GlobalData", GlobalDataWith(("SkillBDCount", null), ("EdgeEffectRule", "abc"),
                ("EdgeFloatWordRule", "NaN"), ("MaxEnemyCount", "12abc"), ("WingTransformBack", null)))
            .Load();

        Action read = kind switch
        {
            "int" => () => GlobalDataValue.GetInt(key),
            "float" => () => GlobalDataValue.GetFloat(key),
            _ => () => GlobalDataValue.GetText(key),
        };
        Assert.Equal(message, Assert.Throws<FormatException>(read).Message);
    }

    [Fact]
    public void GlobalDefine_init_takes_the_air_height_and_keeps_zero_when_it_is_bad()
    {
        try
        {
            // The field is static, so it is set to zero here for the check below and again in the
            // finally block, or 1.8 would leak into other tests.
            GlobalDefine.AirCharacterHeight = 0f;
            using (new ConfigTestEnv().With("GlobalData", GlobalDataWith(("AirCharacterHeight", "high"))).Load())
            {
                // Init has to throw before it assigns, which the unchanged zero on the next line
                // shows.
                Assert.Throws<FormatException>(() => GlobalDefine.Init());
                Assert.Equal(0f, GlobalDefine.AirCharacterHeight);
            }

            using (new ConfigTestEnv().Load())
            {
                Assert.True(GlobalDefine.Init());
                Assert.Equal(1.8f, GlobalDefine.AirCharacterHeight);
            }
        }
        finally
        {
            GlobalDefine.AirCharacterHeight = 0f;
        }
    }
}
