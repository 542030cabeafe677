/*
 * Pins down how the SDK layer behaves on desktop: callbacks deferred to the next frame, ads that
 * never load, sign-in that fails, and metrics, records and notifications kept in local files.
 * Tests that need frames or a data folder create an SdkTestHost and step it by hand with Frame, so
 * nothing posted runs before that call. The file tests read the written JSON back from disk
 * instead of relying only on the objects' own state.
 */
using System.Text.Json;
using Engine;
using Platform.Sdk;
using Platform.Sdk.Ads;
using Platform.Sdk.Metrics;
using Platform.Sdk.Notifications;
using Platform.Sdk.SignIn;

namespace Platform.Tests.Sdk;

/// <summary>
/// NextFrame.Post and Time.FrameCount are static and take no host, so tests using them must not
/// overlap; xUnit runs the classes of one collection one after another.
/// </summary>
[Collection("Engine")]
public class NextFrameTests
{
    [Fact]
    public void WorkAskedForInAFrameRunsInTheNextFrameOnce()
    {
        using var test = SdkTestHost.Create();
        var ran = new List<string>();
        var asker = new SceneObject("asker").AddComponent<Asker>();
        // The frame count is read when the callback runs, not when it is posted. Posted by Update
        // in frame 1, it runs in frame 2 and records 2 - 1 = 1.
        asker.OnUpdate = () => NextFrame.Post(() => ran.Add("asked in frame " + (Time.FrameCount - 1)));
        NextFrame.Post(() => ran.Add("asked between frames"));

        test.Frame();
        Assert.Equal(["asked between frames"], ran);
        // Stops frame 2 from posting again, so the third frame can add an entry only if a callback
        // ran twice.
        asker.OnUpdate = null;
        test.Frame();
        test.Frame();

        Assert.Equal(["asked between frames", "asked in frame 1"], ran);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheOthersRun()
    {
        using var test = SdkTestHost.Create();
        int after = 0;
        NextFrame.Post(() => throw new InvalidOperationException("broken"));
        // Posted after the failing callback, so it runs only if the exception does not end the
        // round.
        NextFrame.Post(() => after++);

        test.Frame();

        Assert.Equal(1, after);
        Assert.Equal(1, test.Logs.Count(LogType.Exception));
    }

    private sealed class Asker : Component
    {
        public Action? OnUpdate;

        protected override void Update() => OnUpdate?.Invoke();
    }
}

[Collection("Engine")]
public class DesktopStandInTests
{
    [Fact]
    public void AdsInitialiseButNeverHaveAVideo()
    {
        using var test = SdkTestHost.Create();
        var ads = new DesktopRewardedVideoAds();
        var events = new List<string>();
        ads.InitFinished += ok => events.Add("init " + ok);
        ads.AdEvent += e => events.Add($"{e.Kind} {e.AdUnitId} {e.Error?.Message}");

        ads.Initialize("APP");
        ads.Load(new RewardedVideoLoadRequest("unit", "", false));
        ads.Show("unit", "scene");
        // All three calls have returned, yet no event is raised until the frame runs; the events
        // then come in the order of the calls.
        Assert.Empty(events);
        Assert.False(ads.IsReady("unit"));
        test.Frame();

        Assert.Equal(["init True", "LoadFailed unit no ad service on desktop", "ShowFailed unit no ad service on desktop"], events);
    }

    [Fact]
    public async Task SignInFailsOnAWorkerThreadWithTheReason()
    {
        var signIn = new DesktopGoogleSignIn();
        // The caller is a thread of its own, never a pool thread that the failure's continuation could reuse.
        int caller = 0;
        int? failedOn = null;
        Task<Exception>? task = null;
        var callerThread = new Thread(() =>
        {
            caller = Environment.CurrentManagedThreadId;
            // ContinueWith turns the failure into an ordinary result, so the await below returns
            // the exception instead of throwing it. The default scheduler runs the continuation on
            // a pool thread.
            task = signIn.SignIn().ContinueWith(t =>
            {
                failedOn = Environment.CurrentManagedThreadId;
                return t.Exception!.InnerExceptions[0];
            }, TaskScheduler.Default);
        });
        callerThread.Start();
        // After the join, both caller and task are set and can be read here.
        callerThread.Join();

        var error = Assert.IsType<GoogleSignInException>(await task!);
        Assert.Equal(GoogleSignInStatus.ApiNotConnected, error.Status);
        Assert.Equal(DesktopGoogleSignIn.UnavailableMessage, error.Message);
        Assert.NotEqual(caller, failedOn);
        Assert.True(await signIn.SignInSilently().ContinueWith(t => t.IsFaulted, TaskScheduler.Default));
    }

