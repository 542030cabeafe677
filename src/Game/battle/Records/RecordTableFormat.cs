using Engine;
using NLua;

/// <summary>
/// The script-table form of a record: its keys in order, each with the field it carries. Saving writes every key
/// into the given table (lists and dictionaries as new tables of the script host). Loading reads every key first and
/// raises an error naming the first one that is missing or of the wrong type, so a refused table changes nothing;
/// then it sets the scalars and appends the tables' entries to the record's lists and dictionaries.
/// </summary>
internal sealed class RecordTableFormat<TRecord>
{
    readonly string mRecordName;
    readonly RecordTableField<TRecord>[] mFields;
    readonly RecordListPair<TRecord>[] mPairs;

    public RecordTableFormat(string recordName, RecordTableField<TRecord>[] fields, params RecordListPair<TRecord>[] pairs)
    {
        mRecordName = recordName;
        mFields = fields;
        mPairs = pairs;
    }

    public void Save(TRecord record, LuaTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var env = Env();
        foreach (var field in mFields) field.Write(record, table, env);
    }

    public void Load(TRecord record, LuaTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var staged = new object?[mFields.Length];
        try
        {
            for (int i = 0; i < mFields.Length; i++)
            {
                var field = mFields[i];
                object? value = table[field.Key];
                if (field.TryRead(value, out staged[i])) continue;
                (value as IDisposable)?.Dispose();
                throw new ArgumentException(mRecordName + ".LoadFromTable: key \"" + field.Key + "\" is missing or not " + field.Expected);
            }
            for (int i = 0; i < mFields.Length; i++) mFields[i].Apply(record, staged[i]);
        }
        finally
        {
            foreach (object? value in staged)
                if (value is LuaTable nested) nested.Dispose();
        }
        foreach (var pair in mPairs)
        {
            int keyLength = pair.KeyCount(record), valueLength = pair.ValueCount(record);
            if (keyLength != valueLength)
                Log.Warning(mRecordName + ".LoadFromTable: " + pair.Keys + " holds " + keyLength + " entries but " + pair.Values + " holds " + valueLength);
        }
    }

    static LuaEnv Env() =>
        LuaMgr.Instance?.Env is { IsDisposed: false } env ? env : throw new InvalidOperationException("The script host has no environment.");
}

/// <summary>A key list and its value list, which should be as long as each other.</summary>
internal readonly record struct RecordListPair<TRecord>(string Keys, string Values, Func<TRecord, int> KeyCount, Func<TRecord, int> ValueCount);
