/*
 * Checks the handle that lets .NET code keep and call a Lua function. Each test makes a function
 * with DoString and wraps it with LuaScriptFunction.From. Calls work until the handle or its
 * environment is disposed, after which they do nothing.
 */
using NLua;

namespace Game.Tests.Script;

public class LuaScriptFunctionTests
{
    [Fact]
    public void AWrappedFunctionIsCalledWithSpreadArgumentsUntilDisposed()
    {
        using var lua = new LuaHostFixture();
        var function = (LuaFunction)lua.Env.Lua.DoString("return function(...) calls = (calls or 0) + 1 got = table.concat({...}, ',') end")[0]!;
        IScriptFunction handle = LuaScriptFunction.From(lua.Env, function)!;

        handle.Call(1, "two", 3.5);
        // The joined text also shows that the int arrives as a Lua integer; a float would print as
        // "1.0".
        Assert.Equal("1,two,3.5", lua.Value("got"));

        handle.Dispose();
        handle.Call(4);
        Assert.Equal(1L, lua.Value("calls"));
    }

    [Fact]
    public void InvokeAnswersTheFirstResult()
    {
        using var lua = new LuaHostFixture();
        var function = (LuaFunction)lua.Env.Lua.DoString("return function(a, b) return a + b, 'ignored' end")[0]!;
        using var handle = LuaScriptFunction.From(lua.Env, function)!;
        Assert.Equal(5L, handle.Invoke(2, 3));
    }

    [Fact]
    public void HandlesOutlivingTheEnvironmentAreSkipped()
    {
        // No using here, because disposing the host while the handle still exists is the step
        // under test.
        var lua = new LuaHostFixture();
        var function = (LuaFunction)lua.Env.Lua.DoString("return function() end")[0]!;
        var handle = LuaScriptFunction.From(lua.Env, function)!;
        lua.Dispose();

        Assert.False(handle.IsAlive);
        handle.Call();
        Assert.Null(handle.Invoke());
        handle.Dispose();
    }
}
