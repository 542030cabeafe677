using NLua;

namespace Game.Tests.Core.Timers;

/// <summary>A script function that answers a fixed first result and counts its calls.</summary>
internal sealed class ScriptFunctionStandIn(object? result) : IScriptFunction
{
    public int Calls { get; private set; }

    /// <summary>
    /// Both entry points count, so Calls is right whichever of them the timer uses.
    /// </summary>
    public void Call(params object?[] args) => Calls++;

    public object? Invoke(params object?[] args)
    {
        Calls++;
        return result;
    }

    public void Dispose()
    {
    }
}

public sealed class ScaledTimeTaskMgrTests
{
    /// <summary>
    /// Only a boolean false stops the task after its first run. Null and a string count as "go on",
    /// giving one call in each of the four frames.
    /// </summary>
    public static TheoryData<object?, int> Results => new()
    {
        { false, 1 },
        { true, 4 },
        { null, 4 },
        { "not a boolean", 4 },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void AScriptFunctionAnsweringFalseEndsItsTask(object? result, int expectedCalls)
    {
        using var battle = new BattleClockFixture();
        var timer = battle.Attach<ScaledTimeTaskMgr>();
        var function = new ScriptFunctionStandIn(result);

        timer.AddTimeTask(0, 100, function);
        // Each frame adds 125 ms, more than the 100 ms interval, so a live task runs once per
        // frame.
        battle.Steps(4, 0.125f);

        Assert.Equal(expectedCalls, function.Calls);
    }

    [Fact]
    public void TheCallbackAndTheScriptFunctionOfATaskBothRun()
    {
        using var battle = new BattleClockFixture();
        var timer = battle.Attach<ScaledTimeTaskMgr>();
        var function = new ScriptFunctionStandIn(null);
        int actions = 0;
        var task = timer.GetTimeTask(new ScaledTimeTaskMgr.TimeTask(), 0, 0, () => actions++);
        task.LuaFunc = function;

        // Called directly, without a frame, so the counts below come from this one call.
        task.DoAction();

        Assert.Equal(1, actions);
        Assert.Equal(1, function.Calls);
        Assert.Equal(1u, task.TaskId);
    }

    [Fact]
    public void ALuaFunctionReturningFalseStopsItsRepeatingTask()
    {
        using var lua = new Script.LuaHostFixture();
        // The game loop is static. It is reset here before a new one is created on the Lua host,
        // and again in the finally block, so nothing leaks into other tests.
        GameLoop.ResetForTests();
        try
        {
            Assert.True(GameLoop.Create());
            var timer = new ScaledTimeTaskMgr();
            GameLoop.GetGameTree()!.AddChild(timer);
            lua.Engine.Step(0f);
            // The function answers true on runs 1 and 2 and false on run 3. Six frames follow, so
            // the count stays at 3 only if the false was obeyed. Lua integers arrive as long,
            // hence 3L.
            var chunk = (LuaFunction)lua.Env.Lua.DoString("return function() runs = (runs or 0) + 1 return runs < 3 end")[0]!;
            using var function = LuaScriptFunction.From(lua.Env, chunk)!;

            timer.AddTimeTask(0, 100, function);
            lua.Engine.StepFrames(6, 0.125f);

            Assert.Equal(3L, lua.Value("runs"));
        }
        finally
        {
            GameLoop.ResetForTests();
            ScaledTimeTaskMgr.SetForTests(null);
        }
    }
}
