/// <summary>
/// Static store of the start-up config tables: one synchronous load pass, then read-only lookups.
/// The table properties, the load list and the getters are generated from ConfigSchema.txt.
/// </summary>
public static partial class CfgReader
{
    public static int TotalConfigCount { get; } = 1;

    public static int LoadedConfigCount { get; private set; }

    public static bool IsLoadFinish { get; private set; }

    /// <summary>A load task that start-up waits for when set; the synchronous load leaves it empty.</summary>
    public static Task<object?>? LoadTask { get; internal set; }

    public static float Progress => (float)LoadedConfigCount / (float)TotalConfigCount;

    public static float ProgressPercentage =>
        (float)Math.Round((double)(Progress * 100f), 2, MidpointRounding.ToEven);

    /// <summary>
    /// Fetches the text of a config asset by location ("Configs/Enemy"); "" when there is none.
    /// Start-up points it at the asset manager's synchronous text load.
    /// </summary>
    internal static Func<string, string?> TextLoader = NoTextLoader;

    private static int mMissingTableCount;

    /// <summary>Loads every start-up table. The callback is accepted for the caller's convenience and never invoked.</summary>
    public static void LoadConfigsSync(Action? callback = null) => LoadAllJson();

    internal static void LoadAllJson()
    {
        mMissingTableCount = 0;
        LoadTables();
        GlobalDataNames.CheckAll();
        LoadCfgCallback();
    }

    internal static void LoadCfgCallback()
    {
        LoadedConfigCount++;
        if (LoadedConfigCount != TotalConfigCount)
            return;
        IsLoadFinish = true;
        if (mMissingTableCount == 0)
            CfgLog.Info("Configs Load Succeed!");
    }

    internal static string Location(string tableName) => "Configs/" + tableName;

    private static T? ReadTable<T>(string tableName) where T : class, ICfgTable<T>
    {
        var location = Location(tableName);
        var table = CfgTableReader.Read<T>(location, TextLoader(location));
        if (table is null)
            mMissingTableCount++;
        return table;
    }

    private static InvalidOperationException NotLoaded(string tableClass) =>
        new($"Config table {tableClass} is not loaded: its text asset was missing or empty, or the load has not run");

    private static string? NoTextLoader(string location) => "";

    /// <summary>Test hook: forgets every table and the load counters, and restores the default text loader.</summary>
    internal static void ResetForTests()
    {
        ClearTables();
        LoadedConfigCount = 0;
        IsLoadFinish = false;
        LoadTask = null;
        mMissingTableCount = 0;
        TextLoader = NoTextLoader;
    }
}
