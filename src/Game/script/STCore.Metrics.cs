using Engine;
using Platform.Sdk.Attribution;
using Platform.Sdk.Metrics;

/// <summary>App metrics and attribution for the scripts and the start-up.</summary>
public static partial class STCore
{
    private const string PlayerIdName = "PlayerID";
    private const string PurchaseCurrency = "USD";

    /// <summary>Set once the app-metrics SDK has reported its dependencies ready; never cleared.</summary>
    private static volatile bool metricsInited;

    internal static bool MetricsInited => metricsInited;

    /// <summary>The answer of the last dependency check, for tests that wait for it.</summary>
    internal static Task? MetricsInitTask { get; private set; }

    /// <summary>Asks the app-metrics SDK to check its dependencies; its answer (possibly on a worker thread) switches
    /// collection on and marks the SDK ready.</summary>
    public static void MetricsInit()
    {
        var metrics = ServiceSdks.Metrics;
        Task<MetricsDependencyStatus> check;
        try
        {
            check = metrics.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            check = Task.FromException<MetricsDependencyStatus>(e);
        }
        var host = Engine.EngineHost.Current;
        MetricsInitTask = check.ContinueWith(task =>
        {
            using var entered = host?.Enter();
            if (!task.IsCompletedSuccessfully)
            {
                Engine.Log.Info("MetricsInit failed: " + (task.Exception?.InnerException?.Message ?? "the check was cancelled"));
                return;
            }
            if (task.Result != MetricsDependencyStatus.Available)
            {
                Engine.Log.Info("MetricsInit failed: " + task.Result);
                return;
            }
            metrics.SetAnalyticsCollectionEnabled(true);
            metricsInited = true;
            Engine.Log.Info("MetricsInit success");
        }, TaskScheduler.Default);
    }

    public static void MetricsSignUp(string userId, string playerId) => MetricsReport(userId, playerId, AppMetricsEvents.SignUp);

    public static void MetricsLogin(string userId, string playerId) => MetricsReport(userId, playerId, AppMetricsEvents.Login);

    public static void AttributionSignUp(string userId, string playerId) => AttributionReport(userId, playerId, AttributionEvent.SignUp());

    public static void AttributionSignIn(string userId, string playerId) => AttributionReport(userId, playerId, AttributionEvent.SignIn());

    /// <summary>Tracks a completed order of one product, in US dollars.</summary>
    public static void AttributionPurchase(string orderId, string productId, double price)
    {
        productId ??= string.Empty;
        var product = new AttributionProduct(productId, productId, price, PurchaseCurrency, Quantity: 1, Position: 0);
        ServiceSdks.Attribution.Track(AttributionEvent.OrderCompleted(orderId ?? string.Empty, [product], isInAppPurchase: true, price));
    }

    private static void MetricsReport(string userId, string playerId, string eventName)
    {
        // Reports asked for before the SDK is ready are lost.
        if (!metricsInited) return;
        var metrics = ServiceSdks.Metrics;
        metrics.SetUserId(userId ?? string.Empty);
        metrics.SetUserProperty(PlayerIdName, playerId ?? string.Empty);
        metrics.LogEvent(eventName);
    }

    private static void AttributionReport(string userId, string playerId, AttributionEvent attributionEvent)
    {
        var attribution = ServiceSdks.Attribution;
        attribution.SetUser(new AttributionUser(userId ?? string.Empty).WithAlias(PlayerIdName, playerId ?? string.Empty));
        attribution.Track(attributionEvent);
    }

    internal static void ResetMetricsForTests()
    {
        metricsInited = false;
        MetricsInitTask = null;
    }
}
