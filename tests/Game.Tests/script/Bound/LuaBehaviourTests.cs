/*
 * Checks how LuaBehaviour ties a scene object's lifecycle to an instance made by a Lua class
 * module. NewHost sets up Lua with empty globals, AddModule supplies the class, and Spawn
 * instantiates an object carrying the component, which creates the Lua instance on activation. The
 * journal class writes each hook call into a Lua table, and Journal reads that table back so that
 * tests can compare the exact order. The remaining tests cover classes that fail to load or to
 * make an instance, and hooks that raise errors.
 */
using Engine;

namespace Game.Tests.Script.Bound;

public sealed class LuaBehaviourTests
{
    /// <summary>
    /// Each hook writes self.name, so an entry starting with "panel" proves that the instance was
    /// passed as self. OnUpdate only counts, which keeps the journal the same however many frames
    /// run.
    /// </summary>
    const string JournalClass = """
        local Panel = {}
        Panel.__index = Panel
        function Panel.create() return setmetatable({ name = 'panel' }, Panel) end
        function Panel:OnAwake(transform) journal[#journal + 1] = self.name .. '.OnAwake:' .. transform.SceneObject.Name end
        function Panel:OnEnable() journal[#journal + 1] = self.name .. '.OnEnable' end
        function Panel:OnStart() journal[#journal + 1] = self.name .. '.OnStart' end
        function Panel:OnUpdate() updates = updates + 1 end
        function Panel:OnDisable() journal[#journal + 1] = self.name .. '.OnDisable' end
        function Panel:OnDestroy() journal[#journal + 1] = self.name .. '.OnDestroy' end
        function Panel:SetData(...)
          local parts = { tostring(self == nil and 'nil' or self.name), select('#', ...) }
          for i = 1, select('#', ...) do parts[#parts + 1] = tostring((select(i, ...))) end
          journal[#journal + 1] = 'SetData:' .. table.concat(parts, ',')
        end
        return Panel
        """;

    /// <summary>
    /// The component type must be registered before Spawn, since the document names it only as the
    /// text "LuaBehaviour". The globals must exist before a hook runs, because the hooks append to
    /// journal and add to updates.
    /// </summary>
    static LuaHostFixture NewHost()
    {
        ComponentRegistry.Register<LuaBehaviour>();
        var lua = new LuaHostFixture();
        lua.Run("journal = {} updates = 0");
        return lua;
    }

    /// <summary>
    /// Builds the object from JSON so that luaClassFile and strParam are already filled in when the
    /// component wakes. With active set to false, waking is put off until the test calls
    /// SetActive(true).
    /// </summary>
    static SceneObject Spawn(string luaClassFile, bool active = true) =>
        Engine.Object.Instantiate(Document.Parse(
            "{ \"objects\": [ { \"name\": \"PanelRoot\", \"active\": " + (active ? "true" : "false") +
            ", \"components\": [ { \"type\": \"LuaBehaviour\", \"fields\": { \"luaClassFile\": \"" + luaClassFile +
            "\", \"strParam\": \"p\" } } ] } ] }", "Panel"))!;

    static List<string> Journal(LuaHostFixture lua)
    {
        var list = new List<string>();
        // Lua arrays start at 1, and the first index that holds no string ends the loop.
        for (long i = 1; lua.Value("journal[" + i + "]") is string entry; i++) list.Add(entry);
        return list;
    }

    [Fact]
    public void TheObjectsLifecycleReachesTheInstanceHooksWithTheInstanceAsSelf()
    {
        using var lua = NewHost();
        lua.AddModule("UI/Panel", JournalClass);
        var go = Spawn("UI/Panel");
        var behaviour = go.GetComponent<LuaBehaviour>()!;

        Assert.True(behaviour.IsInited());
        Assert.Equal("panel", behaviour.GetLuaObject()!["name"]);
        // OnAwake and OnEnable have run by the time Spawn returns, while OnStart waits for the
        // first step. Instantiate adds "(Clone)" to the object's name.
        Assert.Equal(["panel.OnAwake:PanelRoot(Clone)", "panel.OnEnable"], Journal(lua));

        lua.Engine.Step(0.1f);
        lua.Engine.Step(0.1f);
        go.SetActive(false);
        go.SetActive(true);
        Engine.Object.Destroy(go);

        // Two steps give a single OnStart, and switching the object off and on adds OnDisable and
        // OnEnable but no second OnStart. Destroying an active object disables it first and then
        // calls OnDestroy.
        Assert.Equal(["panel.OnAwake:PanelRoot(Clone)", "panel.OnEnable", "panel.OnStart", "panel.OnDisable", "panel.OnEnable", "panel.OnDisable", "panel.OnDestroy"], Journal(lua));
        Assert.Equal(2L, lua.Value("updates"));
        // Once its object is destroyed, the component refuses to make a new instance.
        Assert.False(behaviour.Init());
    }

    [Fact]
    public void AnInactiveObjectMakesItsInstanceOnFirstActivation()
    {
        using var lua = NewHost();
        lua.AddModule("UI/Panel", JournalClass);
        var go = Spawn("UI/Panel", active: false);
        var behaviour = go.GetComponent<LuaBehaviour>()!;

        // The component is present on the inactive object, but its class has not been used yet, so
        // there is no instance to hand out.
        Assert.False(behaviour.IsInited());
        Assert.Null(behaviour.GetLuaObject());
        go.SetActive(true);

        Assert.True(behaviour.IsInited());
        Assert.Equal("p", behaviour.strParam);
        Assert.Equal(["panel.OnAwake:PanelRoot(Clone)", "panel.OnEnable"], Journal(lua));
    }

