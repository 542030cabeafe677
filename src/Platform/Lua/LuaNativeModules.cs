using KeraLua;

namespace Platform.Lua;

/// <summary>The Lua runtime's built-in modules, made available to <c>require</c> through <c>package.preload</c>.</summary>
public static class LuaNativeModules
{
    /// <summary>Registers "parson" (JSON) and "cmsgpack" (MessagePack) in the state's <c>package.preload</c>.</summary>
    public static void Register(KeraLua.Lua state)
    {
        int top = state.GetTop();
        if (state.GetGlobal("package") != LuaType.Table || state.GetField(-1, "preload") != LuaType.Table)
        {
            state.SetTop(top);
            throw new InvalidOperationException("The Lua state has no package.preload table.");
        }
        state.PushCFunction(ParsonModule.OpenFunction);
        state.SetField(-2, ParsonModule.Name);
        state.PushCFunction(CmsgpackModule.OpenFunction);
        state.SetField(-2, CmsgpackModule.Name);
        state.SetTop(top);
    }
}
