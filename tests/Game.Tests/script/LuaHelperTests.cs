/*
 * Tests the LuaHelper converters between .NET collections and Lua tables in both directions. Table
 * builds an input from a Lua constructor, the converter fills a collection or table passed in by
 * the caller, and Describe turns a resulting table into a sorted string for comparison. The
 * converters add to or overwrite what the target already holds and do not clear it, so several
 * tests start from filled targets.
 */
using NLua;

namespace Game.Tests.Script;

public class LuaHelperTests
{
    /// <summary>
    /// Evaluates a table constructor and returns its first result, for example "{ 1, 2 }" as a
    /// LuaTable.
    /// </summary>
    private static LuaTable Table(LuaHostFixture lua, string constructor) => (LuaTable)lua.Env.Lua.DoString("return " + constructor)[0]!;

    /// <summary>
    /// Goes through the global probe, so each call replaces the table of the one before. Lua gives
    /// no fixed order for pairs, so keys are sorted by their text form, which would put 10 before
    /// 2. Top-level numbers carry integer or float in front, while numbers in nested tables are
    /// printed plainly.
    /// </summary>
    private static string Describe(LuaHostFixture lua, LuaTable table)
    {
        lua.Env.Lua["probe"] = table;
        return (string)lua.Value("""
            (function()
              local keys = {}
              for k in pairs(probe) do keys[#keys + 1] = k end
              table.sort(keys, function(a, b) return tostring(a) < tostring(b) end)
              local parts = {}
              for _, k in ipairs(keys) do
                local v = probe[k]
                if type(v) == 'table' then
                  local inner = {}
                  for ik, iv in pairs(v) do inner[#inner + 1] = tostring(ik) .. '=' .. tostring(iv) end
                  table.sort(inner)
                  v = '{' .. table.concat(inner, ',') .. '}'
                elseif type(v) == 'number' then
                  v = math.type(v) .. ':' .. tostring(v)
                end
                parts[#parts + 1] = tostring(k) .. '=' .. tostring(v)
              end
              return table.concat(parts, ' ')
            end)()
            """)!;
    }

    /// <summary>
    /// The first list item goes to key 1, not 0, as Lua's ipairs and # expect. Ints stay Lua
    /// integers and floats stay floats, and an empty list leaves the table empty.
    /// </summary>
    [Fact]
    public void ListsBecomeTablesIndexedFromOne()
    {
        using var lua = new LuaHostFixture();
        var table = lua.Env.NewTable();
        LuaHelper.ListToLuaTable(new List<int> { 5, 7 }, table);
        Assert.Equal("1=integer:5 2=integer:7", Describe(lua, table));

        var floats = lua.Env.NewTable();
        LuaHelper.ListToLuaTable(new List<float> { 0.5f }, floats);
        Assert.Equal("1=float:0.5", Describe(lua, floats));

        var texts = lua.Env.NewTable();
        LuaHelper.ListToLuaTable(new List<string> { "a", "b" }, texts);
        Assert.Equal("1=a 2=b", Describe(lua, texts));

        var empty = lua.Env.NewTable();
        LuaHelper.ListToLuaTable(new List<int>(), empty);
        Assert.Equal("", Describe(lua, empty));
    }

    /// <summary>
    /// Entries 3 to 5 outlive a list of two. A caller reusing a table for a shorter list has to
    /// clear it first, or it will read old values after the new ones.
    /// </summary>
    [Fact]
    public void AShorterListOverwritesOnlyItsOwnEntries()
    {
        using var lua = new LuaHostFixture();
        var table = Table(lua, "{ 10, 20, 30, 40, 50 }");
        LuaHelper.ListToLuaTable(new List<int> { 1, 2 }, table);
        Assert.Equal("1=integer:1 2=integer:2 3=integer:30 4=integer:40 5=integer:50", Describe(lua, table));
    }

    [Fact]
    public void TablesBecomeListsWithTheGapsClosedAndTextKeysDropped()
    {
        using var lua = new LuaHostFixture();
        // Starts with one item to show that converted values are appended after it. Keys 1 and 3
        // give 5 and 9 side by side, and the text key name is left out.
        var list = new List<int> { 1 };
        LuaHelper.LuaTableToList(Table(lua, "{ [1] = 5, [3] = 9, name = 4 }"), list);
        Assert.Equal([1, 5, 9], list);

        var floats = new List<float>();
        // The 3 is a Lua integer and still converts to a float list item.
        LuaHelper.LuaTableToList(Table(lua, "{ 0.25, 3 }"), floats);
        Assert.Equal([0.25f, 3f], floats);

        var texts = new List<string>();
        LuaHelper.LuaTableToList(Table(lua, "{ 'x', 'y' }"), texts);
        Assert.Equal(["x", "y"], texts);
    }

    /// <summary>
    /// Both dictionaries go into one table and keep is untouched, so number and text keys live side
    /// by side. The value 2 is a double in C# and stays a float in Lua, shown as 2.0.
    /// </summary>
    [Fact]
    public void DictionariesBecomeTablesKeyedByTheirOwnKeys()
    {
        using var lua = new LuaHostFixture();
        var table = Table(lua, "{ keep = true }");
        LuaHelper.DictToLuaTable(new Dictionary<int, double> { [3] = 1.5, [7] = 2 }, table);
        LuaHelper.DictToLuaTable(new Dictionary<string, double> { ["GetExp"] = 0.5 }, table);
        Assert.Equal("3=float:1.5 7=float:2.0 GetExp=float:0.5 keep=true", Describe(lua, table));
    }

