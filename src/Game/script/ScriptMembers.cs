using KeraLua;
using NLua;

/// <summary>Reads script members the way Lua code would (metatables consulted) and calls with every result counted.</summary>
internal static class ScriptMembers
{
    const string IndexChunk = "return function(t, k) return t[k] end";

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<LuaEnv, StrongBox> Indexers = new();

    sealed class StrongBox(int reference)
    {
        public readonly int Reference = reference;
    }

    /// <summary>The function at table[name], looked up through metatables inside a protected call (an __index
    /// that raises reaches the caller as a script error); null when it is not a function.</summary>
    public static LuaScriptFunction? Function(LuaEnv env, LuaTable table, string name)
    {
        if (!Indexers.TryGetValue(env, out var indexer))
        {
            indexer = new StrongBox(env.RefChunkResult(IndexChunk, "=index"));
            Indexers.AddOrUpdate(env, indexer);
        }
        int top = env.BeginCall();
        try
        {
            env.EnsureStack(3);
            env.PushRef(indexer.Reference);
            env.Lua.Push(table);
            env.Push(name);
            env.Invoke(top, 2, 1);
            return LuaScriptFunction.FromStack(env, top + 2);
        }
        finally
        {
            env.EndCall(top);
        }
    }

    /// <summary>Calls with no arguments; answers how many results came back and the first of them.</summary>
    public static (int Count, object? First) CallForFirst(LuaEnv env, LuaScriptFunction function)
    {
        var state = env.State;
        int top = env.BeginCall();
        try
        {
            function.Push(env);
            env.Invoke(top, 0, -1);
            int count = state.GetTop() - (top + 1);
            return (count, count > 0 ? env.ToObject(top + 2) : null);
        }
        finally
        {
            env.EndCall(top);
        }
    }
}
