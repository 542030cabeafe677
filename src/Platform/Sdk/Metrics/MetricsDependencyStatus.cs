namespace Platform.Sdk.Metrics;

/// <summary>The app-metrics SDK's answer to its dependency check.</summary>
public enum MetricsDependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailableUpdating,
    UnavailableOther,
}
