namespace Platform.Sdk.Notifications;

/// <summary>A notification channel; importance on the notification service's scale (4 is high).</summary>
public sealed record LocalNotificationChannel(string Id, string Name, string Description, int Importance);

/// <summary>What one notification shows and when.</summary>
public sealed record LocalNotification(string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTime, bool AutoCancel);

/// <summary>A notification scheduled with the service on a channel.</summary>
public sealed record ScheduledNotification(int Id, string ChannelId, LocalNotification Notification);
