/*
 * Checks the wire codecs that ProtoDef.GetRpcType returns, against exact bytes. Values come by two
 * paths: Lua expressions, which WriteScript puts on the Lua stack and hands to the codec by index,
 * and .NET objects, which are passed directly. The paths differ in what they accept, so each has
 * its own table of good values and its own refusals. Tests that use arrays or structures rely on
 * the indexes in the fixture's schema.
 */
using System.Numerics;
using RPC;

namespace Game.Tests.Network;

[Collection("Engine")]
public class WireTypeTests
{
    /// <summary>
    /// Evaluates the expression onto the Lua stack, lets the codec write it from there and returns
    /// only the bytes up to Position, as the buffer may be longer.
    /// </summary>
    private static byte[] WriteScript(NetworkFixture net, string type, string expression)
    {
        // Taken before the push, so that the finally block removes the value even when the codec
        // throws.
        int top = net.State.GetTop();
        int index = net.Push(expression);
        var ba = new ByteArray();
        try
        {
            ProtoDef.GetRpcType(type).Write(ba, net.State, index);
        }
        finally
        {
            net.State.SetTop(top);
        }
        return ba.GetData()[..ba.Position];
    }

    /// <summary>
    /// Rows are wire type, Lua expression and expected hex, with numbers in little-endian order:
    /// 4000000000 is EE6B2800 and is written 00286BEE. A string has a two-byte length in UTF-8
    /// bytes, so 'hé' starts with 0300. An array writes its element type's index, its count, then
    /// the elements: 1F00 is 31 for Pos and 0100 is one element. A table is a length and then
    /// MessagePack: 03, then 92 01 02. A missing second part of a float2 becomes 0.
    /// </summary>
    public static TheoryData<string, string, string> ScriptValues => new()
    {
        { "bool", "true", "01" },
        { "bool", "false", "00" },
        { "int8", "-128", "80" },
        { "uint8", "255", "FF" },
        { "int16", "-2", "FEFF" },
        { "uint16", "65535", "FFFF" },
        { "int", "-2", "FEFFFFFF" },
        { "int", "0xFFFFFFFF", "FFFFFFFF" },
        { "int", "7.0", "07000000" },
        { "uint", "4000000000", "00286BEE" },
        { "int48", "2^47 // 1 + 5", "050000000080" },
        { "int64", "-1", "FFFFFFFFFFFFFFFF" },
        { "uint64", "2^63", "0000000000000080" },
        { "uint64", "-1", "FFFFFFFFFFFFFFFF" },
        { "double", "1.5", "000000000000F83F" },
        { "float", "1.5", "0000C03F" },
        { "float2", "{ 1.5, -2 }", "0000C03F000000C0" },
        { "float2", "{ 1.5 }", "0000C03F00000000" },
        { "string", "'hé'", "030068C3A9" },
        { "lstring", "'ab'", "026162" },
        { "bytes", "'\\0\\255'", "0200FF" },
        { "ar", "nil", "" },
        { "array", "{ _type = 'int', 1, 2 }", "030002000100000002000000" },
        { "array", "{ _type = 'Pos', { 1, 2, 'a' } }", "1F0001000100000000000040010061" },
        { "Pos", "{ 1, 0.5, 'hi' }", "010000000000003F02006869" },
        { "table", "{ 1, 2 }", "03920102" },
    };

    [Theory]
    [MemberData(nameof(ScriptValues))]
    public void ScriptValuesAreWrittenByTheirWireType(string type, string expression, string expectedHex)
    {
        using var net = new NetworkFixture();
        Assert.Equal(expectedHex, Convert.ToHexString(WriteScript(net, type, expression)));
    }

    [Fact]
    public void Int48KeepsTheLow48BitsAndReadsBackSignExtended()
    {
        using var net = new NetworkFixture();
        var bytes = WriteScript(net, "int48", "2^47 // 1 + 5");
        // 2^47 + 5 sets bit 47, the sign bit of a 48-bit number, so it reads back as 2^47 + 5 -
        // 2^48.
        Assert.Equal(-(1L << 47) + 5, new ByteArray(bytes).ReadInt48());
    }