    [Fact]
    public void TablesBecomeDictionariesKeepingOnlyKeysOfTheKeyType()
    {
        using var lua = new LuaHostFixture();
        var byInt = new Dictionary<int, double> { [2] = 9, [8] = 8 };
        // Key 2 is overwritten and key 8 stays. The text key x does not fit an int, and 1.5 is
        // dropped and not rounded to a neighbouring key.
        LuaHelper.LuaTableToDict(Table(lua, "{ [2] = 0.5, x = 1, [1.5] = 3 }"), byInt);
        Assert.Equal(new Dictionary<int, double> { [2] = 0.5, [8] = 8 }, byInt);

        var byText = new Dictionary<string, double>();
        // The numeric key 1 is dropped and not turned into the text "1".
        LuaHelper.LuaTableToDict(Table(lua, "{ [1] = 1, TowerHP = 2.5 }"), byText);
        Assert.Equal(new Dictionary<string, double> { ["TowerHP"] = 2.5 }, byText);

        var ints = new Dictionary<int, int>();
        LuaHelper.LuaTableToDict(Table(lua, "{ [4] = 40, [5] = 50 }"), ints);
        Assert.Equal(new Dictionary<int, int> { [4] = 40, [5] = 50 }, ints);

        var floats = new Dictionary<int, float>();
        LuaHelper.LuaTableToDict(Table(lua, "{ [1] = 0.75 }"), floats);
        Assert.Equal(new Dictionary<int, float> { [1] = 0.75f }, floats);
    }

    /// <summary>
    /// With object keys there is no type to filter by, so text, number and boolean keys all
    /// survive.
    /// </summary>
    [Fact]
    public void AnyValueDictionariesRoundTrip()
    {
        using var lua = new LuaHostFixture();
        var table = lua.Env.NewTable();
        LuaHelper.DictToLuaTable(new Dictionary<object, object> { ["name"] = "hero", [1] = 2.5, [true] = "yes" }, table);
        var back = new Dictionary<object, object>();
        LuaHelper.LuaTableToDict(table, back);
        Assert.Equal("hero", back["name"]);
        // The key went in as an int but returns as a long, since Lua integers are 64-bit. A boxed
        // int 1 does not equal a boxed long 1, so looking it up with a plain 1 would fail.
        Assert.Equal(2.5, back[1L]);
        Assert.Equal("yes", back[true]);
    }

    [Fact]
    public void NestedDictionariesBecomeNestedTablesAndBack()
    {
        using var lua = new LuaHostFixture();
        var table = lua.Env.NewTable();
        LuaHelper.Dict2ToLuaTable(new Dictionary<int, Dictionary<int, float>>
        {
            [1] = new() { [10] = 0.5f },
            [2] = new() { [20] = 1f, [21] = 2f },
        }, table);
        Assert.Equal("1={10=0.5} 2={20=1.0,21=2.0}", Describe(lua, table));

        // Prepared to show all three cases: key 1 is new, key 2 exists with other content, and key
        // 5 is absent from the table.
        var back = new Dictionary<int, Dictionary<int, float>> { [2] = new() { [99] = 9f }, [5] = new() { [1] = 1f } };
        LuaHelper.LuaTableToDict2(table, back);
        Assert.Equal(new Dictionary<int, float> { [10] = 0.5f }, back[1]);
        // The inner dictionary under an existing outer key is replaced as a whole; other keys stay.
        Assert.Equal(new Dictionary<int, float> { [20] = 1f, [21] = 2f }, back[2]);
        Assert.Equal(new Dictionary<int, float> { [1] = 1f }, back[5]);
    }

    /// <summary>
    /// Each offer becomes a small table with the fields SkillID and Level, stored from index 1 in
    /// the order of the list, so scripts can use # to count them.
    /// </summary>
    [Fact]
    public void SkillOffersBecomeRecordsWithSkillIDAndLevel()
    {
        using var lua = new LuaHostFixture();
        var table = lua.Env.NewTable();
        LuaHelper.SkillBDDataToLuaTable([new SkillBDData(1001, 2), new SkillBDData(1002, 1)], table);
        lua.Env.Lua["offers"] = table;
        Assert.Equal("1001:2,1002:1",
            lua.Value("offers[1].SkillID .. ':' .. offers[1].Level .. ',' .. offers[2].SkillID .. ':' .. offers[2].Level"));
        Assert.Equal(2L, lua.Value("#offers"));
    }

    [Fact]
    public void ConvertersLeaveTheStackAsTheyFoundIt()
    {
        using var lua = new LuaHostFixture();
        // Read before the table is built, so anything that Table or a converter leaves on the
        // stack shows in the final comparison.
        int top = lua.Env.State.GetTop();
        // Mixes integer keys, a text key and a nested table, so that the converters below also
        // meet entries that do not fit their target. Skipped entries must be popped from the stack
        // just like converted ones.
        var table = Table(lua, "{ 1, 2, x = { [1] = 2 } }");
        LuaHelper.LuaTableToList(table, new List<int>());
        LuaHelper.LuaTableToDict(table, new Dictionary<string, object>());
        LuaHelper.LuaTableToDict2(table, new Dictionary<string, Dictionary<int, int>>());
        LuaHelper.ListToLuaTable(new List<int> { 1 }, table);
        Assert.Equal(top, lua.Env.State.GetTop());
    }
}
