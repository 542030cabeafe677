/*
 * Checks which parts of Lua and .NET a script can reach. Some tests evaluate expressions for
 * removed library names, module searchers and binary chunks; others confirm that registered types,
 * returned objects and LuaExt.SendRpc still work. Types are registered through the fixture's
 * callback before the host is created. LuaExt.SendRpc is static and shared between hosts, so the
 * test that replaces it must put it back.
 */
namespace Game.Tests.Script;

public static class ScriptVisibleProbe
{
    public static int Twice(int value) => value * 2;

    public static List<int> MakeList() => [1, 2, 3];
}

public enum ScriptVisibleKind
{
    First = 1,
    Second = 2,
}

/// <summary>
/// xunit runs the classes of one collection one after another, so these tests do not overlap with
/// others in "Engine" that touch the same static state.
/// </summary>
[Collection("Engine")]
public class LuaSandboxTests
{
    [Theory]
    [InlineData("luanet")]
    [InlineData("os.execute")]
    [InlineData("os.remove")]
    [InlineData("os.rename")]
    [InlineData("os.exit")]
    [InlineData("io")]
    [InlineData("package.loaded.io")]
    [InlineData("package.loadlib")]
    [InlineData("dofile")]
    [InlineData("loadfile")]
    [InlineData("debug")]
    [InlineData("package.loaded.debug")]
    [InlineData("package.searchers[3]")]
    public void RemovedNamesAreAbsent(string expression)
    {
        using var lua = new LuaHostFixture();
        Assert.Equal(true, lua.Value(expression + " == nil"));
    }

    [Fact]
    public void OnlyThePreloadSearcherAndTheHostsRemain()
    {
        using var lua = new LuaHostFixture();
        lua.AddModule("Plain", "return { ok = true }");
        Assert.Equal(2L, lua.Value("#package.searchers"));
        Assert.Equal(true, lua.Value("require('Plain').ok"));
        // The standard library tables that were removed cannot come back through require.
        Assert.Equal(false, lua.Value("pcall(require, 'io')"));
        Assert.Equal(false, lua.Value("pcall(require, 'debug')"));
    }

    [Fact]
    public void LoadTakesTextChunksOnly()
    {
        using var lua = new LuaHostFixture();
        // The third load passes mode 'b', under which standard Lua refuses text, yet the text
        // chunk must load and see its own environment. The last one reads pieces from a coroutine:
        // 'return ', then '7', then nothing, which ends the input and gives the chunk "return 7".
        lua.Run("""
            fn, message = load(string.dump(function() return 1 end))
            text = load('return 40 + 2')()
            withEnv = load('return value', 'chunk', 'b', { value = 'env' })()
            readerChunk = load(coroutine.wrap(function() coroutine.yield('return ') coroutine.yield('7') end))()
            """);
        Assert.Null(lua.Value("fn"));
        Assert.Contains("binary chunk", (string)lua.Value("message")!);
        Assert.Equal(42L, lua.Value("text"));
        Assert.Equal("env", lua.Value("withEnv"));
        Assert.Equal(7L, lua.Value("readerChunk"));
    }

    [Fact]
    public void RegisteredTypesAreGlobalsAndObjectHandlesStillWork()
    {
        using var lua = new LuaHostFixture(() =>
        {
            LuaMgr.RegisterScriptType(typeof(ScriptVisibleProbe));
            // The second argument sets the global's name. List<int> needs one, since its .NET name
            // is not a valid Lua identifier.
            LuaMgr.RegisterScriptType(typeof(ScriptVisibleKind), "Kind");
            LuaMgr.RegisterScriptType(typeof(List<int>), "IntList");
        });

        Assert.Equal(42L, lua.Value("ScriptVisibleProbe.Twice(21)"));
        Assert.Equal(3L, lua.Value("ScriptVisibleProbe.MakeList().Count"));
        // Indexing a .NET list from Lua keeps .NET's zero base, so [1] on 1, 2, 3 gives 2.
        Assert.Equal(2L, lua.Value("ScriptVisibleProbe.MakeList()[1]"));
        Assert.Equal(ScriptVisibleKind.Second, lua.Value("Kind.Second"));
        Assert.Equal(1L, lua.Value("(function() local list = IntList() list:Add(5) return list.Count end)()"));
        Assert.Equal(true, lua.Value("luanet == nil"));
    }

    [Fact]
    public void LuaExtHoldsTheRawRemoteCallFunction()
    {
        using var lua = new LuaHostFixture();
        Assert.Equal("function", lua.Value("type(LuaExt.SendRpc)"));
        // Whichever function is installed (the stub or the network's), a call never raises into the script.
        Assert.Equal("true", lua.Value("tostring((pcall(LuaExt.SendRpc, 1, 2)))"));
    }

    private static int _rawCalls;

    /// <summary>
    /// Has the shape of a raw Lua C function: arguments lie on the stack, and the return value says
    /// how many results were pushed. Three arguments add 3 to the counter, and the script receives
    /// 99.
    /// </summary>
    private static int CountingRpc(IntPtr luaState)
    {
        var state = KeraLua.Lua.FromIntPtr(luaState);
        _rawCalls += state.GetTop();
        state.PushInteger(99);
        return 1;
    }

    [Fact]
    public void AssignedSendRpcIsTheOneScriptsReach()
    {
        var previous = LuaExt.SendRpc;
        try
        {
            _rawCalls = 0;
            // Assigned before the host is created, so the new environment is built with this
            // function in place.
            LuaExt.SendRpc = CountingRpc;
            using var lua = new LuaHostFixture();
            Assert.Equal(99L, lua.Value("LuaExt.SendRpc('a', 'b', 'c')"));
            Assert.Equal(3, _rawCalls);
        }
        finally
        {
            // Runs even when an assertion fails, so later tests do not call the counting function.
            LuaExt.SendRpc = previous;
        }
    }
}
