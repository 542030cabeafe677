using KeraLua;

namespace RPC;

/// <summary>The .NET object behind a script handle on any Lua thread of the script host's environment.</summary>
internal static class ScriptObjects
{
    public static object? ToObject(KeraLua.Lua L, int index)
    {
        if (L.Type(index) != LuaType.UserData) return null;
        if (LuaMgr.Instance?.Env is not { IsDisposed: false } env) return null;
        var main = env.State;
        if (L.Handle == main.Handle) return env.ToObject(index);
        if (L.MainThread.Handle != main.Handle || !main.CheckStack(1)) return null;
        L.PushCopy(index);
        L.XMove(main, 1);
        return env.PopObject();
    }
}
