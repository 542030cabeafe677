using KeraLua;

/// <summary>
/// Narrows what the scripts can reach once the script types are imported: no binding import functions, no
/// process, file or library access, no debug library, only text chunks, and only the preload searcher and the
/// host's own. Reflection through object handles stays reachable.
/// </summary>
internal static class LuaSandbox
{
    private const string Chunk = """
        local searcher = ...
        local binding = luanet
        -- The binding's member lookup keeps get_object_member and getmetatable; the import functions go.
        for _, name in ipairs({ 'import_type', 'load_assembly', 'make_object', 'free_object',
                                'get_method_bysig', 'get_constructor_bysig', 'ctype', 'enum' }) do
          rawset(binding, name, nil)
        end
        luanet = nil

        os.execute, os.remove, os.rename, os.exit = nil, nil, nil, nil
        io = nil
        package.loaded.io = nil
        package.loadlib = nil
        dofile, loadfile = nil, nil
        debug = nil
        package.loaded.debug = nil

        local searchers = package.searchers
        local preload = searchers[1]
        for i = #searchers, 1, -1 do searchers[i] = nil end
        searchers[1] = preload
        searchers[2] = searcher

        local rawload, select = load, select
        load = function(chunk, chunkname, mode, ...)
          if select('#', ...) > 0 then return rawload(chunk, chunkname, 't', (...)) end
          return rawload(chunk, chunkname, 't')
        end
        """;

    public static void Apply(LuaEnv env, LuaModuleSearcher searcher)
    {
        var state = env.State;
        int top = state.GetTop();
        if (state.LoadString(Chunk, "=sandbox") != LuaStatus.OK)
        {
            string message = state.ToString(-1, false);
            state.SetTop(top);
            throw new LuaCallException(message);
        }
        searcher.Push(env);
        if (state.PCall(1, 0, 0) != LuaStatus.OK)
        {
            string message = state.ToString(-1, false);
            state.SetTop(top);
            throw new LuaCallException(message);
        }
        state.SetTop(top);
    }
}
