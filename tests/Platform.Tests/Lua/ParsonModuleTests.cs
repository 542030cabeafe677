/*
 * Tests the parson Lua module, which turns Lua values into JSON text and back. Encoding is
 * compared as exact text, while decoding is checked by Lua expressions run on the resulting table.
 * Bad input in either direction must give nil and a message. Each test case has its own Lua state,
 * so globals such as json, t and copy do not carry over.
 */
namespace Platform.Tests.Lua;

public class ParsonModuleTests
{
    [Theory]
    [InlineData("{1, 2, 3}", "[1,2,3]")]
    [InlineData("{}", "[]")]
    [InlineData("{a = 1}", "{\"a\":1}")]
    [InlineData("{list = {1, 2.5, 'x', true, false}}", "{\"list\":[1,2.5,\"x\",true,false]}")]
    [InlineData("{2.0, -0.125, 1e300, -7}", "[2.0,-0.125,1E+300,-7]")]
    [InlineData("{'a\"b\\\\c\\n\\1/é'}", "[\"a\\\"b\\\\c\\n\\u0001/é\"]")]
    [InlineData("{[7] = 'x'}", "{\"7\":\"x\"}")]
    [InlineData("{{}, {{}}}", "[[],[[]]]")]
    [InlineData("'text'", "\"text\"")]
    public void EncodeWritesTheExpectedText(string table, string expectedJson)
    {
        using var lua = new LuaModuleFixture();
        Assert.Equal(expectedJson, lua.Value($"parson.encode({table})"));
    }

    [Fact]
    public void DecodeBuildsTablesWithIntegersFloatsAndEscapes()
    {
        using var lua = new LuaModuleFixture();
        // The text is set as a global instead of being placed in Lua source, so Lua does not
        // interpret its backslashes and the JSON decoder sees them.
        lua.Lua["json"] = """ { "a" : [1, 2, {"b": null, "c": 0}], "s": "\u00e9\ud83d\ude00\n\"\\\/", """ +
                          """ "f": -1.5e2, "g": 1.0, "big": 12345678901234567890, "t": true, "n": null } """;
        lua.Run("t = parson.decode(json)");
        Assert.Equal(true, lua.Value("#t.a == 3 and t.a[1] == 1 and t.a[3].b == nil and t.a[3].c == 0"));
        Assert.Equal("é😀\n\"\\/", lua.Value("t.s"));
        Assert.Equal("float", lua.Value("math.type(t.f)"));
        Assert.Equal(-150.0, lua.Value("t.f"));
        // The fraction decides the type: 1.0 is a float although its value is whole, while 2 is an
        // integer.
        Assert.Equal("float", lua.Value("math.type(t.g)"));
        Assert.Equal("integer", lua.Value("math.type(t.a[2])"));
        // 12345678901234567890 is above the largest signed 64-bit integer, 9223372036854775807, so
        // it falls back to a float.
        Assert.Equal("float", lua.Value("math.type(t.big)"));
        Assert.Equal(true, lua.Value("t.t == true and t.n == nil"));
    }

    [Fact]
    public void NestedTablesSurviveARoundTrip()
    {
        using var lua = new LuaModuleFixture();
        lua.Run("""
            original = { id = 42, name = 'Tavix', ratio = 0.75, tags = {'a', 'b'}, nested = { deep = { 1, { x = -3 } } }, on = false }
            copy = parson.decode(parson.encode(original))
            """);
        Assert.Equal(true, lua.Value("same(original, copy)"));
    }

    /// <summary>
    /// Besides cut-off text, this refuses a leading zero (01), text after a complete value, an
    /// unknown escape, an escaped high surrogate without its partner, and a raw control character
    /// inside a string.
    /// </summary>
    [Theory]
    [InlineData("[1,")]
    [InlineData("{\"a\"}")]
    [InlineData("\"abc")]
    [InlineData("01")]
    [InlineData("[1] x")]
    [InlineData("\"\\x\"")]
    [InlineData("\"\\ud800\"")]
    [InlineData("tru")]
    [InlineData("")]
    [InlineData("\"a\u0001\"")]
    public void MalformedTextGivesNilAndAMessage(string json)
    {
        using var lua = new LuaModuleFixture();
        lua.Lua["json"] = json;
        var result = lua.Run("return parson.decode(json)");
        Assert.Null(result[0]);
        Assert.StartsWith("parson: ", (string)result[1]!);
    }

    [Fact]
    public void DeepNestingIsRefusedNotOverflowed()
    {
        using var lua = new LuaModuleFixture();
        // The brackets are balanced, so depth is the one reason to refuse this text.
        var result = lua.Run("return parson.decode(string.rep('[', 10000) .. string.rep(']', 10000))");
        Assert.Null(result[0]);
        Assert.Contains("nested too deeply", (string)result[1]!);
    }

    /// <summary>
    /// The table that holds itself under self is caught by the depth limit. A boolean key is
    /// refused, unlike the number key 7, which is turned into text.
    /// </summary>
    [Theory]
    [InlineData("{print}", "cannot encode a value of type function")]
    [InlineData("{0/0}", "NaN")]
    [InlineData("(function() local t = {} t.self = t return t end)()", "nested too deeply")]
    [InlineData("{[true] = 1}", "table key of type boolean")]
    public void UnencodableValuesGiveNilAndAMessage(string table, string expectedReason)
    {
        using var lua = new LuaModuleFixture();
        var result = lua.Run($"return parson.encode({table})");
        Assert.Null(result[0]);
        Assert.Contains(expectedReason, (string)result[1]!);
        // The stack is left clean: the module keeps working.
        Assert.Equal("[1]", lua.Value("parson.encode({1})"));
    }
}
