/*
 * Tests the cmsgpack Lua module through short Lua chunks, with binary data written as hex on the
 * C# side. Packing is compared byte by byte, so the chosen header widths are part of what is
 * fixed. Unpacking is compared inside Lua with the fixture's same helper, which also tells
 * integers from floats. Failures are expected as a nil result followed by a message, not as a Lua
 * error. Each test case creates its own Lua state.
 */
namespace Platform.Tests.Lua;

public class CmsgpackModuleTests
{
    /// <summary>
    /// Integers take the shortest form: 127 is 7f, 128 is cc80, 256 is cd0100, and -33 is d0df
    /// while -32 still fits in e0. Floats stay floats, so 2.0 becomes cb and eight bytes. An empty
    /// table is packed as an array (90), whereas a key of 0 or -1 makes the table a map. Sixteen
    /// elements no longer fit the one-byte array header and give dc0010.
    /// </summary>
    [Theory]
    [InlineData("{1, 2, 3}", "93010203")]
    [InlineData("{}", "90")]
    [InlineData("{{}}", "9190")]
    [InlineData("{a = 1}", "81a16101")]
    [InlineData("{0, 127, 128, 255, 256, 65535, 65536}", "97007fcc80ccffcd0100cdffffce00010000")]
    [InlineData("{4294967295, 4294967296}", "92ceffffffffcf0000000100000000")]
    [InlineData("{-1, -32, -33, -128, -129}", "95ffe0d0dfd080d1ff7f")]
    [InlineData("{-32768, -32769, -2147483648, -2147483649}", "94d18000d2ffff7fffd280000000d3ffffffff7fffffff")]
    [InlineData("{1.5, 2.0}", "92cb3ff8000000000000cb4000000000000000")]
    [InlineData("{true, false}", "92c3c2")]
    [InlineData("{''}", "91a0")]
    [InlineData("{'abc'}", "91a3616263")]
    [InlineData("{string.rep('x', 32)}", "91d920" + "7878787878787878787878787878787878787878787878787878787878787878")]
    [InlineData("{1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16}", "dc0010" + "0102030405060708090a0b0c0d0e0f10")]
    [InlineData("{[0] = 1}", "810001")]
    [InlineData("{[-1] = 'n'}", "81ffa16e")]
    public void PackWritesTheExpectedBytes(string table, string expectedHex)
    {
        using var lua = new LuaModuleFixture();
        Assert.Equal(expectedHex, lua.Value($"hex(cmsgpack.pack({table}))"));
    }

    /// <summary>
    /// 256 is one more than an 8-bit length can hold, hence da0100; 70000 is 0x11170 and needs the
    /// 32-bit form db00011170.
    /// </summary>
    [Theory]
    [InlineData("{string.rep('y', 256)}", "91da0100", 256)]
    [InlineData("{string.rep('y', 70000)}", "91db00011170", 70000)]
    public void LongStringsUseTheWiderHeaders(string table, string expectedHeader, int length)
    {
        using var lua = new LuaModuleFixture();
        Assert.Equal(expectedHeader + string.Concat(Enumerable.Repeat("79", length)), lua.Value($"hex(cmsgpack.pack({table}))"));
    }

    [Fact]
    public void LongArraysAndMapsUseTheWiderHeaders()
    {
        using var lua = new LuaModuleFixture();
        // 65536 elements exceed a 16-bit count, so the header is dd and four count bytes, which
        // are the first ten hex digits.
        Assert.Equal("dd00010000", lua.Value("hex(cmsgpack.pack((function() local t = {} for i = 1, 65536 do t[i] = 0 end return t end)())):sub(1, 10)"));
        // Just the header is compared, since Lua gives no fixed order for string keys.
        Assert.Equal("de0010", lua.Value("hex(cmsgpack.pack((function() local t = {} for i = 1, 16 do t['k' .. i] = i end return t end)())):sub(1, 6)"));
    }

