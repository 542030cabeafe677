/*
 * Moves a record's values to and from a Lua table, one field object per key, built by the
 * factories from the record's getters and setters. Reading takes two steps: TryRead checks and
 * converts without touching the record, then Apply stores the staged result. A caller can
 * therefore check every key before changing anything. Apply casts unchecked, so it needs a value
 * that the same field's TryRead accepted.
 */
using NLua;

/// <summary>One key of a record's script-table form: how its value is checked, applied and written.</summary>
internal abstract class RecordTableField<TRecord>(string key, string expected)
{
    public string Key { get; } = key;

    /// <summary>What the key must hold, for the error raised when it does not.</summary>
    public string Expected { get; } = expected;

    /// <summary>Checks a value read from the table and answers what <see cref="Apply"/> takes.</summary>
    public abstract bool TryRead(object? value, out object? staged);

    public abstract void Apply(TRecord record, object? staged);

    public abstract void Write(TRecord record, LuaTable table, LuaEnv env);
}

/// <summary>The field kinds of the records' tables.</summary>
internal static class RecordTableField
{
    /// <summary>
    /// Fractions are cut toward zero (3.9 gives 3), and an integer beyond int's range wraps instead
    /// of throwing: 4294967297 gives 1.
    /// </summary>
    public static RecordTableField<T> Int<T>(string key, Func<T, int> get, Action<T, int> set) =>
        new NumberField<T, int>(key, get, set, static number => unchecked((int)number), static whole => unchecked((int)whole));

    public static RecordTableField<T> Long<T>(string key, Func<T, long> get, Action<T, long> set) =>
        new NumberField<T, long>(key, get, set, static number => (long)number, static whole => whole);

    public static RecordTableField<T> Float<T>(string key, Func<T, float> get, Action<T, float> set) =>
        new NumberField<T, float>(key, get, set, static number => (float)number, static whole => whole);

    public static RecordTableField<T> Text<T>(string key, Func<T, string?> get, Action<T, string?> set) => new TextField<T>(key, get, set);

    /// <summary>
    /// Takes no setter because reading fills the list the record already holds; get must therefore
    /// return a list, not null.
    /// </summary>
    public static RecordTableField<T> List<T, V>(string key, Func<T, List<V>> get) =>
        new TableField<T>(key, (record, table) => LuaHelper.LuaTableToList(table, get(record)), (record, table) => LuaHelper.ListToLuaTable(get(record), table));

    public static RecordTableField<T> Dict<T, K, V>(string key, Func<T, Dictionary<K, V>> get) where K : notnull =>
        new TableField<T>(key, (record, table) => LuaHelper.LuaTableToDict(table, get(record)), (record, table) => LuaHelper.DictToLuaTable(get(record), table));

    public static RecordTableField<T> Dict2<T, K1, K2, V>(string key, Func<T, Dictionary<K1, Dictionary<K2, V>>> get)
        where K1 : notnull where K2 : notnull =>
        new TableField<T>(key, (record, table) => LuaHelper.LuaTableToDict2(table, get(record)), (record, table) => LuaHelper.Dict2ToLuaTable(get(record), table));

    /// <summary>
    /// Lua integers arrive as long and floats as double. The separate converters keep a large
    /// integer out of double, which would lose digits above 2^53.
    /// </summary>
    sealed class NumberField<T, V>(string key, Func<T, V> get, Action<T, V> set, Func<double, V> fromNumber, Func<long, V> fromInteger)
        : RecordTableField<T>(key, "a number")
    {
        public override bool TryRead(object? value, out object? staged)
        {
            // NaN and the infinities are accepted as 0; nil or a numeric string such as "5" stages
            // null and is refused.
            staged = value switch
            {
                long whole => fromInteger(whole),
                double number => fromNumber(double.IsFinite(number) ? number : 0d),
                _ => null,
            };
            return staged is not null;
        }

        public override void Apply(T record, object? staged) => set(record, (V)staged!);

        public override void Write(T record, LuaTable table, LuaEnv env) => table[Key] = get(record);
    }

    sealed class TextField<T>(string key, Func<T, string?> get, Action<T, string?> set) : RecordTableField<T>(key, "a string")
    {
        public override bool TryRead(object? value, out object? staged)
        {
            staged = value as string;
            // A null staged value is ambiguous, so the answer tests value itself: a missing key
            // passes and Apply sets null, while a number fails.
            return value is null or string;
        }

        public override void Apply(T record, object? staged) => set(record, (string?)staged);

        /// <summary>
        /// Assigning null removes the key in Lua, which reads back as null.
        /// </summary>
        public override void Write(T record, LuaTable table, LuaEnv env) => table[Key] = get(record);
    }

    sealed class TableField<T>(string key, Action<T, LuaTable> read, Action<T, LuaTable> write) : RecordTableField<T>(key, "a table")
    {
        public override bool TryRead(object? value, out object? staged)
        {
            // Stages the live table, not a copy; its entries are read only in Apply, so it must
            // stay undisposed until then.
            staged = value as LuaTable;
            return staged is not null;
        }

        public override void Apply(T record, object? staged) => read(record, (LuaTable)staged!);

        public override void Write(T record, LuaTable table, LuaEnv env)
        {
            // Disposing releases only the .NET reference; the Lua table lives on through the
            // parent's key, so it must be assigned before this scope ends.
            using var nested = env.NewTable();
            write(record, nested);
            table[Key] = nested;
        }
    }
}
