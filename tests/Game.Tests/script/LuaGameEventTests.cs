/*
 * Covers how values cross between C# and Lua: event arguments going into the script's handler, and
 * vector tables coming back out. The event tests start a host whose handler writes a description
 * of what it received into the global last, with the event name, the argument count and then each
 * value with its Lua type. Each test fires an event and compares that string, so a change of type
 * shows even when the number looks the same. Two event names make the handler fail on purpose,
 * once in Lua and once inside a .NET method.
 */
using System.Numerics;

namespace Game.Tests.Script;

public class LuaGameEventTests
{
    // The handler describes every value it got: its Lua type (math type for numbers) and its value.
    private const string DescribingApp = """
        local function describe(v)
          local t = type(v)
          if t == 'number' then return math.type(v) .. '=' .. string.format('%.17g', v) end
          if t == 'table' then
            if v.x ~= nil then return 'vector=' .. v.x .. ',' .. v.y .. ',' .. v.z end
            return 'table=' .. tostring(v.tag)
          end
          if t == 'string' then
            local bytes = {}
            for i = 1, #v do bytes[i] = v:byte(i) end
            return 'string=' .. table.concat(bytes, ' ')
          end
          if t == 'userdata' then return 'handle=' .. tostring(v.Count) end
          return t .. '=' .. tostring(v)
        end
        function OnFireLuaGameEvent(name, ...)
          if name == 'Boom' then error('handler failed') end
          if name == 'CallNet' then (...):Fail() end
          local parts = { name, tostring(select('#', ...)) }
          for i = 1, select('#', ...) do parts[#parts + 1] = describe((select(i, ...))) end
          last = table.concat(parts, '|')
        end
        return {}
        """;

    /// <summary>
    /// StartUpLua has to run before any event is fired, since it is what binds OnFireLuaGameEvent.
    /// </summary>
    private static LuaHostFixture StartedHost()
    {
        var lua = new LuaHostFixture();
        lua.AddModule("Core/LuaApp", DescribingApp);
        lua.Host.StartUpLua();
        return lua;
    }

    /// <summary>
    /// Integers of any width arrive as Lua integers, including 1 &lt;&lt; 40, which needs more than
    /// 32 bits. A float is widened to double, so 0.1f shows its float error at 17 digits while 0.1
    /// does not. Strings arrive as UTF-8, where é takes the two bytes 195 169, byte arrays arrive
    /// as Lua strings with zero bytes kept, and a list stays a .NET object whose Count the script
    /// can read.
    /// </summary>
    public static TheoryData<object?, string> ValueKinds => new()
    {
        { 7, "integer=7" },
        { 1L << 40, "integer=1099511627776" },
        { (short)-3, "integer=-3" },
        { 2.5f, "float=2.5" },
        { 0.1f, "float=0.10000000149011612" },
        { 0.1, "float=0.10000000000000001" },
        { true, "boolean=true" },
        { false, "boolean=false" },
        { "héllo", "string=104 195 169 108 108 111" },
        { null, "nil=nil" },
        { new Vector3(1, -2.5f, 3), "vector=1.0,-2.5,3.0" },
        { new byte[] { 0, 1, 255 }, "string=0 1 255" },
        { new List<int> { 4, 5 }, "handle=2" },
    };

    [Theory]
    [MemberData(nameof(ValueKinds))]
    public void EachValueKindArrivesAsItsLuaValue(object? value, string expected)
    {
        using var lua = StartedHost();
        // The parameter's static type is object, so even null or a byte array is wrapped as one
        // argument and the count is 1.
        lua.Host.OnFireGameEvent("Probe", value);
        Assert.Equal("Probe|1|" + expected, lua.Value("last"));
    }

    /// <summary>
    /// A Lua table is passed by itself and not as a .NET object handle, so the script can read its
    /// tag field directly.
    /// </summary>
    [Fact]
    public void LuaTablesArriveAsThemselves()
    {
        using var lua = StartedHost();
        var table = lua.Env.NewTable();
        table["tag"] = "mine";
        lua.Host.OnFireGameEvent("SelectSkillBD", 3, table);
        Assert.Equal("SelectSkillBD|2|integer=3|table=mine", lua.Value("last"));
    }

