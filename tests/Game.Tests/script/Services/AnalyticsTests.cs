/*
 * Drives the static AnalyticsMgr and compares three places where a call can leave its mark: the
 * properties the manager keeps, the state of the SDK object behind it, and the records and info
 * lines read back through ServicesFixture. Most tests begin with Started, which makes the fixture
 * and then runs Init; one test skips it to see what happens to calls made before Init. Since a
 * start record is written by Init itself, the tests filter records by their type before counting
 * or reading them. The manager is static, so each test holds its own fixture in a using
 * declaration.
 */
using System.Net;
using System.Text.Json;
using Engine;
using Platform.Sdk;
using Platform.Sdk.Analytics;

namespace Game.Tests.Script.Services;

[Collection("Engine")]
public class AnalyticsTests
{
    private const string Records = AnalyticsSdk.RecordFileName;

    /// <summary>
    /// Returns a fixture on which Init has already run. The version source is set before Init
    /// because the basic super properties are expected to hold a version derived from it: "1.2"
    /// becomes "1.2.0".
    /// </summary>
    private static ServicesFixture Started()
    {
        var services = new ServicesFixture();
        ServiceFacts.BaseVersionSource = () => "1.2";
        AnalyticsMgr.Init("0123456789abcdef0123456789abcdef", "https://receiver.invalid", false);
        return services;
    }

    /// <summary>
    /// Each row gives the replace flag, the argument and the expected result, starting from a=0 and
    /// b=2. Merging { a=1 } overwrites a and leaves b, giving a=1 and b=2; replacing with it leaves
    /// a=1 alone. A null argument changes nothing in a merge but empties the set in a replace.
    /// </summary>
    public static TheoryData<bool, Dictionary<string, object>?, Dictionary<string, object>> MergeCases => new()
    {
        { false, new() { ["a"] = 1 }, new() { ["a"] = 1, ["b"] = 2 } },
        { true, new() { ["a"] = 1 }, new() { ["a"] = 1 } },
        { false, null, new() { ["a"] = 0, ["b"] = 2 } },
        { true, null, new() },
        { false, new() { ["c"] = "x" }, new() { ["a"] = 0, ["b"] = 2, ["c"] = "x" } },
    };

    [Theory]
    [MemberData(nameof(MergeCases))]
    public void SuperAndUserPropertiesMergeOrReplaceAndTheSdkGetsTheWholeSet(bool replace, Dictionary<string, object>? given, Dictionary<string, object> expected)
    {
        using var services = Started();
        // Seeding with replace set to true removes the basic properties that Init put in, such as
        // "#os"; otherwise the exact comparisons below would fail on the extra keys.
        AnalyticsMgr.SetSuperProperties(new Dictionary<string, object> { ["a"] = 0, ["b"] = 2 }, true);
        AnalyticsMgr.SetUserProperties(new Dictionary<string, object> { ["a"] = 0, ["b"] = 2 }, true);

        AnalyticsMgr.SetSuperProperties(given, replace);
        AnalyticsMgr.SetUserProperties(given, replace);

        Assert.Equal(expected, AnalyticsMgr.SuperProperties);
        Assert.Equal(expected, AnalyticsMgr.Sdk!.SuperProperties);
        Assert.Equal(expected, AnalyticsMgr.UserProperties);
        // The seeding call writes a user_set record too, so only the last one shows the result of
        // the call under test.
        var lastUserSet = services.Records(Records).Last(r => r.GetProperty("type").GetString() == "user_set");
        // Only the sorted names are compared in the record, as its values are JSON elements rather
        // than the boxed values in the expected dictionary.
        Assert.Equal(expected.Keys.Order(), lastUserSet.GetProperty("properties").EnumerateObject().Select(p => p.Name).Order());
    }

    [Fact]
    public void TheGivenDictionaryIsCopiedNotAdopted()
    {
        using var services = Started();
        var given = new Dictionary<string, object> { ["a"] = 1 };
        AnalyticsMgr.SetSuperProperties(given, true);

        // The caller changes its dictionary after handing it over; a manager that had kept the
        // reference would now show b as well.
        given["b"] = 2;

        Assert.False(AnalyticsMgr.SuperProperties.ContainsKey("b"));
    }

