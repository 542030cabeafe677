namespace Platform.Sdk.Metrics;

/// <summary>
/// The app-metrics SDK on the desktop: its dependencies are always available (answered on a worker thread); the user
/// id, user properties and events are recorded as JSON lines in "Sdk/metrics.jsonl" while collection is on.
/// </summary>
public sealed class DesktopAppMetrics : IAppMetrics
{
    public const string RecordFileName = "metrics.jsonl";

    readonly SdkRecordFile _records;
    volatile bool _collectionEnabled;
    volatile string? _userId;

    public DesktopAppMetrics(string? dataFolder)
    {
        _records = new SdkRecordFile(dataFolder, RecordFileName);
    }

    public bool CollectionEnabled => _collectionEnabled;

    /// <summary>The user id last set, or null.</summary>
    public string? UserId => _userId;

    public string? RecordFilePath => _records.FilePath;

    public Task<MetricsDependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => MetricsDependencyStatus.Available);

    public void SetAnalyticsCollectionEnabled(bool enabled) => _collectionEnabled = enabled;

    public void SetUserId(string userId)
    {
        if (!_collectionEnabled) return;
        _userId = userId;
        _records.Append("user_id", w => w.WriteString("userId", userId));
    }

    public void SetUserProperty(string name, string value)
    {
        if (!_collectionEnabled) return;
        _records.Append("user_property", w =>
        {
            w.WriteString("name", name);
            w.WriteString("value", value);
        });
    }

    public void LogEvent(string name)
    {
        if (!_collectionEnabled) return;
        string? userId = _userId;
        _records.Append("event", w =>
        {
            w.WriteString("event", name);
            w.WriteString("userId", userId);
        });
    }
}