    [Fact]
    public void TablesWithGapsArePackedAsMaps()
    {
        using var lua = new LuaModuleFixture();
        lua.Run("packed = cmsgpack.pack({[1] = 'a', [3] = 'c'})");
        // 82 is the header of a map with two entries, so index 2 is not filled with a nil.
        Assert.Equal("82", lua.Value("hex(packed):sub(1, 2)"));
        Assert.Equal(true, lua.Value("same(cmsgpack.unpack(packed), {[1] = 'a', [3] = 'c'})"));
    }

    /// <summary>
    /// Covers forms that pack would not choose for these values, such as the single-precision ca
    /// for 1.5 and d9 for a one-byte string. An unsigned value above the signed 64-bit range
    /// arrives as a float. Nil values leave no entry, and a pair whose key is nil is skipped
    /// together with its value: 82c0010203 gives {[2] = 3}.
    /// </summary>
    [Theory]
    [InlineData("93010203", "{1, 2, 3}")]
    [InlineData("91ca3fc00000", "{1.5}")]
    [InlineData("91c403616263", "{'abc'}")]
    [InlineData("91d90161", "{'a'}")]
    [InlineData("92cfffffffffffffffffd3ffffffffffffffff", "{18446744073709551615.0, -1}")]
    [InlineData("82a1610aa162c0", "{a = 10}")]
    [InlineData("82c0010203", "{[2] = 3}")]
    [InlineData("de0001a1610a", "{a = 10}")]
    [InlineData("dc000201c0", "{1}")]
    public void UnpackReadsEveryWireForm(string hex, string expected)
    {
        using var lua = new LuaModuleFixture();
        Assert.Equal(true, lua.Value($"same(cmsgpack.unpack(unhex('{hex}')), {expected})"));
    }

    [Fact]
    public void NestedTablesSurviveARoundTrip()
    {
        using var lua = new LuaModuleFixture();
        // The raw C# string leaves the backslashes for Lua, so blob holds the bytes 0, 1 and 255.
        // The value whole must come back as a float, because same would reject the integer 3.
        lua.Run("""
            original = { id = 42, name = 'Tavix', ratio = 0.75, whole = 3.0, tags = {'a', 'b'}, neg = -70000,
                         nested = { deep = { 1, { x = -3, [10] = true } } }, [5] = 'five', blob = '\0\1\255' }
            copy = cmsgpack.unpack(cmsgpack.pack(original))
            """);
        Assert.Equal(true, lua.Value("same(original, copy)"));
    }

    /// <summary>
    /// Among the cases are counts larger than the data (9201 announces two elements and holds one),
    /// 32-bit lengths of ffffffff with almost nothing behind them, the unused code c1, and a byte
    /// left over after the first value (0102).
    /// </summary>
    [Theory]
    [InlineData("9201")]
    [InlineData("ddffffffff01")]
    [InlineData("dfffffffff01")]
    [InlineData("c1")]
    [InlineData("0102")]
    [InlineData("d40100")]
    [InlineData("dbffffffff")]
    [InlineData("a5616263")]
    [InlineData("")]
    public void MalformedInputGivesNilAndAMessage(string hex)
    {
        using var lua = new LuaModuleFixture();
        // Run is used because Value would drop the second result, which carries the message.
        var result = lua.Run($"return cmsgpack.unpack(unhex('{hex}'))");
        Assert.Null(result[0]);
        Assert.StartsWith("cmsgpack: ", (string)result[1]!);
    }

    /// <summary>
    /// The last case is a table that contains itself; it has no end, so the depth limit is what
    /// stops the packing.
    /// </summary>
    [Theory]
    [InlineData("1", "expects a table")]
    [InlineData("{print}", "cannot pack a value of type function")]
    [InlineData("(function() local t = {} t[1] = t return t end)()", "nested too deeply")]
    public void UnpackableValuesGiveNilAndAMessage(string argument, string expectedReason)
    {
        using var lua = new LuaModuleFixture();
        var result = lua.Run($"return cmsgpack.pack({argument})");
        Assert.Null(result[0]);
        Assert.Contains(expectedReason, (string)result[1]!);
        // The stack is left clean: the module keeps working.
        Assert.Equal("9101", lua.Value("hex(cmsgpack.pack({1}))"));
    }
}