    [Fact]
    public async Task MetricsRecordOnlyWhileCollectionIsOn()
    {
        // No host here: awaiting on a host's thread would wait for a frame that never comes.
        string folder = Path.Combine(Path.GetTempPath(), "velmora-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var metrics = new DesktopAppMetrics(folder);

            Assert.Equal(MetricsDependencyStatus.Available, await metrics.CheckAndFixDependenciesAsync());
            metrics.LogEvent("before");
            metrics.SetAnalyticsCollectionEnabled(true);
            metrics.LogEvent("after");

            // The event logged before collection was switched on leaves no line, so the one line
            // must be the later event.
            var lines = File.ReadAllLines(metrics.RecordFilePath!);
            Assert.Single(lines);
            Assert.Contains("\"after\"", lines[0]);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void RecordsAreJsonLinesAndTheLogSaysOnceWhereTheyGo()
    {
        using var test = SdkTestHost.Create();
        var records = new SdkRecordFile(test.DataPath, "test.jsonl");

        // The line break has to be escaped inside the JSON text; written raw, it would split the
        // record and ReadAllLines would return more than two lines.
        records.Append("first", w => w.WriteString("text", "line\nbreak"));
        records.Append("second", w =>
        {
            w.WritePropertyName("values");
            SdkJson.WriteValue(w, new Dictionary<string, object?>
            {
                ["int"] = 3, ["long"] = 4L, ["float"] = 0.5f, ["nan"] = double.NaN, ["flag"] = true, ["none"] = null,
                ["list"] = new List<object> { 1, "two" }, ["kind"] = DayOfWeek.Monday, ["nested"] = new Dictionary<string, object> { ["x"] = 1.25 },
            });
        });

        var lines = File.ReadAllLines(records.FilePath!);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("line\nbreak", first.RootElement.GetProperty("text").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        var values = second.RootElement.GetProperty("values");
        Assert.Equal("second", second.RootElement.GetProperty("type").GetString());
        // Raw text is compared, so key order and spacing count too. NaN becomes null, as JSON has
        // no such number, and an enum is written by name.
        Assert.Equal(
            """{"int":3,"long":4,"float":0.5,"nan":null,"flag":true,"none":null,"list":[1,"two"],"kind":"Monday","nested":{"x":1.25}}""",
            values.GetRawText());
        // Two records were appended, but the location is logged once.
        Assert.Single(test.Logs.Messages(LogType.Log), line => line.Contains("recorded locally in " + Path.Combine(test.DataPath, "Sdk")));
    }

    [Fact]
    public void WithoutADataFolderNothingIsWritten()
    {
        var records = new SdkRecordFile(null, "x.jsonl");

        records.Append("ignored");

        Assert.Null(records.FilePath);
    }

    [Fact]
    public void NotificationsKeepChannelsAndScheduledListsInTheirFile()
    {
        using var test = SdkTestHost.Create();
        var notifications = new DesktopLocalNotifications(test.DataPath);
        var due = new DateTime(2026, 5, 1, 8, 30, 0, DateTimeKind.Local);

        Assert.True(notifications.HasPermission("android.permission.POST_NOTIFICATIONS"));
        notifications.RegisterChannel(new LocalNotificationChannel("c", "old", "d", 3));
        // Registering the id "c" again replaces the first channel: one remains, with the new name
        // and importance 4.
        notifications.RegisterChannel(new LocalNotificationChannel("c", "Channel", "d", 4));
        int first = notifications.Schedule(new LocalNotification("T", "B", "icon_0", "icon_0", due, true), "c");
        int second = notifications.Schedule(new LocalNotification("T2", "B2", "icon_0", "icon_0", due.AddHours(1), true), "c");

        Assert.NotEqual(first, second);
        Assert.Equal("Channel", Assert.Single(notifications.Channels).Name);
        using (var file = JsonDocument.Parse(File.ReadAllText(notifications.FilePath!)))
        {
            Assert.Equal(["T", "T2"], file.RootElement.GetProperty("scheduled").EnumerateArray().Select(n => n.GetProperty("title").GetString()));
            Assert.Equal(4, file.RootElement.GetProperty("channels")[0].GetProperty("importance").GetInt32());
        }

        notifications.CancelAllScheduled();

        Assert.Empty(notifications.Scheduled);
        using var after = JsonDocument.Parse(File.ReadAllText(notifications.FilePath!));
        Assert.Empty(after.RootElement.GetProperty("scheduled").EnumerateArray());
        // Cancelling empties the scheduled list in the file but leaves the channel registered.
        Assert.Single(after.RootElement.GetProperty("channels").EnumerateArray());
    }

    [Fact]
    public void TheDeviceIdIsMadeOnceAndKeptAcrossLaunches()
    {
        // Not a using declaration, because test is reassigned below. Restart disposes the old host
        // but keeps its folder, and the finally block disposes whichever host is current.
        var test = SdkTestHost.Create();
        try
        {
            string id = DeviceIdentity.UniqueIdentifier;
            Assert.Matches("^[0-9a-f]{32}$", id);
            Assert.Equal(id, DeviceIdentity.UniqueIdentifier);

            test = test.Restart();

            // The new host shares only the data folder with the old one, so the id has to survive
            // the restart.
            Assert.Equal(id, DeviceIdentity.UniqueIdentifier);
        }
        finally
        {
            test.Dispose();
        }
    }
}
