using NLua;

/// <summary>Turns a property table handed over by a script into the dictionary the analytics take: text keys; nested
/// tables become dictionaries, or lists when they have only integer keys.</summary>
internal static class ScriptProperties
{
    private const int MaxDepth = 8;

    public static Dictionary<string, object>? From(LuaTable? table) => table is null ? null : ToDictionary(table, 0);

    private static Dictionary<string, object> ToDictionary(LuaTable table, int depth)
    {
        var dict = new Dictionary<string, object>();
        LuaHelper.LuaTableToDict(table, dict);
        foreach (var (key, value) in dict.ToList())
        {
            if (value is LuaTable nested) dict[key] = Nested(nested, depth + 1);
        }
        return dict;
    }

    private static object Nested(LuaTable table, int depth)
    {
        using (table)
        {
            if (depth >= MaxDepth) return string.Empty;
            var dict = ToDictionary(table, depth);
            if (dict.Count > 0) return dict;
            var list = new List<object>();
            LuaHelper.LuaTableToList(table, list);
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is LuaTable inner) list[i] = Nested(inner, depth + 1);
            }
            return list;
        }
    }
}
