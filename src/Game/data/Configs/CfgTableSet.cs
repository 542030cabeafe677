/// <summary>
/// One set of the start-up tables, read in one pass from one text loader; each load makes a new set, so a test that
/// changes rows in place changes only its own game's.
/// </summary>
public sealed partial class CfgTableSet
{
    /// <summary>The set before any load: every table absent.</summary>
    internal static readonly CfgTableSet Empty = new(static _ => "");

    readonly Func<string, string?> mTextLoader;

    CfgTableSet(Func<string, string?> textLoader) => mTextLoader = textLoader;

    /// <summary>How many tables had no text or no rows in this load.</summary>
    public int MissingTableCount { get; private set; }

    internal static CfgTableSet Begin(Func<string, string?> textLoader) => new(textLoader);

    /// <summary>Reads every table in load order; a text the reader cannot read raises and ends the pass there.</summary>
    internal void ReadAll() => ReadTables();

    private T? ReadTable<T>(string tableName) where T : class, ICfgTable<T>
    {
        var location = CfgReader.Location(tableName);
        var table = CfgTableReader.Read<T>(location, mTextLoader(location));
        if (table is null)
            MissingTableCount++;
        return table;
    }
}

/// <summary>A game's config state: its loaded tables, how it reads table texts, and its load counters.</summary>
internal sealed class CfgStore
{
    internal static readonly Func<string, string?> NoTextLoader = static _ => "";

    public CfgTableSet Tables = CfgTableSet.Empty;
    public Func<string, string?> TextLoader = NoTextLoader;
    public int LoadedConfigCount;
    public bool IsLoadFinish;
    public Task<object?>? LoadTask;

    public void Clear()
    {
        Tables = CfgTableSet.Empty;
        TextLoader = NoTextLoader;
        LoadedConfigCount = 0;
        IsLoadFinish = false;
        LoadTask = null;
    }
}
