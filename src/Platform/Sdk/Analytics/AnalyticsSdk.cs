using System.Text.Json;
using Engine;

namespace Platform.Sdk.Analytics;

/// <summary>
/// The analytics SDK's component, desktop stand-in: it keeps the super and user properties and the logged-in
/// account, and records every event (name, properties, the super properties of the moment, time) as a JSON line in
/// "Sdk/analytics.jsonl" under the persistent data folder. Nothing leaves the machine. Automatic events are
/// remembered as switched on; the desktop raises none of them itself.
/// </summary>
public sealed class AnalyticsSdk : Component
{
    public const string RecordFileName = "analytics.jsonl";

    /// <summary>The SDK's reserved install event.</summary>
    public const string InstallEvent = "app_install";

    Dictionary<string, object> _superProperties = new();
    readonly Dictionary<string, object> _userProperties = new();
    SdkRecordFile _records = new(null, RecordFileName);

    /// <summary>The SDK's log switch: when on, each recorded event's name is logged (never its properties).</summary>
    public bool EnableLog { get; set; }

    public bool IsStarted { get; private set; }

    public string AppId { get; private set; } = string.Empty;

    public string ReceiverUrl { get; private set; } = string.Empty;

    public AutoTrackEvents AutoTrack { get; private set; }

    /// <summary>The account logged in, or null.</summary>
    public string? AccountId { get; private set; }

    /// <summary>The super properties the SDK attaches to every event.</summary>
    public IReadOnlyDictionary<string, object> SuperProperties => _superProperties;

    /// <summary>The user profile as the user-set operations left it.</summary>
    public IReadOnlyDictionary<string, object> UserProperties => _userProperties;

    /// <summary>The file the events are recorded in, or null without a data folder.</summary>
    public string? RecordFilePath => _records.FilePath;

    protected override void Awake() => _records = new SdkRecordFile(SdkRecordFile.CurrentDataFolder, RecordFileName);

    /// <summary>Starts the SDK with its application id and its receiver address.</summary>
    public void StartAnalytics(string appId, string receiverUrl)
    {
        AppId = appId ?? string.Empty;
        ReceiverUrl = receiverUrl ?? string.Empty;
        IsStarted = true;
        // The receiver is where a phone would send; here it is only noted.
        _records.Append("start", w => w.WriteString("receiver", ReceiverUrl));
    }

    /// <summary>Takes a copy of the given set as the super properties.</summary>
    public void SetSuperProperties(IEnumerable<KeyValuePair<string, object>>? properties)
    {
        _superProperties = properties is null ? new() : new Dictionary<string, object>(properties);
    }

    /// <summary>The user-set operation: each given property is set on the user profile.</summary>
    public void UserSet(IEnumerable<KeyValuePair<string, object>>? properties)
    {
        if (properties is null) return;
        foreach (var (key, value) in properties) _userProperties[key] = value;
        _records.Append("user_set", w =>
        {
            WriteAccount(w);
            SdkJson.WriteProperties(w, "properties", properties);
        });
    }

    public void Login(string accountId)
    {
        AccountId = accountId;
        _records.Append("login", WriteAccount);
    }

    public void Logout()
    {
        AccountId = null;
        _records.Append("logout");
    }

    public void EnableAutoTrack(AutoTrackEvents events)
    {
        AutoTrack |= events;
        _records.Append("auto_track", w => w.WriteNumber("events", (int)AutoTrack));
    }

    /// <summary>Records one event with its properties and the current super properties.</summary>
    public void Track(string eventName, IEnumerable<KeyValuePair<string, object>>? properties)
    {
        _records.Append("track", w =>
        {
            w.WriteString("event", eventName);
            WriteAccount(w);
            SdkJson.WriteProperties(w, "properties", properties);
            SdkJson.WriteProperties(w, "superProperties", _superProperties);
        });
        if (EnableLog) Log.Info("Analytics: recorded event " + eventName);
    }

    void WriteAccount(Utf8JsonWriter writer)
    {
        if (AccountId is null) writer.WriteNull("account");
        else writer.WriteString("account", AccountId);
    }
}
