using Engine;

/// <summary>A development aid no code places: when it starts it queues two reminders under one identifier, the
/// second replacing the first.</summary>
public sealed class MobileNotificationsTest : Component
{
    private const string Identifier = "MobileNotificationsTest";
    private const string Title = "Velmora";

    protected override void Start()
    {
        var reminders = MobileNotificationsMgr.Instance;
        reminders.AddBackgroundNotification(Identifier, Title, "A reward is waiting for you.", 10f);
        reminders.AddBackgroundNotification(Identifier, Title, "Your heroes are waiting for you.", 15f);
    }
}
