using KeraLua;
using Platform.Lua;

/// <summary>
/// The host's entry in <c>package.searchers</c>: finds "LuaScripts/" + name through the host's loader and compiles
/// it as text only (a binary chunk is refused). The native part never raises; a small Lua wrapper raises its errors.
/// </summary>
internal sealed class LuaModuleSearcher
{
    public const string Folder = "LuaScripts/";

    private const string WrapperChunk = """
        local find, error = ...
        return function(name)
          local loader, extra, err = find(name)
          if err then error(err, 2) end
          return loader, extra
        end
        """;

    private readonly Func<string, byte[]?> _customLoader;
    private readonly LuaFunction _find;

    public LuaModuleSearcher(Func<string, byte[]?> customLoader)
    {
        _customLoader = customLoader;
        _find = Find;
    }

    /// <summary>Pushes the searcher function (the Lua wrapper around the native finder).</summary>
    public void Push(LuaEnv env)
    {
        var state = env.State;
        if (state.LoadString(WrapperChunk, "=searcher") != LuaStatus.OK)
            throw new LuaCallException(state.ToString(-1, false));
        state.PushCFunction(_find);
        state.GetGlobal("error");
        if (state.PCall(2, 1, 0) != LuaStatus.OK)
            throw new LuaCallException(state.ToString(-1, false));
    }

    // Answers (loader, chunk name) when found, (message) when there is no such module, (nil, nil, error) to raise.
    private int Find(IntPtr luaState)
    {
        var state = KeraLua.Lua.FromIntPtr(luaState);
        try
        {
            if (state.Type(1) != LuaType.String) return Raise(state, "module name must be a string");
            string name = state.ToString(1, false);
            if (!ScriptModuleName.IsPlain(name)) return Raise(state, InvalidNameMessage(name));

            byte[]? bytes = _customLoader(name);
            if (bytes is null)
            {
                LuaStack.PushString(state, "no asset '" + Folder + name + "'");
                return 1;
            }

            string chunkName = "@" + Folder + name;
            if (state.LoadBuffer(bytes, chunkName, "t") != LuaStatus.OK)
            {
                string reason = state.ToString(-1, false) ?? "unknown error";
                return Raise(state, "error loading module '" + name + "' from '" + Folder + name + "':\n\t" + reason);
            }
            LuaStack.PushString(state, chunkName);
            return 2;
        }
        catch (Exception e)
        {
            return Raise(state, "error loading module: " + e.Message);
        }
    }

    public static string InvalidNameMessage(string name) =>
        "invalid module name '" + name.Replace("\0", "\\0") + "': only plain relative names may be loaded";

    private static int Raise(KeraLua.Lua state, string message)
    {
        state.PushNil();
        state.PushNil();
        LuaStack.PushString(state, message);
        return 3;
    }
}