    [Fact]
    public void NoArgumentsGiveTheNameAloneAndANullKeepsItsPlace()
    {
        using var lua = StartedHost();
        lua.Host.OnFireGameEvent("EnterLogin");
        Assert.Equal("EnterLogin|0", lua.Value("last"));
        // A bare null literal is taken as the argument array itself, so the handler gets no
        // arguments. Next to another argument, as in the call below, null is an element of the
        // array and arrives as nil in its place.
        lua.Host.OnFireGameEvent("ExitLogin", null);
        Assert.Equal("ExitLogin|0", lua.Value("last"));
        lua.Host.OnFireGameEvent("SelectSkillBD", 4, null);
        Assert.Equal("SelectSkillBD|2|integer=4|nil=nil", lua.Value("last"));
        lua.Host.OnFireGameEvent("BattleOver", true, 61, 1, 5, 4);
        Assert.Equal("BattleOver|5|boolean=true|integer=61|integer=1|integer=5|integer=4", lua.Value("last"));
    }

    [Fact]
    public void AFailingHandlerStopsTheSenderWithTheTracebackAndTheNextEventStillArrives()
    {
        using var lua = StartedHost();
        // The stack height is compared after the failure, because values left behind by each
        // failed call would pile up on the Lua stack.
        int top = lua.Env.State.GetTop();

        var error = Assert.Throws<LuaCallException>(() => lua.Host.OnFireGameEvent("Boom", 1));

        Assert.Contains("handler failed", error.Message);
        Assert.Contains("stack traceback", error.Message);
        // The traceback names the script's path, so an error can be traced to its module.
        Assert.Contains("LuaScripts/Core/LuaApp", error.Message);
        Assert.Equal(top, lua.Env.State.GetTop());
        lua.Host.OnFireGameEvent("After", 2);
        Assert.Equal("After|1|integer=2", lua.Value("last"));
    }

    /// <summary>
    /// Passed to the handler as an event argument; the script calls Fail on it, which puts a .NET
    /// exception inside a running Lua call.
    /// </summary>
    public sealed class Thrower
    {
        public void Fail() => throw new InvalidOperationException("net failure");
    }

    [Fact]
    public void ANetExceptionInsideAScriptCallKeepsItsCause()
    {
        using var lua = StartedHost();
        var error = Assert.Throws<LuaCallException>(() => lua.Host.OnFireGameEvent("CallNet", new Thrower()));
        Assert.Contains("stack traceback", error.Message);
        // Walks down the inner exceptions because the original may lie under more than one
        // wrapper. If it is not found, cause ends as null and the comparison fails.
        var cause = error.InnerException;
        while (cause is not null and not InvalidOperationException) cause = cause.InnerException;
        Assert.Equal("net failure", cause?.Message);
    }
}

/// <summary>
/// Reads vectors from tables with x, y and z fields, the opposite direction to the event tests.
/// </summary>
public class LuaVectorTests
{
    [Fact]
    public void VectorTablesFromScriptsReadBackAsVectors()
    {
        using var lua = new LuaHostFixture();
        // DoString returns an array of results, and the table is the first. The y value is a Lua
        // integer and must convert just as the floats do.
        var table = (NLua.LuaTable)lua.Env.Lua.DoString("return { x = 1.5, y = -2, z = 3 }")[0]!;
        Assert.Equal(new Vector3(1.5f, -2f, 3f), LuaValues.ToVector3(table));

        // A component that is not a number, like x here, or is absent, like y, counts as 0 and
        // does not spoil the others. A null table gives the zero vector.
        var partial = (NLua.LuaTable)lua.Env.Lua.DoString("return { x = 'a', z = 4 }")[0]!;
        Assert.Equal(new Vector3(0f, 0f, 4f), LuaValues.ToVector3(partial));
        Assert.Equal(Vector3.Zero, LuaValues.ToVector3(null));
    }
}