    /// <summary>
    /// Merging null leaves the set as it is but still produces a second user_set record, so both
    /// records must carry level 7.
    /// </summary>
    [Fact]
    public void UserPropertiesWithNullAreHandedToTheSdkAgainUnchanged()
    {
        using var services = Started();
        AnalyticsMgr.SetUserProperties(new Dictionary<string, object> { ["level"] = 7 }, false);

        AnalyticsMgr.SetUserProperties(null, false);

        var userSets = services.Records(Records).Where(r => r.GetProperty("type").GetString() == "user_set").ToList();
        Assert.Equal(2, userSets.Count);
        Assert.All(userSets, r => Assert.Equal(7, r.GetProperty("properties").GetProperty("level").GetInt32()));
    }

    [Fact]
    public void InitStartsOnceWithTheBasicSuperProperties()
    {
        using var services = Started();
        var sdk = AnalyticsMgr.Sdk!;

        Assert.True(sdk.IsStarted);
        Assert.Equal("0123456789abcdef0123456789abcdef", sdk.AppId);
        Assert.Equal("https://receiver.invalid", sdk.ReceiverUrl);
        Assert.False(sdk.EnableLog);
        var super = AnalyticsMgr.SuperProperties;
        Assert.Equal(System.OperatingSystem.IsLinux() ? "linux" : ServiceFacts.OperatingSystemName, super["#os"]);
        Assert.Equal("1.2.0", super["#app_version"]);
        // BaseUtcOffset leaves out daylight saving, so the expected figure is the same all year; a
        // zone at +05:30 gives 5.5.
        Assert.Equal(TimeZoneInfo.Local.BaseUtcOffset.TotalHours, super["#zone_offset"]);
        Assert.Equal(Prefs.GetString(DeviceIdentity.PrefsKey), super["#device_id"]);
        Assert.Equal(32, ((string)super["#device_id"]).Length);
        var ip = (string)super["#ip"];
        // An empty address is accepted, so the test also passes where none is found. Anything else
        // must parse as IPv4, and the text itself is shown if the check fails.
        Assert.True(ip.Length == 0 || IPAddress.Parse(ip).AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork, ip);
        Assert.Equal(string.Empty, super["#device_model"]);

        // This extra property is a marker: if the second Init rebuilt the super properties, it
        // would be gone.
        AnalyticsMgr.SetSuperProperties(new Dictionary<string, object> { ["extra"] = true }, false);
        // All three arguments differ from the first call, so any that took effect would show; the
        // log switch is checked directly below.
        AnalyticsMgr.Init("other", "other", true);

        Assert.Same(sdk, AnalyticsMgr.Sdk);
        Assert.False(sdk.EnableLog);
        Assert.True((bool)AnalyticsMgr.SuperProperties["extra"]);
        Assert.Single(SceneObject.FindAllWithTag(SceneObject.Untagged), o => o.Name == AnalyticsMgr.ObjectName);
        Assert.Single(services.Records(Records), r => r.GetProperty("type").GetString() == "start");
    }

