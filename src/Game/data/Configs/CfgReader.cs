/// <summary>
/// The start-up config tables of the current game: one synchronous load pass, then read-only lookups. The tables
/// are the game's own (<see cref="GameContext"/>): two games in one process never read each other's.
/// The table properties, the load list and the getters are generated from ConfigSchema.txt.
/// </summary>
public static partial class CfgReader
{
    public static int TotalConfigCount { get; } = 1;

    public static int LoadedConfigCount => Store.LoadedConfigCount;

    public static bool IsLoadFinish => Store.IsLoadFinish;

    /// <summary>A load task that start-up waits for when set; the synchronous load leaves it empty.</summary>
    public static Task<object?>? LoadTask { get => Store.LoadTask; internal set => Store.LoadTask = value; }

    public static float Progress => (float)LoadedConfigCount / (float)TotalConfigCount;

    public static float ProgressPercentage =>
        (float)Math.Round((double)(Progress * 100f), 2, MidpointRounding.ToEven);

    /// <summary>
    /// Fetches the text of a config asset by location ("Configs/Enemy"); "" when there is none.
    /// Start-up points it at the asset manager's synchronous text load.
    /// </summary>
    internal static Func<string, string?> TextLoader { get => Store.TextLoader; set => Store.TextLoader = value; }

    static CfgStore Store => GameContext.Current.Configs;

    /// <summary>The current game's loaded set (empty before the load).</summary>
    static CfgTableSet Tables => GameContext.Current.Configs.Tables;

    /// <summary>Loads every start-up table. The callback is accepted for the caller's convenience and never invoked.</summary>
    public static void LoadConfigsSync(Action? callback = null) => LoadAllJson();

    internal static void LoadAllJson()
    {
        var store = Store;
        // The new set is the game's from the start: a table that fails to read leaves those before it loaded.
        var tables = CfgTableSet.Begin(store.TextLoader);
        store.Tables = tables;
        tables.ReadAll();
        GlobalDataNames.CheckAll();
        store.LoadedConfigCount++;
        if (store.LoadedConfigCount != TotalConfigCount)
            return;
        store.IsLoadFinish = true;
        if (tables.MissingTableCount == 0)
            CfgLog.Info("Configs Load Succeed!");
    }

    internal static string Location(string tableName) => "Configs/" + tableName;

    internal static InvalidOperationException NotLoaded(string tableClass) =>
        new($"Config table {tableClass} is not loaded: its text asset was missing or empty, or the load has not run");

    /// <summary>Test hook: the current game forgets its tables and load counters, and gets the default text loader back.</summary>
    internal static void ResetForTests() => GameContext.Current.ResetConfigs();
}