    [Fact]
    public void BufferArgumentsAndLz4StringsRoundTrip()
    {
        using var net = new NetworkFixture();
        net.Run("buf = ByteArray() buf:WriteInt(258) buf:WriteString('x')");
        // The buffer goes out without a length of its own: 02010000 is 258, 0100 the string's
        // length, and the closing 7 the first hex digit of 'x' (78), where the comparison is cut.
        Assert.Equal("0201000001007", Convert.ToHexString(WriteScript(net, "ar", "buf"))[..13]);

        var lz4 = WriteScript(net, "lz4", "string.rep('abc', 500)");
        Assert.Equal(System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("abc", 500))), new ByteArray(lz4).ReadLz4());

        var bytes = WriteScript(net, "bytes", "string.rep('z', 65535)");
        // 65535 bytes is the longest block accepted, and its length takes three bytes; a block of
        // two bytes needs only one.
        Assert.Equal(65535 + 3, bytes.Length);
    }

    [Fact]
    public void TablesArePackedByTheScriptHostsMessagePackModule()
    {
        using var net = new NetworkFixture();
        var bytes = new ByteArray(WriteScript(net, "table", "{ name = 'x', list = { 1, 2, 3 } }"));
        // ReadBytes strips the length, leaving the bare MessagePack data for the script's own
        // unpack.
        var packed = bytes.ReadBytes();
        Platform.Lua.LuaStack.PushBytes(net.State, packed);
        net.State.SetGlobal("packed");
        net.Run("local t = require('cmsgpack').unpack(packed) got = t.name .. #t.list");
        Assert.Equal("x3", net.Value("got"));
    }

    /// <summary>
    /// A number out of range gives OverflowException, a value of the wrong Lua kind
    /// ArgumentException; '5' is not converted to a number. For uint8, 2^32 + 5 would become 5 if
    /// cut to 32 bits, so the range has to be checked on the full value. Signed -1 is refused for
    /// uint although uint64 takes it as all one bits.
    /// </summary>
    public static TheoryData<string, string, Type, string> ScriptRefusals => new()
    {
        { "uint16", "-1", typeof(OverflowException), "" },
        { "uint16", "65536", typeof(OverflowException), "" },
        { "int8", "128", typeof(OverflowException), "" },
        { "uint8", "2^32 // 1 + 5", typeof(OverflowException), "" },
        { "uint", "-1", typeof(OverflowException), "" },
        { "uint", "2^32 // 1", typeof(OverflowException), "" },
        { "int", "1.5", typeof(ArgumentException), "number has no integer representation" },
        { "int64", "2^63", typeof(ArgumentException), "number has no integer representation" },
        { "uint64", "-2.0", typeof(OverflowException), "" },
        { "int", "'5'", typeof(ArgumentException), "TypeBase CheckLuaType error" },
        { "bool", "1", typeof(ArgumentException), "TypeBase CheckLuaType error" },
        { "string", "5", typeof(ArgumentException), "TypeBase CheckLuaType error" },
        { "double", "nil", typeof(ArgumentException), "TypeBase CheckLuaType error" },
        { "float2", "3", typeof(ArgumentException), "TypeBase CheckLuaType error" },
        { "table", "'x'", typeof(ArgumentException), "TypeBase CheckLuaType error" },
        { "ar", "{}", typeof(ArgumentException), "TypeBase CheckLuaType error" },
        { "bytes", "nil", typeof(ArgumentException), "expect bytes type but got null!" },
        { "lz4", "7", typeof(ArgumentException), "expect bytes type but got null!" },
        { "bytes", "string.rep('z', 65536)", typeof(ArgumentException), "bytes size is too large65536" },
        { "Pos", "{ 1, 2 }", typeof(ArgumentException), "Struct Pos nedd 3 subtypes but got 2" },
        { "Pos", "{ 1, 'no', 'a' }", typeof(ArgumentException), "TypeBase CheckLuaType error" },
        { "array", "{ 1, 2 }", typeof(ArgumentException), "TypeBase CheckLuaType error" },
        { "array", "{ _type = 'Nope', 1 }", typeof(KeyNotFoundException), "Nope" },
        { "array", "{ _type = 'Edge', 1 }", typeof(KeyNotFoundException), "rpctype Edge is not exist" },
        { "table", "{ f = print }", typeof(InvalidOperationException), "cannot pack" },
    };

    [Theory]
    [MemberData(nameof(ScriptRefusals))]
    public void ScriptValuesOfTheWrongKindOrRangeAreRefused(string type, string expression, Type error, string message)
    {
        using var net = new NetworkFixture();
        int top = net.State.GetTop();
        var thrown = Assert.ThrowsAny<Exception>(() => WriteScript(net, type, expression));
        Assert.IsType(error, thrown);
        Assert.Contains(message, thrown.Message);
        Assert.Equal(top, net.State.GetTop());
    }

    [Fact]
    public void AStructureNestedInsideItselfIsRefusedNotRecursedForever()
    {
        using var net = new NetworkFixture(parseSchema: false);
        net.ParseSchema(NetworkFixture.Schema.Replace("Pos = {", "Loop = { _index = 40, _desc = { { 'Loop', 'next' } } }, Pos = {"));
        // The table is its own first field, so writing it would never reach an end without the
        // depth limit.
        net.Run("loop = {} loop[1] = loop");
        var error = Assert.Throws<InvalidOperationException>(() => WriteScript(net, "Loop", "loop"));
        Assert.Contains("nested deeper", error.Message);
        // Loop has no field but itself, so reading consumes no bytes and the end of the buffer
        // can't stop it either.
        Assert.Throws<InvalidOperationException>(() => ProtoDef.GetRpcType("Loop").Read(new ByteArray(16)));
    }

    /// <summary>
    /// Integers may come in another .NET type if they fit, null is written as an empty string, and
    /// 12 becomes the text "12" for lstring.
    /// </summary>
    public static TheoryData<string, object?, string> ProgramValues => new()
    {
        { "uint", 16000u, "803E0000" },
        { "uint", 5, "05000000" },
        { "int16", -2L, "FEFF" },
        { "int48", -1L, "FFFFFFFFFFFF" },
        { "uint64", 1UL << 63, "0000000000000080" },
        { "float2", new Vector2(1.5f, -2f), "0000C03F000000C0" },
        { "string", null, "0000" },
        { "lstring", 12, "023132" },
        { "bytes", new byte[] { 9 }, "0109" },
        { "ar", null, "" },
        { "bool", true, "01" },
    };

    [Theory]
    [MemberData(nameof(ProgramValues))]
    public void ProgramValuesAreConvertedAndReadBack(string type, object? value, string expectedHex)
    {
        using var net = new NetworkFixture();
        var codec = ProtoDef.GetRpcType(type);
        var ba = new ByteArray();
        codec.Write(ba, value);
        var bytes = ba.GetData()[..ba.Position];
        Assert.Equal(expectedHex, Convert.ToHexString(bytes));
        var again = new ByteArray();
        // The bytes don't tell which .NET type was written, such as int 5 for uint, so the value
        // read is checked by writing it again.
        codec.Write(again, codec.Read(new ByteArray(bytes)));
        Assert.Equal(expectedHex, Convert.ToHexString(again.GetData()[..again.Position]));
    }

    [Fact]
    public void ProgramStructuresAndArraysRoundTrip()
    {
        using var net = new NetworkFixture();
        var pos = new RpcStruct("Pos") { ["x"] = 7, ["y"] = 0.5, ["name"] = "n" };
        var array = new RpcArray("Pos");
        array.Add(pos);
        var ba = new ByteArray();
        ProtoDef.GetRpcType("array").Write(ba, array);
        Assert.Equal("1F000100070000000000003F01006E", Convert.ToHexString(ba.GetData()[..ba.Position]));

        // Writing and reading share Position, so it has to go back to the start.
        ba.Position = 0;
        var back = (RpcArray)ProtoDef.GetRpcType("array").Read(ba)!;
        var field = (RpcStruct)Assert.Single(back.data)!;
        Assert.Equal((7, 0.5f, "n"), ((int)field["x"]!, (float)field["y"]!, (string)field["name"]!));
    }

    [Fact]
    public void ProgramValueRefusals()
    {
        using var net = new NetworkFixture();
        var ba = new ByteArray();
        Assert.Throws<OverflowException>(() => ProtoDef.GetRpcType("uint16").Write(ba, -1));
        // Unlike uint, int48 takes a long and doesn't convert a boxed int.
        Assert.Throws<InvalidCastException>(() => ProtoDef.GetRpcType("int48").Write(ba, 5));
        // 2^47 is one above the largest int48. The script path keeps the low 48 bits instead of
        // refusing.
        Assert.Throws<OverflowException>(() => ProtoDef.GetRpcType("int48").Write(ba, 1L << 47));
        Assert.Contains("bytes size is too large65536", Assert.Throws<ArgumentException>(() => ProtoDef.GetRpcType("bytes").Write(ba, new byte[65536])).Message);
        Assert.Contains("expect bytes type but got null!", Assert.Throws<ArgumentException>(() => ProtoDef.GetRpcType("lz4").Write(ba, null)).Message);
        Assert.Contains("Try to write a null Struct", Assert.Throws<ArgumentNullException>(() => ProtoDef.GetRpcType("Pos").Write(ba, null)).Message);
        Assert.Contains(" rpcArray is null ", Assert.Throws<ArgumentNullException>(() => ProtoDef.GetRpcType("array").Write(ba, null)).Message);
        Assert.Throws<KeyNotFoundException>(() => ProtoDef.GetRpcType("array").Write(ba, new RpcArray("Nope")));
        Assert.Throws<NotImplementedException>(() => ProtoDef.GetRpcType("table").Write(ba, new object()));
        Assert.Throws<NotImplementedException>(() => ProtoDef.GetRpcType("table").Read(ba));
        // The refused calls all shared this buffer, so each must fail before its first byte is
        // written.
        Assert.Equal(0, ba.Position);
    }
}
