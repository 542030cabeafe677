using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

/// <summary>
/// The game's settings: text values by key, read from the defaults shipped beside the executable
/// ("Settings/settings.default.json") with the content builder's overlay ("Settings/settings.overlay.json")
/// merged over them by key. Values are never logged.
/// </summary>
public sealed class GameSettings
{
    public const string FolderName = "Settings";
    public const string DefaultsFileName = "settings.default.json";
    public const string OverlayFileName = "settings.overlay.json";

    public const string AnalyticsAppIdKey = "AnalyticsAppId";
    public const string AdAppIdKey = "AdAppId";
    public const string AnalyticsReceiverUrlKey = "AnalyticsReceiverUrl";
    public const string SignInWebClientIdKey = "SignInWebClientId";

    /// <summary>Base address of the content server; the builder's overlay puts the local file:// update address here.</summary>
    public const string ContentServerUrlKey = "ContentServerUrl";

    public const string BundleCipherKeyKey = "BundleCipherKey";
    public const string ManifestPublicKeyKey = "ManifestPublicKey";

    const string LogTag = "GameSettings";

    static GameSettings? s_current;

    readonly Dictionary<string, string> _values;

    GameSettings(Dictionary<string, string> values)
    {
        _values = values;
    }

    /// <summary>
    /// The settings of the current game: the process's, read on first use from the folder beside the executable,
    /// unless a test put others in for its game.
    /// </summary>
    public static GameSettings Current =>
        GameContext.Current.Get<Override>()?.Settings
        ?? LazyInitializer.EnsureInitialized(ref s_current, () => Load(Path.Combine(AppContext.BaseDirectory, FolderName)));

    /// <summary>A game's own settings, put in by a test.</summary>
    sealed class Override : IHostAdopted
    {
        public GameSettings? Settings;
    }

    public string AnalyticsAppId => Get(AnalyticsAppIdKey);

    public string AdAppId => Get(AdAppIdKey);

    public string AnalyticsReceiverUrl => Get(AnalyticsReceiverUrlKey);

    public string SignInWebClientId => Get(SignInWebClientIdKey);

    public string ContentServerUrl => Get(ContentServerUrlKey);

    public string BundleCipherKey => Get(BundleCipherKeyKey);

    public string ManifestPublicKey => Get(ManifestPublicKeyKey);

    /// <summary>The value of key, or "" when it is not set.</summary>
    public string Get(string key) => _values.GetValueOrDefault(key) ?? string.Empty;

    public bool TryGet(string key, out string value)
    {
        if (_values.TryGetValue(key, out var found))
        {
            value = found;
            return true;
        }
        value = string.Empty;
        return false;
    }

    /// <summary>Reads the defaults of folder (an error when missing) and merges the overlay over them when present.</summary>
    public static GameSettings Load(string folder)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        string defaults = Path.Combine(folder, DefaultsFileName);
        if (File.Exists(defaults)) MergeFile(values, defaults);
        else Log.Error(LogTag, "The settings file is missing: " + defaults);
        string overlay = Path.Combine(folder, OverlayFileName);
        if (File.Exists(overlay)) MergeFile(values, overlay);
        return new GameSettings(values);
    }

    /// <summary>Settings from JSON texts: the overlay's keys replace the defaults' keys.</summary>
    public static GameSettings Parse(string defaultsJson, string? overlayJson = null)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        MergeText(values, defaultsJson, "defaults");
        if (overlayJson is not null) MergeText(values, overlayJson, "overlay");
        return new GameSettings(values);
    }

    /// <summary>A copy with key set to value.</summary>
    public GameSettings With(string key, string value)
    {
        var values = new Dictionary<string, string>(_values, StringComparer.Ordinal) { [key] = value ?? string.Empty };
        return new GameSettings(values);
    }

    /// <summary>Makes settings the process's settings; for tests only.</summary>
    internal static void UseForTests(GameSettings? settings) => GameContext.Current.Local<Override>().Settings = settings;

    static void MergeFile(Dictionary<string, string> values, string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogTag, "The settings file cannot be read: " + path + " (" + e.Message + ")");
            return;
        }
        MergeText(values, text, path);
    }

    /// <summary>Merges the string members of a JSON object; a malformed text changes nothing, other members are skipped.</summary>
    static void MergeText(Dictionary<string, string> values, string json, string source)
    {
        JObject document;
        try
        {
            document = JObject.Parse(json);
        }
        catch (JsonException e)
        {
            Log.Error(LogTag, "The settings are not a JSON object: " + source + " (" + e.Message + ")");
            return;
        }
        foreach (var member in document.Properties())
        {
            if (member.Value.Type == JTokenType.String)
            {
                values[member.Name] = (string)member.Value!;
            }
            else
            {
                Log.Error(LogTag, "The setting " + member.Name + " is not a text in " + source);
            }
        }
    }
}