    [Fact]
    public void TrackRecordsTheEventWithItsPropertiesAndTheSuperProperties()
    {
        using var services = Started();
        AnalyticsMgr.Login("account-9");

        // NaN has no JSON number form, which is why the ratio is expected as a JSON null while the
        // other properties keep their values.
        AnalyticsMgr.Track("device", new Dictionary<string, object> { ["processor_count"] = 8, ["device_model"] = "Desk", ["ratio"] = double.NaN });

        var record = services.Records(Records).Single(r => r.GetProperty("type").GetString() == "track");
        Assert.Equal("device", record.GetProperty("event").GetString());
        Assert.Equal("account-9", record.GetProperty("account").GetString());
        Assert.Equal(8, record.GetProperty("properties").GetProperty("processor_count").GetInt32());
        Assert.Equal("Desk", record.GetProperty("properties").GetProperty("device_model").GetString());
        Assert.Equal(JsonValueKind.Null, record.GetProperty("properties").GetProperty("ratio").ValueKind);
        Assert.Equal(ServiceFacts.OperatingSystemName, record.GetProperty("superProperties").GetProperty("#os").GetString());
        Assert.NotEqual("android", ServiceFacts.OperatingSystemName);
        Assert.True(DateTimeOffset.TryParse(record.GetProperty("time").GetString(), out _));
        Assert.Single(services.InfoLines(), line => line.Contains("recorded locally") && line.Contains("nothing leaves this machine"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void TrackWithoutANameSendsNothing(string? name)
    {
        using var services = Started();

        AnalyticsMgr.Track(name!, new Dictionary<string, object> { ["a"] = 1 });

        // A null and an empty name must both end in this log line, with no track record written.
        Assert.Contains("key is null or empty", services.InfoLines());
        Assert.DoesNotContain(services.Records(Records), r => r.GetProperty("type").GetString() == "track");
    }

    [Fact]
    public void WriteLogPutsEachEventAndItsPropertiesInOneLogLine()
    {
        using var services = Started();
        AnalyticsMgr.writeLog = true;

        AnalyticsMgr.Track("stage_end", new Dictionary<string, object> { ["stage"] = 3, ["time"] = 1.5 });
        // An empty name with null properties is still logged when writeLog is on, as a bare
        // "key:". The check below compares whole lines, so the stage_end line cannot satisfy it.
        AnalyticsMgr.Track("", null);

        Assert.Contains("key:stage_end\nstage=3\ntime=1.5", services.InfoLines());
        Assert.Contains("key:", services.InfoLines());
    }

    /// <summary>
    /// Properties set before Init are kept and reach the SDK once it starts, whereas an event
    /// tracked that early is dropped, not queued for later.
    /// </summary>
    [Fact]
    public void BeforeInitNothingIsSentButThePropertiesAreKept()
    {
        using var services = new ServicesFixture();
        AnalyticsMgr.SetSuperProperties(new Dictionary<string, object> { ["channel"] = "steam" }, false);
        AnalyticsMgr.Track("early", null);

        AnalyticsMgr.Init("id", "url", false);

        Assert.Equal("steam", AnalyticsMgr.Sdk!.SuperProperties["channel"]);
        Assert.DoesNotContain(services.Records(Records), r => r.GetProperty("type").GetString() == "track");
    }

    [Fact]
    public void ScriptsPassTheirPropertiesAsTables()
    {
        using var services = Started();

        // Covers each shape a Lua table can bring: plain values, a list that must become a JSON
        // array, a keyed table that must become a JSON object, and nil for no properties.
        services.Lua.Run("""
            AnalyticsMgr.SetSuperProperties({ server = 'eu-1' }, false)
            AnalyticsMgr.Track('battle_end', { stage = 3, win = true, name = 'Forest', drops = { 11, 12 }, hero = { level = 4 } })
            AnalyticsMgr.Track('no_properties', nil)
            """);

        Assert.Equal("eu-1", AnalyticsMgr.SuperProperties["server"]);
        var tracks = services.Records(Records).Where(r => r.GetProperty("type").GetString() == "track").ToList();
        var properties = tracks[0].GetProperty("properties");
        Assert.Equal(3, properties.GetProperty("stage").GetInt32());
        Assert.True(properties.GetProperty("win").GetBoolean());
        Assert.Equal("Forest", properties.GetProperty("name").GetString());
        Assert.Equal([11, 12], properties.GetProperty("drops").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(4, properties.GetProperty("hero").GetProperty("level").GetInt32());
        Assert.Equal("eu-1", tracks[0].GetProperty("superProperties").GetProperty("server").GetString());
        Assert.Equal("no_properties", tracks[1].GetProperty("event").GetString());
    }

    [Fact]
    public void AccountAutoTrackAndLogSwitchReachTheSdk()
    {
        using var services = Started();

        AnalyticsMgr.Login("p-1");
        // The plain number 243 has to arrive in the SDK as AutoTrackEvents.All.
        AnalyticsMgr.EnableAutoTrack(243);
        // Must come before Track, because the "recorded event" line is expected for that event.
        AnalyticsMgr.EnableLog(true);
        AnalyticsMgr.Track("with_log", null);
        AnalyticsMgr.Logout();

        var sdk = AnalyticsMgr.Sdk!;
        Assert.Null(sdk.AccountId);
        Assert.Equal(AutoTrackEvents.All, sdk.AutoTrack);
        Assert.True(sdk.EnableLog);
        Assert.Contains("Analytics: recorded event with_log", services.InfoLines());
        // The exact sequence also shows that EnableLog leaves no record of its own.
        Assert.Equal(["start", "login", "auto_track", "track", "logout"], services.Records(Records).Select(r => r.GetProperty("type").GetString()));
    }
}
