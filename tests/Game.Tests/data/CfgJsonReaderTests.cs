/*
 * Checks CfgTableReader.Read, which turns one table's JSON text into a typed table object. One
 * theory reads the sample text of each listed table with both this reader and Newtonsoft and
 * compares the two results. The other tests pass small hand-written documents and pin the rules
 * for names, nulls, repeated keys, lists and enumerations, and the CfgLoadException raised for a
 * wrong value. The text goes straight into Read, so these tests need no ConfigTestEnv and no
 * earlier CfgReader load.
 */
using Newtonsoft.Json;

namespace Game.Tests.Data;

/// <summary>The generated table readers against the general JSON reader and the document rules.</summary>
public sealed class CfgJsonReaderTests
{
    public static TheoryData<string, string> ShippedFiles()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in CfgReader.TableNames)
            data.Add(name, "Cfg" + name);
        // Added by hand because the file name does not give the class: "Cfg" + "StageRefresh_1"
        // names no table class, and the wave file reads as CfgStageRefresh.
        data.Add("StageRefresh_1", nameof(CfgStageRefresh));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Each_shipped_table_reads_as_the_general_json_reader_reads_it(string file, string tableClass)
    {
        var type = typeof(CfgReader).Assembly.GetType(tableClass)!;
        var text = ConfigTestEnv.SampleText(file);
        // The row type is known only at run time, so the generic Read is closed over it by
        // reflection.
        var read = typeof(CfgTableReader).GetMethod(nameof(CfgTableReader.Read))!.MakeGenericMethod(type);

        var generated = read.Invoke(null, ["Configs/" + file, text]);
        var general = JsonConvert.DeserializeObject(text, type);

        Assert.NotNull(generated);
        // Comparing serialized text covers nested rows and lists without equality members on the
        // classes, and it makes row order count as well.
        Assert.Equal(JsonConvert.SerializeObject(general), JsonConvert.SerializeObject(generated));
    }

    /// <summary>
    /// Wraps one row as the whole document, so Enemy("{}") reads {"Data": {"1": {}}} and returns
    /// the row under key 1, which may be null.
    /// </summary>
    private static CfgEnemyData? Enemy(string rowJson, int id = 1) =>
        CfgTableReader.Read<CfgEnemy>("Configs/Enemy", "{\"Data\": {\"" + id + "\": " + rowJson + "}}")!.Data[id];

    [Theory]
    [InlineData("{\"EnemyID\": 7, \"HPHeight\": 2.5}", 7, 2.5f)]
    [InlineData("{\"HPHeight\": 1e1, \"EnemyID\": -7}", -7, 10f)]
    [InlineData("{\"HPHeight\": 3}", 0, 3f)]
    [InlineData("{\"Enemy\\u0049D\": 5, \"HPHeight\": 0.125}", 5, 0.125f)]
    [InlineData("{\"EnemyID\": 1, \"EnemyID\": 2}", 2, 0f)]
    [InlineData("{\"enemyid\": 9, \"Unknown\": {\"EnemyID\": 3, \"List\": [[1], {}]}}", 0, 0f)]
    [InlineData("{/* note */ \"EnemyID\": 4, // line\n \"HPHeight\": 0.5,}", 4, 0.5f)]
    public void Rows_read_numbers_and_member_names_as_written(string row, int enemyID, float hpHeight)
    {
        var read = Enemy(row)!;

        Assert.Equal(enemyID, read.EnemyID);
        Assert.Equal(hpHeight, read.HPHeight);
    }

    [Fact]
    public void Null_values_leave_strings_lists_and_rows_without_a_value()
    {
        var table = CfgTableReader.Read<CfgEnemy>("Configs/Enemy",
            "{\"Data\": {\"1\": {\"ResPath\": null, \"Skills\": null, \"FlashStage1\": []}, \"2\": null}}")!;

        Assert.Null(table.Data[1].ResPath);
        Assert.Null(table.Data[1].Skills);
        // An empty array gives an empty list, not null, so callers can tell it from the null
        // Skills above.
        Assert.Empty(table.Data[1].FlashStage1!);
        Assert.True(table.Data.ContainsKey(2));
        Assert.Null(table.Data[2]);
    }

    [Fact]
    public void A_repeated_key_keeps_its_first_place_and_its_last_row()
    {
        var table = CfgTableReader.Read<CfgEnemy>("Configs/Enemy",
            "{\"Data\": {\"5\": {\"EnemyID\": 1}, \"3\": {}, \"5\": {\"EnemyID\": 2}}}")!;

        // The second "5" replaces the row but not its position: the order stays 5, 3 while EnemyID
        // goes from 1 to 2.
        Assert.Equal([5, 3], table.Data.Keys);
        Assert.Equal(2, table.Data[5].EnemyID);
    }

    [Fact]
    public void Lists_of_lists_and_enumerations_read_their_elements()
    {
        var follower = CfgTableReader.Read<CfgFollower>("Configs/Follower",
            "{\"Data\": {\"1\": {\"SkillList\": [[1, 2], [], null, [3]]}}}")!.Data[1];
        var hit = CfgTableReader.Read<CfgHitPoint>("Configs/HitPoint",
            "{\"Data\": {\"1\": {\"HitCampMask\": [2, \"Enemy\"], \"BeHitTrun\": \"Attract\"}}}")!.Data[1];

        Assert.Equal([[1, 2], [], null!, [3]], follower.SkillList);
        // An enumeration element may be a bare number or a member name: 2 reads as Self and
        // "Enemy" as Enemy.
        Assert.Equal([CampMask.Self, CampMask.Enemy], hit.HitCampMask);
        Assert.Equal(BeHitTrun.Attract, hit.BeHitTrun);
    }

    [Fact]
    public void String_keys_keep_their_text_and_document_order()
    {
        var table = CfgTableReader.Read<CfgGlobalData>("Configs/GlobalData",
            "{\"Data\": {\"b\": {\"Value\": \"2\"}, \"A\": {\"Value\": \"\\u00e9\"}, \"a\": {}}}")!;

        Assert.Equal(["b", "A", "a"], table.Data.Keys);
        Assert.Equal("é", table.Data["A"].Value);
    }

    /// <summary>
    /// There is no conversion between kinds: 2.0 and "2" are not integers, and 2147483648 is one
    /// above the largest int. A bad row, row key or row map is reported under "Data", and a wrong
    /// root under "The document".
    /// </summary>
    [Theory]
    [InlineData("{\"Data\": {\"1\": {\"EnemyID\": 2.0}}}", "EnemyID")]
    [InlineData("{\"Data\": {\"1\": {\"EnemyID\": \"2\"}}}", "EnemyID")]
    [InlineData("{\"Data\": {\"1\": {\"EnemyID\": null}}}", "EnemyID")]
    [InlineData("{\"Data\": {\"1\": {\"EnemyID\": 2147483648}}}", "EnemyID")]
    [InlineData("{\"Data\": {\"1\": {\"ShowBar\": 1}}}", "ShowBar")]
    [InlineData("{\"Data\": {\"1\": {\"HPHeight\": \"0.5\"}}}", "HPHeight")]
    [InlineData("{\"Data\": {\"1\": {\"ResPath\": 12}}}", "ResPath")]
    [InlineData("{\"Data\": {\"1\": {\"Skills\": [1, null]}}}", "Skills")]
    [InlineData("{\"Data\": {\"1\": {\"Skills\": {}}}}", "Skills")]
    [InlineData("{\"Data\": {\"1\": 5}}", "Data")]
    [InlineData("{\"Data\": {\"1.0\": {}}}", "Data")]
    [InlineData("{\"Data\": []}", "Data")]
    [InlineData("[]", "The document")]
    public void A_value_of_the_wrong_kind_is_refused_naming_its_member(string text, string member)
    {
        var error = Assert.Throws<CfgLoadException>(() => CfgTableReader.Read<CfgEnemy>("Configs/Enemy", text));

        Assert.Equal("Configs/Enemy", error.Location);
        Assert.StartsWith("Config table Configs/Enemy could not be read: " + member + " expects ", error.Message);
    }

    [Theory]
    [InlineData("{\n\"Data\": {\n\"1\": {\"ResPath\": \"\\uDFAA\"}}}", 3)]
    [InlineData("{\n\"Data\": {\n\"1\": {\n\"\\uDFAA\": 1}}}", 4)]
    [InlineData("{\"Data\": {\"\\uD800x\": {}}}", 1)]
    public void A_lone_surrogate_escape_is_refused_naming_the_table_and_line(string text, int line)
    {
        var error = Assert.Throws<CfgLoadException>(() => CfgTableReader.Read<CfgEnemy>("Configs/Enemy", text));

        Assert.Equal("Configs/Enemy", error.Location);
        Assert.Equal(line, error.Line);
        Assert.StartsWith("Config table Configs/Enemy could not be read: ", error.Message);
        Assert.EndsWith("(line " + line + ")", error.Message);
    }

    /// <summary>
    /// These forms are narrower than Enum.Parse, which would take both "1" and the combined "Self,
    /// Enemy". A number counts only when it is unquoted.
    /// </summary>
    [Theory]
    [InlineData("{\"Data\": {\"1\": {\"BeHitTrun\": \"attract\"}}}")]
    [InlineData("{\"Data\": {\"1\": {\"BeHitTrun\": \"1\"}}}")]
    [InlineData("{\"Data\": {\"1\": {\"HitCampMask\": [\"Self, Enemy\"]}}}")]
    public void An_enumeration_name_must_match_a_member_exactly(string text)
    {
        Assert.Throws<CfgLoadException>(() => CfgTableReader.Read<CfgHitPoint>("Configs/HitPoint", text));
    }
}
