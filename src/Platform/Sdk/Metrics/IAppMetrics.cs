namespace Platform.Sdk.Metrics;

/// <summary>The app-metrics SDK: a dependency check, the collection switch, the user, one user property at a time and
/// named events (the standard ones are <see cref="AppMetricsEvents"/>).</summary>
public interface IAppMetrics
{
    /// <summary>Checks and fixes the SDK's dependencies; the answer may complete on a worker thread.</summary>
    Task<MetricsDependencyStatus> CheckAndFixDependenciesAsync();

    void SetAnalyticsCollectionEnabled(bool enabled);

    void SetUserId(string userId);

    void SetUserProperty(string name, string value);

    void LogEvent(string name);
}

/// <summary>The app-metrics SDK's standard event names.</summary>
public static class AppMetricsEvents
{
    public const string SignUp = "sign_up";
    public const string Login = "login";
}
