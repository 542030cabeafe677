/*
 * Follows reminders through MobileNotificationsMgr: they are queued as pending, handed to the
 * notification service when the app goes to the background, and cancelled there when it returns.
 * Clocked replaces the manager's clock, so fire times are exact and a test moves time by setting
 * Now. Pending and Scheduled turn the two lists into short strings with seconds counted from
 * Start, which makes order and times comparable at once. Pauses are mostly triggered through the
 * Lua host's Minimise, the route on which scripts hear of them as well.
 */
using System.Text.Json;
using Engine;
using Platform.Sdk.Notifications;

namespace Game.Tests.Script.Services;

[Collection("Engine")]
public class RemindersTests
{
    private static readonly DateTime Start = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Local);

    /// <summary>A fixture whose local clock stands at <see cref="Start"/> plus what the test advances.</summary>
    private sealed class Clocked : IDisposable
    {
        public Clocked()
        {
            Services = new ServicesFixture();
            // The lambda reads Now at each call, so a later change of Now takes effect without
            // setting the clock again.
            MobileNotificationsMgr.LocalNow = () => Now;
        }

        public ServicesFixture Services { get; }
        public DateTime Now { get; set; } = Start;
        public MobileNotificationsMgr Reminders => MobileNotificationsMgr.Instance;

        public void Dispose() => Services.Dispose();
    }

    /// <summary>
    /// Gives identifier, title and seconds after Start, as in "daily:B:50". A reminder without
    /// identifier starts with the colon, as in ":Loose:30".
    /// </summary>
    private static string[] Pending(MobileNotificationsMgr reminders) =>
        reminders.Pending.Select(r => $"{r.UniqueIdentifier}:{r.Title}:{(r.FireTime - Start).TotalSeconds}").ToArray();

    /// <summary>
    /// Has no identifier part, because it is built from the notification alone: "Later:100".
    /// </summary>
    private static string[] Scheduled(MobileNotificationsMgr reminders) =>
        reminders.Service.Scheduled.Select(s => $"{s.Notification.Title}:{(s.Notification.FireTime - Start).TotalSeconds}").ToArray();

    /// <summary>
    /// The second "daily" takes over the first slot with its new title, text and time, so it stays
    /// ahead of "other" although it was added last.
    /// </summary>
    [Fact]
    public void AReminderWithAnIdentifierReplacesTheEarlierOneInItsPlace()
    {
        using var test = new Clocked();
        var reminders = test.Reminders;

        reminders.AddBackgroundNotification("daily", "A", "first", 100f);
        reminders.AddBackgroundNotification("other", "X", "x", 30f);
        reminders.AddBackgroundNotification("daily", "B", "second", 50f);

        Assert.Equal(["daily:B:50", "other:X:30"], Pending(reminders));
        Assert.Equal("second", reminders.Pending[0].Content);
    }

    [Fact]
    public void RemindersWithoutIdentifierAccumulate()
    {
        using var test = new Clocked();
        var reminders = test.Reminders;

        reminders.AddBackgroundNotification("T", "one", 10f);
        reminders.AddBackgroundNotification("T", "two", 10f);
        // An empty identifier counts as none, just like the overload without one, so this call
        // must not replace an earlier reminder.
        reminders.AddBackgroundNotification("", "T", "three", 10f);

        Assert.Equal(3, reminders.Pending.Count);
    }

    /// <summary>
    /// Null, empty and unknown identifiers remove nothing. The empty case matters most, as it must
    /// not match the reminder that was queued without an identifier.
    /// </summary>
    [Theory]
    [InlineData("b", new[] { "a:A:10", ":Loose:30" })]
    [InlineData("", new[] { "a:A:10", "b:B:20", ":Loose:30" })]
    [InlineData(null, new[] { "a:A:10", "b:B:20", ":Loose:30" })]
    [InlineData("missing", new[] { "a:A:10", "b:B:20", ":Loose:30" })]
    public void RemovingTakesOnlyTheReminderWithTheIdentifier(string? identifier, string[] expected)
    {
        using var test = new Clocked();
        var reminders = test.Reminders;
        reminders.AddBackgroundNotification("a", "A", "", 10f);
        reminders.AddBackgroundNotification("b", "B", "", 20f);
        reminders.AddBackgroundNotification("Loose", "", 30f);

        reminders.RemoveBackgroundNotification(identifier!);

        Assert.Equal(expected, Pending(reminders));
    }

    [Fact]
    public void GoingToTheBackgroundWithNoEntryModuleStillSchedules()
    {
        using var test = new Clocked();
        STCore.AddBackgroundNotification("come_back", "Velmora", "A reward waits", 3600f);

        test.Services.Lua.Minimise(true);

        var scheduled = Assert.Single(test.Reminders.Service.Scheduled);
        Assert.Equal("TavixChannelID", scheduled.ChannelId);
        // Compares the whole notification, so a change to the icons or the final flag fails here
        // as well as one to the text or time.
        Assert.Equal(new LocalNotification("Velmora", "A reward waits", "icon_0", "icon_0", Start.AddSeconds(3600), true), scheduled.Notification);
    }

    [Fact]
    public void BackgroundSchedulesTheFutureRemindersAndReturningCancelsThem()
    {
        using var test = new Clocked();
        var lua = test.Services.Lua;
        var reminders = test.Reminders;
        reminders.AddBackgroundNotification("soon", "Soon", "", 10f);
        reminders.AddBackgroundNotification("later", "Later", "", 100f);
        reminders.AddBackgroundNotification("Loose", "", 50f);

        // At 20 seconds the reminder due at 10 has passed, while those due at 50 and 100 are still
        // ahead. Going to the background drops the passed one from the pending list too, not just
        // from the schedule.
        test.Now = Start.AddSeconds(20);
        lua.Minimise(true);
        Assert.Equal(["Later:100", "Loose:50"], Scheduled(reminders));
        Assert.Equal(["later:Later:100", ":Loose:50"], Pending(reminders));

        // Returning clears the schedule but keeps the pending reminders, so the next trip to the
        // background can schedule them again.
        lua.Minimise(false);
        Assert.Empty(reminders.Service.Scheduled);
        Assert.Equal(2, reminders.Pending.Count);

        // A second background notice without a return in between schedules nothing twice.
        lua.Minimise(true);
        reminders.ApplicationPause(true);
        Assert.Equal(["Later:100", "Loose:50"], Scheduled(reminders));
    }

    /// <summary>
    /// A fire time must lie strictly after the present: due at 10 with the clock at 10 is already
    /// too late, and the reminder leaves both lists.
    /// </summary>
    [Fact]
    public void AReminderDueExactlyNowIsDropped()
    {
        using var test = new Clocked();
        test.Reminders.AddBackgroundNotification("edge", "Edge", "", 10f);

        test.Now = Start.AddSeconds(10);
        test.Reminders.StartBackgroundNotifications();

        Assert.Empty(test.Reminders.Pending);
        Assert.Empty(test.Reminders.Service.Scheduled);
    }

    /// <summary>
    /// The script queues its reminder inside the pause callback. It can only be part of this
    /// schedule if the callback runs before the manager goes through its pending list.
    /// </summary>
    [Fact]
    public void TheScriptsHearThePauseBeforeTheRemindersAreScheduled()
    {
        using var test = new Clocked();
        test.Services.Lua.AddModule("Core/LuaApp", """
            return { OnApplicationPause = function(state) STCore.AddBackgroundNotification('last_words', 'Bye', 'see you', 60) end }
            """);
        test.Services.Lua.Host.StartUpLua();
        // The launcher makes the reminders manager at start-up, long before the first pause.
        _ = test.Reminders;

        test.Services.Lua.Minimise(true);

        Assert.Equal(["Bye:60"], Scheduled(test.Reminders));
    }

    [Fact]
    public void TheManagerIsMadeOnceWithItsChannelAndStartsByCancelling()
    {
        using var test = new Clocked();
        var reminders = test.Reminders;
        // Goes to the service at once without joining the pending list, which gives the first
        // frame something to cancel.
        reminders.SendNotification("Now", "direct", 5f);
        Assert.Single(reminders.Service.Scheduled);

        // The manager's start-up step runs with this frame and clears what was scheduled before
        // it, hence the empty schedule below.
        test.Services.Frame();

        Assert.Same(reminders, MobileNotificationsMgr.Instance);
        Assert.Single(SceneObject.FindAllWithTag(SceneObject.Untagged), o => o.Name == MobileNotificationsMgr.ObjectName);
        Assert.Equal([new LocalNotificationChannel("TavixChannelID", "TavixChannelName", "TavixChannelDescription", 4)], reminders.Service.Channels);
        Assert.Empty(reminders.Service.Scheduled);
    }

    [Fact]
    public void TheScheduledRemindersAreWrittenToTheStandInsFile()
    {
        using var test = new Clocked();
        test.Reminders.AddBackgroundNotification("daily", "Velmora", "Reward", 60f);

        // Scheduling writes the file, so it can be read straight afterwards without a pause or a
        // frame.
        test.Reminders.StartBackgroundNotifications();

        string path = Path.Combine(test.Services.DataPath, "Sdk", DesktopLocalNotifications.FileName);
        using var file = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal("TavixChannelID", file.RootElement.GetProperty("channels")[0].GetProperty("id").GetString());
        var scheduled = Assert.Single(file.RootElement.GetProperty("scheduled").EnumerateArray());
        Assert.Equal("Reward", scheduled.GetProperty("text").GetString());
        Assert.Equal(Start.AddSeconds(60), scheduled.GetProperty("fireTime").GetDateTime());

        test.Reminders.CancelAllNotifications();
        // The file is parsed a second time because the first document still holds the content from
        // before the cancelling.
        using var after = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Empty(after.RootElement.GetProperty("scheduled").EnumerateArray());
    }

    /// <summary>
    /// Neither value can be turned into a fire time, so the reminder is not queued and exactly one
    /// error is logged.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ADelayThatIsNoNumberOfSecondsIsRefused(float delay)
    {
        using var test = new Clocked();

        test.Reminders.AddBackgroundNotification("bad", "T", "C", delay);

        Assert.Empty(test.Reminders.Pending);
        Assert.Single(test.Services.Logs.Messages(LogType.Error));
    }

    /// <summary>
    /// float.MaxValue is about 3.4e38 seconds, far past the year 9999 where DateTime ends. Unlike
    /// infinity it is still a number, so it is capped instead of refused.
    /// </summary>
    [Fact]
    public void AHugeDelayIsKeptAsTheLatestTime()
    {
        using var test = new Clocked();

        test.Reminders.AddBackgroundNotification("far", "T", "C", float.MaxValue);

        Assert.Equal(DateTime.MaxValue, test.Reminders.Pending[0].FireTime);
    }

    [Fact]
    public void ScriptsQueueAndRemoveThroughTheCoreApi()
    {
        using var test = new Clocked();

        // Four arguments carry an identifier and three do not. The second 'energy' replaces the
        // first in place, moving it from 120 to 90.5 seconds, and removing an unknown identifier
        // has no effect.
        test.Services.Lua.Run("""
            STCore.AddBackgroundNotification('energy', 'Velmora', 'Energy is full', 120)
            STCore.AddBackgroundNotification('Velmora', 'Come back', 300)
            STCore.AddBackgroundNotification('energy', 'Velmora', 'Energy is full now', 90.5)
            STCore.RemoveBackgroundNotification('nothing')
            """);
        Assert.Equal(["energy:Velmora:90.5", ":Velmora:300"], Pending(test.Reminders));

        test.Services.Lua.Run("STCore.RemoveBackgroundNotification('energy')");
        Assert.Equal([":Velmora:300"], Pending(test.Reminders));
    }

    [Fact]
    public void TheTestComponentQueuesTwoRemindersUnderOneIdentifier()
    {
        using var test = new Clocked();
        new SceneObject("tester").AddComponent<MobileNotificationsTest>();

        // The component queues its reminders when the frame runs, not when it is added.
        test.Services.Frame();

        var reminder = Assert.Single(test.Reminders.Pending);
        // Only one of the two remains, with a delay of 15 seconds, since a shared identifier keeps
        // just the later reminder.
        Assert.Equal(Start.AddSeconds(15), reminder.FireTime);
    }
}
