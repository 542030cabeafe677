/*
 * Checks how the Lua host finds, binds and calls the entry points of the Core/LuaApp module, and
 * what happens before start-up, after a failure and after the host is destroyed. The fixture
 * supplies a host and stands in for the engine's frame, minimise and quit signals. Most scenarios
 * load a recording module that notes each call as name, argument count and first argument, and
 * Calls reads those notes back in order. A method-style call would raise the argument count by
 * one, so exact strings are compared.
 */
namespace Game.Tests.Script;

public class LuaEntryPointTests
{
    // Records every entry call with the number of arguments it got, so calls as plain functions (no self) show.
    private const string RecordingApp = """
        calls = {}
        local function record(name, ...) calls[#calls + 1] = name .. ':' .. select('#', ...) .. ':' .. tostring((...)) end
        local App = {}
        function App.StartUp(...) record('StartUp', ...) end
        function App.Update(...) record('Update', ...) end
        function App.OnExitGame(...) record('OnExitGame', ...) end
        function App.OnApplicationPause(...) record('OnApplicationPause', ...) end
        function App.OnApplicationQuit(...) record('OnApplicationQuit', ...) end
        function OnFireLuaGameEvent(...) record('Event', ...) end
        function LuaGC(...) record('LuaGC', ...) end
        return App
        """;

