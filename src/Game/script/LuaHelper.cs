/*
 * Copies entries between .NET collections and Lua tables over the Lua stack of the running script
 * host. A conversion takes the environment from Env, lets PushTable place the caller's table at
 * top + 1, moves the entries, then sets the stack back to top. WriteDict and ReadDict also serve
 * the nested dictionaries, once per inner table, and both skill converters run through
 * PairRecordsToLuaTable. Tables are written and walked raw, so their metamethods do not run.
 */
using KeraLua;
using NLua;

/// <summary>
/// Converters between native containers and Lua tables: lists become tables indexed from 1, dictionaries tables
/// keyed by their own keys, nested dictionaries nested tables, skill offers and held skills lists of small records; and back.
/// Every converter writes into the table or container it is given, without clearing it first.
/// </summary>
public static class LuaHelper
{
    /// <summary>
    /// Element i goes to key i + 1, so three elements fill keys 1 to 3; a key 4 already in the
    /// table stays.
    /// </summary>
    public static void ListToLuaTable<T>(List<T> list, LuaTable table)
    {
        var env = Env();
        int top = PushTable(env, table);
        for (int i = 0; i < list.Count; i++)
        {
            env.Push(list[i]);
            env.State.RawSetInteger(top + 1, i + 1);
        }
        env.State.SetTop(top);
    }

    public static void LuaTableToList<T>(LuaTable table, List<T> list)
    {
        var env = Env();
        int top = PushTable(env, table);
        ReadList(env, top + 1, list);
        env.State.SetTop(top);
    }

    public static void DictToLuaTable<K, V>(Dictionary<K, V> dict, LuaTable table) where K : notnull
    {
        var env = Env();
        int top = PushTable(env, table);
        WriteDict(env, top + 1, dict);
        env.State.SetTop(top);
    }

    public static void LuaTableToDict<K, V>(LuaTable table, Dictionary<K, V> dict) where K : notnull
    {
        var env = Env();
        int top = PushTable(env, table);
        ReadDict(env, top + 1, dict);
        env.State.SetTop(top);
    }

    public static void Dict2ToLuaTable<K1, K2, V>(Dictionary<K1, Dictionary<K2, V>> dict, LuaTable table)
        where K1 : notnull where K2 : notnull
    {
        var env = Env();
        var state = env.State;
        int top = PushTable(env, table);
        foreach (var (key, inner) in dict)
        {
            env.Push(key);
            // The key stays on the stack below the new inner table. WriteDict leaves the stack
            // level, so the RawSet after it finds exactly that pair and pops both.
            state.CreateTable(0, inner.Count);
            WriteDict(env, state.GetTop(), inner);
            state.RawSet(top + 1);
        }
        state.SetTop(top);
    }

    public static void LuaTableToDict2<K1, K2, V>(LuaTable table, Dictionary<K1, Dictionary<K2, V>> dict)
        where K1 : notnull where K2 : notnull
    {
        var env = Env();
        var state = env.State;
        int top = PushTable(env, table);
        state.PushNil();
        while (state.Next(top + 1))
        {
            // An entry whose value is no table, or whose key cannot be read as K1, is skipped
            // without an error.
            if (state.Type(-1) == LuaType.Table && LuaValues.TryReadKey(env, -2, out K1 key))
            {
                var inner = new Dictionary<K2, V>();
                ReadDict(env, state.GetTop(), inner);
                // Replaces an inner dictionary already held under this key; the two are not
                // merged.
                dict[key] = inner;
            }
            state.Pop(1);
        }
        state.SetTop(top);
    }

    public static void SkillBDDataToLuaTable(List<SkillBDData> list, LuaTable table) =>
        PairRecordsToLuaTable(list, table, "SkillID", static o => o.SkillID, "Level", static o => o.Level);

    /// <summary>Each skill as a record {skillID, skillLevel}, in list order.</summary>
    public static void SkillListToLuaTable(List<Skill> list, LuaTable table) =>
        PairRecordsToLuaTable(list, table, "skillID", static s => s.skillID, "skillLevel", static s => s.skillLevel);

    private static void PairRecordsToLuaTable<T>(List<T> list, LuaTable table, string firstKey, Func<T, int> first, string secondKey, Func<T, int> second)
    {
        var env = Env();
        var state = env.State;
        int top = PushTable(env, table);
        for (int i = 0; i < list.Count; i++)
        {
            state.CreateTable(0, 2);
            env.Push(firstKey);
            state.PushInteger(first(list[i]));
            state.RawSet(-3);
            env.Push(secondKey);
            state.PushInteger(second(list[i]));
            // With key and value pushed, the record sits at -3; the call pops both and leaves the
            // record on top for the next field.
            state.RawSet(-3);
            state.RawSetInteger(top + 1, i + 1);
        }
        state.SetTop(top);
    }

    private static LuaEnv Env() =>
        LuaMgr.Instance?.Env is { IsDisposed: false } env ? env : throw new InvalidOperationException("The script host has no environment.");

    // Pushes the table and answers the stack top below it.
    private static int PushTable(LuaEnv env, LuaTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        int top = env.State.GetTop();
        // Reserves room before anything is pushed. Dict2ToLuaTable holds five slots at once: outer
        // table, outer key, inner table, inner key and value.
        env.EnsureStack(6);
        env.Lua.Push(table);
        return top;
    }

    /// <summary>
    /// The table index must be absolute, because each push would shift a relative one.
    /// </summary>
    private static void WriteDict<K, V>(LuaEnv env, int table, Dictionary<K, V> dict) where K : notnull
    {
        foreach (var (key, value) in dict)
        {
            env.Push(key);
            env.Push(value);
            env.State.RawSet(table);
        }
    }

    private static void ReadList<T>(LuaEnv env, int table, List<T> list)
    {
        var state = env.State;
        state.PushNil();
        while (state.Next(table))
        {
            // Only integer keys count, and the key does not set the position: values under 1 and 5
            // become two adjacent elements, while one under "n" is left out.
            if (state.Type(-2) == LuaType.Number && state.IsInteger(-2)) list.Add(LuaValues.Read<T>(env, state.GetTop()));
            state.Pop(1);
        }
    }

    private static void ReadDict<K, V>(LuaEnv env, int table, Dictionary<K, V> dict) where K : notnull
    {
        var state = env.State;
        state.PushNil();
        while (state.Next(table))
        {
            if (LuaValues.TryReadKey(env, state.GetTop() - 1, out K key)) dict[key] = LuaValues.Read<V>(env, state.GetTop());
            // Pops the value only; Next needs the key on top to find the following entry.
            state.Pop(1);
        }
    }
}
