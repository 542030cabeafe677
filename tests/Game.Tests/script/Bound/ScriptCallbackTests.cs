/*
 * Checks that Lua functions assigned to static C# delegate fields can be called from compiled code
 * with the right arguments, results and errors. NewHost empties the slots, registers the delegate
 * bindings and exposes CallbackSlots to Lua; a script then fills a slot, the test invokes it as a
 * normal delegate, and the outcome is read from Lua globals or from the return value.
 */
using NLua;

namespace Game.Tests.Script.Bound;

/// <summary>Callback slots a script fills with its functions.</summary>
public static class CallbackSlots
{
    public static VoidStringPObjsDelegate? Event;
    public static LuaFunctionDelegate? Answer;
    public static VoidBytesDelegate? Bytes;
    public static LuaTableDelegate? Table;
    public static VoidLuaTablePObjsDelegate? TableAndList;
    public static VoidIntDelegate? Pause;

    /// <summary>
    /// The slots are static and outlast a test, so they are emptied to keep one test from calling a
    /// function that belongs to an earlier test's Lua state.
    /// </summary>
    public static void Clear()
    {
        Event = null;
        Answer = null;
        Bytes = null;
        Table = null;
        TableAndList = null;
        Pause = null;
    }
}

public sealed class ScriptCallbackTests
{
    static LuaHostFixture NewHost()
    {
        CallbackSlots.Clear();
        ScriptCallbackBindings.Register();
        // The type is registered through the fixture's callback, so scripts can already reach
        // CallbackSlots by name in the first Run.
        return new LuaHostFixture(() => LuaMgr.RegisterScriptType(typeof(CallbackSlots)));
    }

    [Fact]
    public void AnArgumentListReachesTheScriptFunctionSpreadAfterTheLeadingValues()
    {
        using var lua = NewHost();
        lua.Run("""
            CallbackSlots.Event = function(name, ...) got = name .. ':' .. select('#', ...) .. ':' .. table.concat({...}, ',') end
            CallbackSlots.TableAndList = function(t, ...) listed = t.tag .. ':' .. select('#', ...) end
            """);

        // The object list arrives as separate arguments after the name, not as one table:
        // select('#') counts 3, which gives "Tick:3:1,two,3.5".
        CallbackSlots.Event!("Tick", 1, "two", 3.5);
        using var table = lua.Env.NewTable();
        table["tag"] = "T";
        CallbackSlots.TableAndList!(table, 1, 2);

        Assert.Equal("Tick:3:1,two,3.5", lua.Value("got"));
        Assert.Equal("T:2", lua.Value("listed"));
    }

    [Fact]
    public void CallbacksWithAResultAnswerTheFirstScriptResult()
    {
        using var lua = NewHost();
        lua.Run("""
            CallbackSlots.Answer = function(a, b) return a + b, 'ignored' end
            CallbackSlots.Table = function() return { size = 2 } end
            """);

        // The script returns two values and only the first is taken. Lua's integer sum comes back
        // as a long, hence 7L.
        Assert.Equal(7L, CallbackSlots.Answer!(3, 4));
        Assert.Equal(2L, CallbackSlots.Table!()!["size"]);
    }

    [Fact]
    public void BytesReachTheScriptAsAStringAndIntegersAsIntegers()
    {
        using var lua = NewHost();
        lua.Run("""
            CallbackSlots.Bytes = function(b) kind, text = type(b), b end
            CallbackSlots.Pause = function(p) paused = math.type(p) .. p end
            """);

        CallbackSlots.Bytes!("Hi!"u8.ToArray());
        CallbackSlots.Pause!(1);

        Assert.Equal("string", lua.Value("kind"));
        Assert.Equal("Hi!", lua.Value("text"));
        // math.type tells integers from floats, so "integer1" shows that the int was not widened
        // to a float on its way into Lua.
        Assert.Equal("integer1", lua.Value("paused"));
    }

    [Fact]
    public void AScriptErrorInsideACallbackReachesTheCompiledCaller()
    {
        using var lua = NewHost();
        lua.Run("CallbackSlots.Pause = function() error('no pause') end");

        // The error is not swallowed or only logged: whoever invokes the delegate gets a
        // LuaCallException carrying the script's message and must be ready for it.
        var error = Assert.Throws<LuaCallException>(() => CallbackSlots.Pause!(0));
        Assert.Contains("no pause", error.Message, StringComparison.Ordinal);
    }
}
