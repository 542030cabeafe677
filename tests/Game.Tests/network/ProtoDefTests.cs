/*
 * Checks how ProtoDef turns the script tables defs, types and entities into lookups by id and by
 * name, and what remains when a parse fails. The parser tests build a NetworkFixture, mostly with
 * its own parse turned off, pass a schema through and read ProtoDef's static tables. A parse
 * replaces the methods of the one before, and the heartbeat is looked up once methods, types,
 * entities and digi are in place. The last test covers RpcStruct and RpcArray alone, with no
 * script host.
 */
using RPC;

namespace Game.Tests.Network;

/// <summary>
/// ProtoDef and Channel hold static state; xUnit runs the tests of one collection one after
/// another, so they don't replace each other's schema midway.
/// </summary>
[Collection("Engine")]
public class ProtoDefTests
{
    [Fact]
    public void ASchemaRegistersMethodsTypesEntitiesAndTheHeartbeat()
    {
        // The fixture's own parse would use digi 0, so it is turned off and the schema is parsed
        // once, with 4.
        using var net = new NetworkFixture(parseSchema: false);
        net.ParseSchema(NetworkFixture.Schema, digi: 4);

        var echo = ProtoDef.GetMethod(5)!;
        Assert.Equal(("Player", "game", "echo", false, false), (echo.cname, echo.server, echo.name, echo.isStatic, echo.hasRet));
        Assert.Equal(new[] { ("int", "a"), ("string", "b") }, echo.args.Select(a => (a.type, a.name)));
        var notice = ProtoDef.GetMethod(6)!;
        Assert.True(notice.isStatic);
        Assert.True(notice.hasRet);
        Assert.Equal("r", Assert.Single(notice.rets).name);
        Assert.Empty(ProtoDef.GetMethod(7)!.args);
        // Lookups miss in different ways: an unknown id gives null here, an unknown entity name
        // gives 0 below, and GetMethodFid throws KeyNotFoundException.
        Assert.Null(ProtoDef.GetMethod(99));

        Assert.Equal(5u, ProtoDef.GetMethodFid("Player", "game", "echo"));
        Assert.Equal("Player.game.echo", ProtoDef.MethodFullname(echo));
        Assert.Equal(1u, Channel.HeartbeatFid);
        Assert.Equal(4, ProtoDef.Digi);
        Assert.Equal(100, ProtoDef.getTypeId("Player"));
        Assert.Equal(0, ProtoDef.getTypeId("Nobody"));

        Assert.Equal("Pos", ProtoDef.RpctypeIndex[31].name);
        Assert.Equal(new[] { "x", "y", "name" }, ProtoDef.RpctypeNameMap["Pos"].args!.Select(a => a.name));
        Assert.IsType<TypeStruct>(ProtoDef.GetRpcType("Pos"));
        // Index 30 is not above the structure base: no codec of its own.
        Assert.Equal("rpctype Edge is not exist", Assert.Throws<KeyNotFoundException>(() => ProtoDef.GetRpcType("Edge")).Message);
        // The carriage return is dropped from the type name before the lookup.
        Assert.IsType<TypeInt32>(ProtoDef.GetRpcType("int\r"));
    }

    /// <summary>
    /// The second row holds a backslash and an r, which the Lua string literal turns into a
    /// carriage return when the schema runs.
    /// </summary>
    [Theory]
    [InlineData("int", typeof(TypeInt32))]
    [InlineData("int\\r", typeof(TypeInt32))]
    [InlineData("Pos", typeof(TypeStruct))]
    [InlineData("array", typeof(TypeArray))]
    public void EachArgumentAndFieldCarriesTheCodecOfItsType(string type, Type codec)
    {
        using var net = new NetworkFixture(parseSchema: false);
        net.ParseSchema(NetworkFixture.Schema.Replace("{ t = 'int', n = 'a' }", "{ t = '" + type + "', n = 'a' }"));

        Assert.IsType(codec, ProtoDef.GetMethod(5)!.args[0].Codec);
        Assert.IsType<TypeFloat>(ProtoDef.RpctypeNameMap["Pos"].args![1].Codec);
        Assert.IsType<TypeInt32>(ProtoDef.RpctypeIndex[3].Codec);
    }

    [Fact]
    public void AnArgumentOfAnUnknownTypeFailsWhenUsedAndDroppedStructuresFailAfterwards()
    {
        using var net = new NetworkFixture(parseSchema: false);
        net.ParseSchema(NetworkFixture.Schema.Replace("{ t = 'int', n = 'a' }", "{ t = 'Nope', n = 'a' }"));
        var echo = ProtoDef.GetMethod(5)!;
        var move = ProtoDef.GetMethod(8)!;

        // The parse accepted the unknown type; the name is resolved when Codec is read, and fails
        // only then.
        Assert.Equal("rpctype Nope is not exist", Assert.Throws<KeyNotFoundException>(() => echo.args[0].Codec).Message);
        Assert.IsType<TypeStruct>(move.args[0].Codec);
        // initTypeBase drops the structure codecs but keeps wire types such as array. The same
        // argument of move gave a TypeStruct just before, so an argument doesn't hold on to a
        // codec it has already returned.
        ProtoDef.initTypeBase();
        Assert.Equal("rpctype Pos is not exist", Assert.Throws<KeyNotFoundException>(() => move.args[0].Codec).Message);
        Assert.Equal("rpctype Pos is not exist", Assert.Throws<KeyNotFoundException>(() => ProtoDef.RpctypeNameMap["Pos"].Codec).Message);
        Assert.IsType<TypeArray>(move.args[1].Codec);
    }

