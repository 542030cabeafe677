/*
 * Checks how the host finds, runs, caches and unloads Lua modules. The tests put module text in
 * the fixture's Assets, load it through LoadLua, and read results back from Lua globals or the
 * returned table. The fixture's Requested list records the locations asked for, which shows
 * whether a name got as far as the asset source. Failures surface as LuaCallException, and the
 * tests check its message.
 */
namespace Game.Tests.Script;

public class LuaModuleLoadingTests
{
    [Fact]
    public void FoundModuleRunsOnceAndComesBackAsItsTable()
    {
        using var lua = new LuaHostFixture();
        // The global "runs" outlives the call, so it counts executions of the chunk, and "..."
        // holds the module name the loader passes in.
        lua.AddModule("Test/Counter", "runs = (runs or 0) + 1 return { name = ... }");

        var first = lua.Host.LoadLua("Test/Counter");
        var second = lua.Host.LoadLua("Test/Counter");

        Assert.NotNull(first);
        Assert.Equal("Test/Counter", first["name"]);
        Assert.NotNull(second);
        Assert.Equal(1L, lua.Value("runs"));
        // A single request after two loads shows the second was answered without reading the asset
        // again.
        Assert.Equal(["LuaScripts/Test/Counter"], lua.Requested);
    }

    [Fact]
    public void DotsInANameAreKept()
    {
        using var lua = new LuaHostFixture();
        // Lua's stock file searchers turn dots into folder separators; here "UI.Main" must stay
        // one name and not become "UI/Main".
        lua.AddModule("UI.Main", "return { ok = true }");
        Assert.NotNull(lua.Host.LoadLua("UI.Main"));
        Assert.Equal(["LuaScripts/UI.Main"], lua.Requested);
    }

    [Fact]
    public void MissingModuleFailsWithModuleNotFound()
    {
        using var lua = new LuaHostFixture();
        var error = Assert.Throws<LuaCallException>(() => lua.Host.LoadLua("Nope/Missing"));
        Assert.Contains("module 'Nope/Missing' not found", error.Message);
        Assert.Contains("no asset 'LuaScripts/Nope/Missing'", error.Message);
        Assert.Contains("stack traceback", error.Message);
    }

    [Fact]
    public void BinaryChunkIsRefused()
    {
        using var lua = new LuaHostFixture();
        lua.Run("binary = string.dump(function() return {} end)");
        lua.Assets["LuaScripts/Bin"] = DumpBytes(lua);

        var error = Assert.Throws<LuaCallException>(() => lua.Host.LoadLua("Bin"));
        Assert.Contains("binary chunk", error.Message);
    }

    /// <summary>
    /// Reads the global "binary" as raw bytes, because decoding a dumped chunk as text could damage
    /// it. GetGlobal pushes one value and Pop removes it, so the stack ends as it began.
    /// </summary>
    private static byte[] DumpBytes(LuaHostFixture lua)
    {
        var state = lua.Env.State;
        state.GetGlobal("binary");
        var bytes = state.ToBuffer(-1, false);
        state.Pop(1);
        return bytes;
    }

    [Theory]
    [InlineData("../Secret")]
    [InlineData("UI/../../Secret")]
    [InlineData("/etc/passwd")]
    [InlineData("UI\\Main")]
    [InlineData("C:/Main")]
    [InlineData("UI\0Main")]
    [InlineData("")]
    public void NamesThatAreNotPlainRelativePathsAreRefused(string name)
    {
        using var lua = new LuaHostFixture();
        var error = Assert.Throws<LuaCallException>(() => lua.Host.LoadLua(name));
        Assert.True(error.Message.Contains("invalid module name"), error.Message);
        // The empty list shows the name was refused before the asset source was asked.
        Assert.Empty(lua.Requested);
    }

    [Fact]
    public void CompileErrorNamesTheModuleFile()
    {
        using var lua = new LuaHostFixture();
        lua.AddModule("Bad", "return {");
        var error = Assert.Throws<LuaCallException>(() => lua.Host.LoadLua("Bad"));
        Assert.Contains("LuaScripts/Bad", error.Message);
    }

    /// <summary>
    /// A chunk that returns nothing is recorded as true, as Lua's require does, which is why the
    /// second case reports a boolean.
    /// </summary>
    [Theory]
    [InlineData("return 5", "number")]
    [InlineData("local x = 1", "boolean")]
    public void ANonTableResultIsAnError(string text, string kind)
    {
        using var lua = new LuaHostFixture();
        lua.AddModule("Odd", text);
        var error = Assert.Throws<LuaCallException>(() => lua.Host.LoadLua("Odd"));
        Assert.Contains("gave a " + kind, error.Message);
    }

    [Fact]
    public void RuntimeErrorInsideAModulePropagatesAndLeavesTheStackClean()
    {
        using var lua = new LuaHostFixture();
        lua.AddModule("Throws", "error('broken module')");
        lua.AddModule("Fine", "return {}");
        // The height is taken before the failing load, so an error value or traceback handler left
        // on the stack would show as a difference afterwards.
        int top = lua.Env.State.GetTop();

        var error = Assert.Throws<LuaCallException>(() => lua.Host.LoadLua("Throws"));

        Assert.Contains("broken module", error.Message);
        Assert.Equal(top, lua.Env.State.GetTop());
        Assert.NotNull(lua.Host.LoadLua("Fine"));
    }

    [Fact]
    public void PanelModulesCanBeFoundAndUnloaded()
    {
        using var lua = new LuaHostFixture();
        lua.AddModule("UI/Shop/Shop", "loads = (loads or 0) + 1 return { panel = 'Shop' }");
        lua.Host.LoadLua("UI/Shop/Shop");

        // The module was loaded as "UI/Shop/Shop" but is looked up and unloaded by the short name
        // "Shop".
        Assert.Equal("Shop", lua.Host.GetLoadedLua("Shop")?["panel"]);
        lua.Host.UnloadLoadedLua("Shop");
        Assert.Null(lua.Host.GetLoadedLua("Shop"));

        lua.Host.LoadLua("UI/Shop/Shop");
        // The counter reaches 2 only if unloading also makes the next load run the chunk again.
        Assert.Equal(2L, lua.Value("loads"));
    }

    [Fact]
    public void NativeModulesComeFromRequire()
    {
        using var lua = new LuaHostFixture();
        Assert.Equal("[1,2]", lua.Value("require('parson').encode({1, 2})"));
        // The packed form is three bytes: one array header, then one byte for each small integer.
        Assert.Equal(3L, lua.Value("#require('cmsgpack').pack({1, 2})"));
        Assert.Empty(lua.Requested);
    }
}
