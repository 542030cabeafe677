/*
 * Checks what the script binding does when a Lua table is passed where a .NET member takes an
 * interface. NewHost registers the probe type, and the tests reach its members through Lua
 * expressions run by the fixture. A table that cannot be turned into the interface gives an error
 * log and nil, whereas ordinary call errors stay out of the log and reach the script's own pcall.
 */
using Engine;

namespace Game.Tests.Script;

public interface IScriptProbeShape
{
    int Area(int scale);
}

/// <summary>Members taking interfaces: the binding can implement <see cref="IScriptProbeShape"/> from a table, but
/// not <see cref="IEnumerable{T}"/> (it inherits members from another interface).</summary>
public sealed class InterfaceArgumentProbe
{
    public InterfaceArgumentProbe()
    {
    }

    public InterfaceArgumentProbe(IEnumerable<int> items) => Count = items.Count();

    public int Count { get; }

    public static IEnumerable<int>? LastItems { get; set; }

    public static int CountItems(IEnumerable<int> items) => items.Count();

    /// <summary>
    /// With a table as shape, this call runs the table's Lua function: Area(5) with "scale * 3"
    /// gives 15.
    /// </summary>
    public static int AreaOf(IScriptProbeShape shape, int scale) => shape.Area(scale);

    public static int Twice(int value) => value * 2;

    public static int Fails() => throw new InvalidOperationException("probe failure");

    public int Add(IEnumerable<int> items) => Count + items.Count();
}

public class LuaInterfaceArgumentTests
{
    /// <summary>
    /// The registration runs inside the fixture's constructor, after its resets and before
    /// LuaMgr.Create; registering earlier would come before those resets.
    /// </summary>
    private static LuaHostFixture NewHost() => new(() => LuaMgr.RegisterScriptType(typeof(InterfaceArgumentProbe)));

    [Theory]
    [InlineData("InterfaceArgumentProbe.CountItems({ 1, 2 })")]
    [InlineData("InterfaceArgumentProbe():Add({ 1, 2 })")]
    [InlineData("InterfaceArgumentProbe({ 1, 2 })")]
    [InlineData("coroutine.wrap(function() return InterfaceArgumentProbe.CountItems({ 1 }) end)()")]
    public void TableForAnInterfaceTheBindingCannotImplementIsLoggedAndAnswersNil(string call)
    {
        using var lua = NewHost();
        // The comparison with nil is made in Lua, so a call that raised would fail the chunk
        // instead of giving true.
        Assert.Equal(true, lua.Value(call + " == nil"));
        Assert.Contains(lua.Logs.Messages(LogType.Error), message => message.Contains("script call into .NET failed", StringComparison.Ordinal));
        // The binding keeps working after the refused call.
        Assert.Equal(42L, lua.Value("InterfaceArgumentProbe.Twice(21)"));
    }

    [Fact]
    public void TableAssignedToAStaticInterfacePropertyIsLoggedAndLeavesItUnset()
    {
        using var lua = NewHost();
        // The property is static and outlives a host, so it is cleared first; otherwise a value
        // left by earlier code could decide the null check.
        InterfaceArgumentProbe.LastItems = null;
        lua.Run("InterfaceArgumentProbe.LastItems = { 1, 2 }");
        Assert.Null(InterfaceArgumentProbe.LastItems);
        Assert.Equal(1, lua.Logs.Count(LogType.Error));
    }

    [Fact]
    public void TableForAnInterfaceTheBindingCanImplementStillWorks()
    {
        using var lua = NewHost();
        Assert.Equal(15L, lua.Value("InterfaceArgumentProbe.AreaOf({ Area = function(self, scale) return scale * 3 end }, 5)"));
        Assert.Equal(0, lua.Logs.Count(LogType.Error));
    }

    [Theory]
    [InlineData("InterfaceArgumentProbe.Fails()", "probe failure")]
    [InlineData("InterfaceArgumentProbe.Twice('x', 'y')", "Invalid arguments to method")]
    public void OrdinaryCallErrorsStillReachTheScript(string call, string expected)
    {
        using var lua = NewHost();
        var result = lua.Run("return pcall(function() return " + call + " end)");
        Assert.Equal(false, result[0]);
        // The second pcall result is an exception object, not a string. A failure inside the
        // called method can arrive wrapped, so the inner message is preferred when there is one.
        var error = Assert.IsAssignableFrom<Exception>(result[1]);
        Assert.Contains(expected, (error.InnerException ?? error).Message, StringComparison.Ordinal);
        Assert.Equal(0, lua.Logs.Count(LogType.Error));
    }
}