    [Fact]
    public void TheScriptsParseThroughTheManagerAndSeeItsErrors()
    {
        using var net = new NetworkFixture(parseSchema: false);
        net.Run(NetworkFixture.Schema);
        net.Run("RpcChannelMgr.Instance:ParseRpcDef(defs, types, entities, 3)");
        Assert.Equal(3, ProtoDef.Digi);
        Assert.Equal(8u, ProtoDef.GetMethodFid("Player", "game", "move"));

        // Repeating defs[1] gives id 1 twice. pcall hands the script a .NET exception whose
        // InnerException is the parser's own error.
        net.Run("ok, err = pcall(function() RpcChannelMgr.Instance:ParseRpcDef({ defs[1], defs[1] }, {}, {}, 0) end)");
        Assert.Equal(false, net.Value("ok"));
        Assert.Equal("duplicate function[1] found when parse rpc function definition!", net.Value("err.InnerException.Message"));
    }

    [Fact]
    public void TwoMethodsWithOneIdFail()
    {
        using var net = new NetworkFixture(parseSchema: false);
        var error = Assert.Throws<InvalidOperationException>(() => net.ParseSchema("""
            defs = { { id = 9, class = 'A', server = 's', name = 'x' }, { id = 9, class = 'A', server = 's', name = 'y' } }
            """));
        Assert.Equal("duplicate function[9] found when parse rpc function definition!", error.Message);
    }

    [Fact]
    public void TwoMethodsWithOneFullNameFailAndTheSecondIsFoundByIdOnly()
    {
        using var net = new NetworkFixture(parseSchema: false);
        var error = Assert.Throws<InvalidOperationException>(() => net.ParseSchema("""
            defs = { { id = 9, class = 'A', server = 's', name = 'x' }, { id = 10, class = 'A', server = 's', name = 'x' } }
            """));
        Assert.Equal("method conflict,A.s.x", error.Message);
        // Method 10 is entered by id before the clash of names is found, so it stays reachable by
        // id while A.s.x still leads to 9.
        Assert.Equal(9u, ProtoDef.GetMethodFid("A", "s", "x"));
        Assert.Equal("x", ProtoDef.GetMethod(10)!.name);
    }

    [Fact]
    public void ASchemaWithoutTheHeartbeatRegistersEverythingThenFailsAndKeepsTheOldHeartbeat()
    {
        using var net = new NetworkFixture();
        Assert.Equal(1u, Channel.HeartbeatFid);
        var error = Assert.Throws<KeyNotFoundException>(() => net.ParseSchema("""
            defs = { { id = 40, class = 'A', server = 's', name = 'x' } }
            types = { Big = { _index = 50, _desc = { { 'int', 'v' } } } }
            entities = { [3] = 'Thing' }
            """, digi: 2));
        Assert.Equal("GetMethodFid,method not found,key=Gateway.server.heartBeat", error.Message);
        Assert.Equal(1u, Channel.HeartbeatFid);
        Assert.NotNull(ProtoDef.GetMethod(40));
        Assert.Null(ProtoDef.GetMethod(5));
        Assert.IsType<TypeStruct>(ProtoDef.GetRpcType("Big"));
        Assert.Equal(3, ProtoDef.getTypeId("Thing"));
        Assert.Equal(2, ProtoDef.Digi);
    }

    [Fact]
    public void AStructureNamedLikeAWireTypeOrARepeatedIndexFails()
    {
        using var net = new NetworkFixture(parseSchema: false);
        // With no defs set, a parse that got as far as the heartbeat would throw
        // KeyNotFoundException; ArgumentException shows that the types are refused earlier.
        Assert.Throws<ArgumentException>(() => net.ParseSchema("types = { string = { _index = 40, _desc = {} } }"));
        Assert.Throws<ArgumentException>(() => net.ParseSchema("types = { A = { _index = 40 }, B = { _index = 40 } }"));
    }

    [Fact]
    public void ProgramStructuresDropCarriageReturnsAndDumpInOrder()
    {
        var s = new RpcStruct("Pos");
        s["x\r"] = 3;
        s["name"] = null;
        s["y"] = 1.5f;
        Assert.Equal(3, s["x"]);
        Assert.Null(s["missing"]);
        // A stored null reads like a missing key but is still dumped, with nothing after its
        // "value:". Entries follow each other without a separator.
        Assert.Equal("key:x value:3key:name value:key:y value:1.5", s.dump());

        var array = new RpcArray("int");
        array.Add(1);
        array.Add(2);
        Assert.Equal(2, array.getLength());
    }
}
