/*
 * Checks the metrics and attribution calls of STCore through what arrives at the SDK behind them,
 * either in the record files of the desktop SDKs or in the call list of a fake. Metrics need an
 * asynchronous start: MetricsInit asks the SDK about its dependencies, and reports count only
 * after a good answer, so InitMetrics waits for that task. Attribution needs no such step, and its
 * tests call STCore straight after making the fixture.
 */
using Platform.Sdk.Attribution;
using Platform.Sdk.Metrics;

namespace Game.Tests.Script.Services;

[Collection("Engine")]
public class MetricsAndAttributionTests
{
    /// <summary>An app-metrics SDK whose dependency check answers as told.</summary>
    private sealed class FakeMetrics(MetricsDependencyStatus answer) : IAppMetrics
    {
        /// <summary>
        /// One text per call in order of arrival, so a single list comparison checks the calls,
        /// their arguments and their sequence.
        /// </summary>
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Answers from a pool thread, so MetricsInit has to cope with a result that is not there
        /// at once.
        /// </summary>
        public Task<MetricsDependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => answer);

        public void SetAnalyticsCollectionEnabled(bool enabled) => Calls.Add("collection " + enabled);

        public void SetUserId(string userId) => Calls.Add("user " + userId);

        public void SetUserProperty(string name, string value) => Calls.Add(name + "=" + value);