    [Fact]
    public void SetDataPassesTheInstanceThenEveryArgument()
    {
        using var lua = NewHost();
        lua.AddModule("UI/Panel", JournalClass);
        var behaviour = Spawn("UI/Panel").GetComponent<LuaBehaviour>()!;
        // Drops the entries written during Spawn, so only the SetData calls are left to compare.
        lua.Run("journal = {}");

        behaviour.SetData();
        behaviour.SetData(1, "two", null, 4.5);

        // The number after the name is the argument count without self. The second call gives 4
        // because the null in the middle is passed on as nil and counted, not dropped.
        Assert.Equal(["SetData:panel,0", "SetData:panel,4,1,two,nil,4.5"], Journal(lua));
    }

    [Fact]
    public void AClassWithOnlySomeHooksRunsWithoutTheOthers()
    {
        using var lua = NewHost();
        // The instance is an empty table, so every hook and SetData is missing; each must be
        // skipped without logging an error.
        lua.AddModule("UI/Bare", "return { create = function() return { } end }");
        var go = Spawn("UI/Bare");

        lua.Engine.Step(0.1f);
        go.GetComponent<LuaBehaviour>()!.SetData(1);
        Engine.Object.Destroy(go);

        Assert.DoesNotContain(lua.Logs.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Theory]
    [InlineData("", null, "LuaBehaviour Init error, luaClassname is empty")]
    [InlineData("UI/Missing", null, "LuaBehaviour Init, lua class is nil, luaClassFile:UI/Missing")]
    [InlineData("UI/Nil", "return nil", "LuaBehaviour Init, lua class is nil, luaClassFile:UI/Nil")]
    [InlineData("UI/NoCreate", "return { }", "LuaBehaviour Init, Create function is nil, luaClassFile:UI/NoCreate")]
    [InlineData("UI/Nothing", "return { create = function() end }", "LuaBehaviour call Create function error, return is nil 1, luaClassFile:UI/Nothing")]
    [InlineData("UI/NilFirst", "return { create = function() return nil end }", "LuaBehaviour call Create function error, return is nil 2, luaClassFile:UI/NilFirst")]
    [InlineData("UI/Number", "return { create = function() return 3 end }", "LuaBehaviour call Create function error, return is nil 2, luaClassFile:UI/Number")]
    public void AClassThatCannotMakeAnInstanceIsAnErrorAndLeavesTheComponentIdle(string file, string? module, string message)
    {
        using var lua = NewHost();
        // A null module means that nothing is registered under that name, which covers a file that
        // cannot be found, as opposed to one that returns nil.
        if (module is not null) lua.AddModule(file, module);
        var go = Spawn(file);
        var behaviour = go.GetComponent<LuaBehaviour>()!;

        // A step, a SetData call and the destruction all follow the failed start, to show that a
        // component without an instance ignores them.
        lua.Engine.Step(0.1f);
        behaviour.SetData(1);
        Engine.Object.Destroy(go);

        Assert.False(behaviour.IsInited());
        Assert.Null(behaviour.GetLuaObject());
        // Exactly one error for the whole life of the object. In the messages, "nil 1" stands for
        // a create function that returns no value at all, and "nil 2" for a first value that is
        // not a table, such as nil or 3.
        Assert.Equal([message], lua.Logs.Messages(LogType.Error));
        Assert.Empty(lua.Logs.Messages(LogType.Exception));
    }

    // A class module that does not compile or raises while loading: its own error, with chunk and line, is the log's error.
    [Theory]
    [InlineData("UI/Broken", "return { create = function() return {", "LuaScripts/UI/Broken:1: unexpected symbol")]
    [InlineData("UI/Raising", "local x = 1\nerror('no class today')", "LuaScripts/UI/Raising:2: no class today")]
    public void A_class_that_fails_to_load_logs_the_script_error(string file, string module, string expected)
    {
        using var lua = NewHost();
        lua.AddModule(file, module);
        var behaviour = Spawn(file).GetComponent<LuaBehaviour>()!;

        Assert.False(behaviour.IsInited());
        var error = Assert.Single(lua.Logs.Messages(LogType.Error));
        Assert.True(error.Contains(expected), error);
        Assert.DoesNotContain("lua class is nil", error);
    }

    [Fact]
    public void AFailedInitCanBeTriedAgainOnceTheClassLoads()
    {
        using var lua = NewHost();
        var behaviour = Spawn("UI/Late").GetComponent<LuaBehaviour>()!;
        Assert.False(behaviour.IsInited());

        // The module is added only after the first attempt failed, so the second Init succeeds
        // only if that failure was not remembered.
        lua.AddModule("UI/Late", "return { create = function() return { late = true } end }");

        Assert.True(behaviour.Init());
        Assert.Equal(true, behaviour.GetLuaObject()!["late"]);
    }

    [Fact]
    public void AScriptErrorInAHookIsLoggedWithItsTracebackAndTheFrameGoesOn()
    {
        using var lua = NewHost();
        lua.AddModule("UI/Broken", "return { create = function() return { OnUpdate = function(self) error('boom in update') end } end }");
        lua.AddModule("UI/Panel", JournalClass);
        Spawn("UI/Broken");
        // The failing object is spawned before the healthy one, and both get their update in the
        // same step.
        Spawn("UI/Panel");

        lua.Engine.Step(0.1f);

        Assert.Contains(lua.Logs.Messages(LogType.Exception), m => m.Contains("boom in update", StringComparison.Ordinal));
        // The panel's update still ran once, so an error in one component's hook does not end the
        // frame for the others.
        Assert.Equal(1L, lua.Value("updates"));
    }
}
