using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Engine;
using NLua;
using Platform.Sdk;
using Platform.Sdk.Analytics;

/// <summary>
/// The scripts' and the start-up's wrapper of the analytics SDK: starts it once with the basic super properties,
/// keeps the super and user properties (merged or replaced) and hands the whole set to the SDK on every change,
/// and sends named events. Main thread only.
/// </summary>
public static class AnalyticsMgr
{
    public const string ObjectName = "Analytics";

    /// <summary>The game's analytics object, its SDK and the properties sent with every event.</summary>
    private sealed class State
    {
        public SceneObject? Obj;
        public AnalyticsSdk? Sdk;
        public readonly Dictionary<string, object> SuperProperties = new();
        public readonly Dictionary<string, object> UserProperties = new();
    }

    private static State Current => GameContext.Current.Local<State>();
    private static SceneObject? sAnalyticsObj { get => Current.Obj; set => Current.Obj = value; }
    private static AnalyticsSdk? sAnalyticsSdk { get => Current.Sdk; set => Current.Sdk = value; }
    private static Dictionary<string, object> sDicSuperProperties => Current.SuperProperties;
    private static Dictionary<string, object> sDicUserProperties => Current.UserProperties;

    /// <summary>When true, <see cref="Track(string, Dictionary{string, object}?)"/> also writes each event to the log.</summary>
    public static bool writeLog;

    /// <summary>The SDK's component, or null before <see cref="Init"/>.</summary>
    internal static AnalyticsSdk? Sdk => Engine.Object.Alive(sAnalyticsObj) ? sAnalyticsSdk : null;

    internal static IReadOnlyDictionary<string, object> SuperProperties => sDicSuperProperties;

    internal static IReadOnlyDictionary<string, object> UserProperties => sDicUserProperties;

    /// <summary>Starts the SDK once on a persistent object and sets the basic super properties; later calls do nothing.</summary>
    public static void Init(string appId, string receiver, bool log)
    {
        if (Engine.Object.Alive(sAnalyticsObj)) return;
        var obj = new SceneObject(ObjectName);
        obj.KeepAcrossScenes();
        var sdk = obj.AddComponent<AnalyticsSdk>();
        sAnalyticsObj = obj;
        sAnalyticsSdk = sdk;
        sdk.EnableLog = log;
        sdk.StartAnalytics(appId, receiver);

        var properties = new Dictionary<string, object>
        {
            ["#os"] = ServiceFacts.OperatingSystemName,
            ["#device_model"] = ServiceFacts.DeviceModel,
            ["#app_version"] = ServiceFacts.Version,
            ["#ip"] = HostAddresses.FirstIPv4OfOwnHost(),
            ["#zone_offset"] = TimeZoneInfo.Local.BaseUtcOffset.TotalHours,
            ["#device_id"] = ServiceFacts.DeviceUniqueIdentifier,
        };
        SetSuperProperties(properties, false);
    }

    /// <summary>Merges the given properties into the super properties (replace: takes them instead), then hands the
    /// whole set to the SDK.</summary>
    [OverloadResolutionPriority(1)]
    public static void SetSuperProperties(Dictionary<string, object>? properties, bool replace)
    {
        Apply(sDicSuperProperties, properties, replace);
        Sdk?.SetSuperProperties(sDicSuperProperties);
    }

    /// <summary>The same for a script's table (compiled callers passing null get the dictionary form).</summary>
    public static void SetSuperProperties(LuaTable? properties, bool replace) => SetSuperProperties(ScriptProperties.From(properties), replace);

    /// <summary>Merges into (or replaces) the user properties, then hands the whole set to the SDK's user-set operation.</summary>
    [OverloadResolutionPriority(1)]
    public static void SetUserProperties(Dictionary<string, object>? properties, bool replace)
    {
        Apply(sDicUserProperties, properties, replace);
        Sdk?.UserSet(sDicUserProperties);
    }

    public static void SetUserProperties(LuaTable? properties, bool replace) => SetUserProperties(ScriptProperties.From(properties), replace);

    public static void Login(string accountId) => Sdk?.Login(accountId ?? string.Empty);

    public static void Logout() => Sdk?.Logout();

    /// <summary>Switches on the SDK's automatic events of the flag set (app start 1, end 2, crash 16, install 32,
    /// scene load 64, scene unload 128; all 243).</summary>
    public static void EnableAutoTrack(int events)
    {
        Sdk?.EnableAutoTrack((AutoTrackEvents)events);
    }

    /// <summary>The SDK's own log switch.</summary>
    public static void EnableLog(bool enabled)
    {
        if (Sdk is { } sdk) sdk.EnableLog = enabled;
    }

    /// <summary>Sends one event; an empty name sends nothing.</summary>
    [OverloadResolutionPriority(1)]
    public static void Track(string eventName, Dictionary<string, object>? properties)
    {
        if (writeLog) Log.Info(EventLine(eventName, properties));
        if (string.IsNullOrEmpty(eventName))
        {
            Log.Info("key is null or empty");
            return;
        }
        Sdk?.Track(eventName, properties);
    }

    public static void Track(string eventName, LuaTable? properties) => Track(eventName, ScriptProperties.From(properties));

    public static void Test(string text) => Log.Info(text);

    private static void Apply(Dictionary<string, object> current, Dictionary<string, object>? given, bool replace)
    {
        // The given dictionary is copied, never adopted: the caller may change it afterwards.
        if (replace) current.Clear();
        if (given == null) return;
        foreach (var (key, value) in given) current[key] = value;
    }

    private static string EventLine(string eventName, Dictionary<string, object>? properties)
    {
        var line = new StringBuilder("key:").Append(eventName);
        if (properties != null)
        {
            foreach (var (key, value) in properties)
                line.Append('\n').Append(string.Format(CultureInfo.InvariantCulture, "{0}={1}", key, value));
        }
        return line.ToString();
    }

    internal static void ResetForTests()
    {
        if (Engine.Object.Alive(sAnalyticsObj)) Engine.Object.Destroy(sAnalyticsObj);
        sAnalyticsObj = null;
        sAnalyticsSdk = null;
        sDicSuperProperties.Clear();
        sDicUserProperties.Clear();
        writeLog = false;
    }
}