    /// <summary>
    /// Joins the recorded calls in Lua and splits them again here. Dropping empty entries matters
    /// when nothing was recorded: Split would otherwise return one empty item and not an empty
    /// array.
    /// </summary>
    private static string[] Calls(LuaHostFixture lua) =>
        ((string)lua.Value("table.concat(calls, '|')")!).Split('|', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Pausing is passed as the number 1 or 0, not as a boolean, and Update gets no frame time.
    /// OnFireLuaGameEvent and LuaGC are globals of the script, while the others are fields of the
    /// table the module returns.
    /// </summary>
    [Fact]
    public void StartUpRunsOnceAndEveryEntryPointIsBoundAsAPlainFunction()
    {
        using var lua = new LuaHostFixture();
        lua.AddModule("Core/LuaApp", RecordingApp);

        lua.Host.StartUpLua();
        lua.Frame(0.5f);
        lua.Minimise(true);
        lua.Minimise(false);
        lua.Quit();
        lua.Host.OnExitGame();
        lua.Host.OnFireGameEvent("EnterLogin");
        lua.Host.GC();

        Assert.Equal(
            ["StartUp:0:nil", "Update:0:nil", "OnApplicationPause:1:1", "OnApplicationPause:1:0", "OnApplicationQuit:0:nil",
             "OnExitGame:0:nil", "Event:1:EnterLogin", "LuaGC:0:nil"],
            Calls(lua));
        Assert.Equal(["InitLuaApp start", "InitLuaApp end"], lua.Logs.Messages(Engine.LogType.Log));
    }

    /// <summary>
    /// The entry functions are bound during StartUpLua, so an event or GC call made earlier has
    /// nothing to go to and is not replayed afterwards.
    /// </summary>
    [Fact]
    public void EventsBeforeStartUpAreDroppedNotQueued()
    {
        using var lua = new LuaHostFixture();
        lua.AddModule("Core/LuaApp", RecordingApp);
        lua.Host.OnFireGameEvent("EnterLogin");
        lua.Host.GC();

        lua.Host.StartUpLua();

        Assert.Equal(["StartUp:0:nil"], Calls(lua));
    }

    /// <summary>
    /// The module returns an empty table and defines no global handlers. Each call below must
    /// simply return; the flag proves that the module itself was loaded.
    /// </summary>
    [Fact]
    public void MissingEntryFunctionsAreSkipped()
    {
        using var lua = new LuaHostFixture();
        lua.AddModule("Core/LuaApp", "started = true return {}");
        lua.Host.StartUpLua();

        lua.Frame(1f);
        lua.Minimise(true);
        lua.Quit();
        lua.Host.OnExitGame();
        lua.Host.OnFireGameEvent("EnterMain", 1, 2);
        lua.Host.GC();

        Assert.Equal(true, lua.Value("started"));
    }

    [Fact]
    public void FailingStartUpBindsNothingAndReachesTheCaller()
    {
        using var lua = new LuaHostFixture();
        // The search text must match the StartUp line of RecordingApp exactly. If that line is
        // edited, Replace changes nothing, start-up succeeds and the Throws below fails.
        lua.AddModule("Core/LuaApp", RecordingApp.Replace("function App.StartUp(...) record('StartUp', ...) end",
            "function App.StartUp() error('start failed') end"));

        var error = Assert.Throws<LuaCallException>(() => lua.Host.StartUpLua());
        Assert.Contains("start failed", error.Message);

        // The module's other functions exist, but none may be bound after StartUp failed, so
        // neither the frame nor the event leaves a record.
        lua.Frame(1f);
        lua.Host.OnFireGameEvent("EnterLogin");
        Assert.Empty(Calls(lua));
    }

    /// <summary>
    /// Runs the module from the content scripts in place of the recording one. Handlers of one
    /// event run in the order they were added, and an event without handlers is ignored.
    /// </summary>
    [Fact]
    public void TheShippedEntryModuleDispatchesEventsToTheirHandlers()
    {
        using var lua = new LuaHostFixture();
        lua.AddContentScripts();
        lua.Host.StartUpLua();
        // onKill is kept in a local because removal needs the same function value that was added.
        // It is taken out while BattleStart is being handled, so the second KillEnemyCounter
        // reaches only the other handler.
        lua.Run("""
            local App = require 'Core/LuaApp'
            got = {}
            local function onKill(kills) got[#got + 1] = 'kill ' .. kills end
            App.AddEventHandler('KillEnemyCounter', onKill)
            App.AddEventHandler('KillEnemyCounter', function(kills) got[#got + 1] = 'second ' .. kills end)
            App.AddEventHandler('BattleStart', function(stage) got[#got + 1] = 'stage ' .. stage; App.RemoveEventHandler('KillEnemyCounter', onKill) end)
            """);

        lua.Host.OnFireGameEvent("KillEnemyCounter", 3);
        lua.Host.OnFireGameEvent("BattleStart", 101);
        lua.Host.OnFireGameEvent("KillEnemyCounter", 4);
        lua.Host.OnFireGameEvent("NobodyListens", 1);

        Assert.Equal("kill 3,second 3,stage 101,second 4", lua.Value("table.concat(got, ',')"));
    }

    /// <summary>
    /// Create answers false while a host exists. The same environment and the surviving marker show
    /// that the first host was neither replaced nor reset.
    /// </summary>
    [Fact]
    public void ASecondCreateLeavesTheFirstHostUntouched()
    {
        using var lua = new LuaHostFixture();
        lua.Run("marker = 'first'");
        var env = lua.Env;

        Assert.False(LuaMgr.Create());

        Assert.Same(env, LuaMgr.Instance!.Env);
        Assert.Equal("first", lua.Value("marker"));
    }

    [Fact]
    public void DestroyReleasesTheEnvironmentAndLaterCallsDoNothing()
    {
        using var lua = new LuaHostFixture();
        lua.AddModule("Core/LuaApp", RecordingApp);
        // The host and its environment are kept in locals so that both can still be inspected
        // after LuaMgr.Instance has become null.
        var host = lua.Host;
        host.StartUpLua();
        var env = host.Env!;

        Engine.Object.Destroy(host.SceneObject);

        Assert.True(env.IsDisposed);
        Assert.Null(host.Env);
        Assert.Null(LuaMgr.Instance);
        // A frame, an event, a GC call and a quit on the destroyed host must all pass without an
        // exception.
        lua.Frame(5f);
        host.OnFireGameEvent("EnterLogin");
        host.GC();
        lua.Quit();
        // Succeeds only because destroying the host cleared the single instance; the test above
        // shows Create refusing while one is alive.
        Assert.True(LuaMgr.Create());
    }
}