        public void LogEvent(string name) => Calls.Add("event " + name);
    }

    /// <summary>
    /// Blocks until the start has finished, because reports sent earlier would be lost. Wait
    /// returns false after ten seconds, so a start that hangs fails the test instead of stalling
    /// the run.
    /// </summary>
    private static void InitMetrics()
    {
        STCore.MetricsInit();
        Assert.True(STCore.MetricsInitTask!.Wait(TimeSpan.FromSeconds(10)));
    }

    /// <summary>
    /// MetricsInit is deliberately not called here. The user id, the collection switch and the
    /// record file must then all stay untouched, and nothing is held back for later.
    /// </summary>
    [Fact]
    public void BeforeTheSdkIsReadyMetricsReportsAreLost()
    {
        using var services = new ServicesFixture();

        STCore.MetricsLogin("u-1", "p-1");
        STCore.MetricsSignUp("u-1", "p-1");

        var metrics = (DesktopAppMetrics)ServiceSdks.Metrics;
        Assert.Null(metrics.UserId);
        Assert.False(metrics.CollectionEnabled);
        Assert.Empty(services.Records(DesktopAppMetrics.RecordFileName));
    }

    [Fact]
    public void OnTheDesktopTheDependenciesAreAvailableAndReportsAreRecorded()
    {
        using var services = new ServicesFixture();
        InitMetrics();

        STCore.MetricsSignUp("u-1", "p-1");
        STCore.MetricsLogin("u-2", "p-2");

        Assert.True(STCore.MetricsInited);
        Assert.Contains("MetricsInit success", services.InfoLines());
        var records = services.Records(DesktopAppMetrics.RecordFileName);
        // Each record is flattened to one line so that the whole sequence can be compared. The
        // last arm takes any remaining type as an event: type "event" with event "login" and user
        // "u-2" gives "event login by u-2". The user id and PlayerID must precede the event they
        // belong to.
        Assert.Equal(
            ["user_id u-1", "user_property PlayerID=p-1", "event sign_up by u-1", "user_id u-2", "user_property PlayerID=p-2", "event login by u-2"],
            records.Select(r => r.GetProperty("type").GetString() switch
            {
                "user_id" => "user_id " + r.GetProperty("userId").GetString(),
                "user_property" => "user_property " + r.GetProperty("name").GetString() + "=" + r.GetProperty("value").GetString(),
                var type => type + " " + r.GetProperty("event").GetString() + " by " + r.GetProperty("userId").GetString(),
            }));
    }

    /// <summary>
    /// With Available, collection is switched on first and the sign-up then yields three calls.
    /// With any missing dependency the list must stay empty, so not even collection is enabled.
    /// </summary>
    [Theory]
    [InlineData(MetricsDependencyStatus.Available, true, new[] { "collection True", "user u", "PlayerID=p", "event sign_up" })]
    [InlineData(MetricsDependencyStatus.UnavailableMissing, false, new string[0])]
    public void TheDependencyAnswerDecidesWhetherMetricsStart(MetricsDependencyStatus answer, bool started, string[] calls)
    {
        using var services = new ServicesFixture();
        var metrics = new FakeMetrics(answer);
        // The fake has to be in place before InitMetrics, since the dependency check is what it
        // answers.
        ServiceSdks.Use(metrics: metrics);

        InitMetrics();
        STCore.MetricsSignUp("u", "p");

        Assert.Equal(started, STCore.MetricsInited);
        Assert.Equal(calls, metrics.Calls);
        Assert.Contains(started ? "MetricsInit success" : "MetricsInit failed: UnavailableMissing", services.InfoLines());
    }

    [Theory]
    [InlineData("signup", "SignUp")]
    [InlineData("signin", "SignIn")]
    public void AttributionSetsTheUserWithItsPlayerAliasThenTracks(string call, string expectedEvent)
    {
        using var services = new ServicesFixture();

        if (call == "signup") STCore.AttributionSignUp("user-5", "player-9");
        else STCore.AttributionSignIn("user-5", "player-9");

        var records = services.Records(DesktopAttribution.RecordFileName);
        Assert.Equal(["user", "event"], records.Select(r => r.GetProperty("type").GetString()));
        // Read from the event record, not the user record before it, to show that the event was
        // sent with the user already set.
        var user = records[1].GetProperty("user");
        Assert.Equal("user-5", user.GetProperty("id").GetString());
        Assert.Equal("player-9", user.GetProperty("aliases").GetProperty("PlayerID").GetString());
        Assert.Equal(expectedEvent, records[1].GetProperty("event").GetString());
    }

    [Fact]
    public void APurchaseIsOneProductOrderInDollars()
    {
        using var services = new ServicesFixture();

        STCore.AttributionPurchase("order-1", "gems_100", 4.99);

        // Single also proves that a purchase writes no separate user record.
        var order = services.Records(DesktopAttribution.RecordFileName).Single();
        Assert.Equal("OrderCompleted", order.GetProperty("event").GetString());
        Assert.Equal("order-1", order.GetProperty("transactionId").GetString());
        Assert.True(order.GetProperty("inAppPurchase").GetBoolean());
        Assert.Equal(4.99, order.GetProperty("value").GetDouble());
        var product = Assert.Single(order.GetProperty("products").EnumerateArray());
        // The product id serves as its name too, and the price equals the order value because the
        // quantity is 1.
        Assert.Equal(("gems_100", "gems_100", 4.99, "USD", 1, 0),
            (product.GetProperty("id").GetString(), product.GetProperty("name").GetString(), product.GetProperty("price").GetDouble(),
             product.GetProperty("currency").GetString(), product.GetProperty("quantity").GetInt32(), product.GetProperty("position").GetInt32()));
    }

    [Fact]
    public void ScriptsReachMetricsAndAttributionThroughTheCoreApi()
    {
        using var services = new ServicesFixture();
        InitMetrics();

        services.Lua.Run("""
            STCore.MetricsLogin('u-7', 'p-7')
            STCore.AttributionSignIn('u-7', 'p-7')
            STCore.AttributionPurchase('o-7', 'pack', 0.99)
            """);

        Assert.Equal("u-7", ((DesktopAppMetrics)ServiceSdks.Metrics).UserId);
        // The sign-in writes two records, user and event, and the purchase one; the metrics login
        // goes to a different file.
        Assert.Equal(3, services.Records(DesktopAttribution.RecordFileName).Count);
    }
}
