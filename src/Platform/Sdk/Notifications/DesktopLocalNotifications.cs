using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Engine;
using Platform.Save;

namespace Platform.Sdk.Notifications;

/// <summary>
/// The local-notifications service on the desktop: the permission is granted without a prompt, channels and
/// scheduled notifications are kept in inspectable lists and written to "Sdk/notifications.json" under the data
/// folder on every change; the operating system shows nothing. Main thread only.
/// </summary>
public sealed class DesktopLocalNotifications
{
    public const string FileName = "notifications.json";

    readonly List<LocalNotificationChannel> _channels = new();
    readonly List<ScheduledNotification> _scheduled = new();
    int _lastId;

    public DesktopLocalNotifications(string? dataFolder)
    {
        FilePath = string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(dataFolder, SdkRecordFile.FolderName, FileName);
    }

    /// <summary>Where the lists are written, or null when they are kept in memory only.</summary>
    public string? FilePath { get; }

    public IReadOnlyList<LocalNotificationChannel> Channels => _channels;

    /// <summary>The notifications scheduled and not cancelled, in scheduling order.</summary>
    public IReadOnlyList<ScheduledNotification> Scheduled => _scheduled;

    /// <summary>The desktop needs no permission to keep reminders.</summary>
    public bool HasPermission(string permission) => true;

    public void RequestPermission(string permission)
    {
    }

    /// <summary>Registers a channel; a channel of the same id is replaced.</summary>
    public void RegisterChannel(LocalNotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        int existing = _channels.FindIndex(c => c.Id == channel.Id);
        if (existing >= 0) _channels[existing] = channel;
        else _channels.Add(channel);
        Save();
    }

    /// <summary>Schedules a notification on a channel and answers its id.</summary>
    public int Schedule(LocalNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        int id = ++_lastId;
        _scheduled.Add(new ScheduledNotification(id, channelId ?? string.Empty, notification));
        Save();
        return id;
    }

    /// <summary>Cancels every scheduled notification that has not been shown (on the desktop: all of them).</summary>
    public void CancelAllScheduled()
    {
        if (_scheduled.Count == 0) return;
        _scheduled.Clear();
        Save();
    }

    /// <summary>Cancels every notification of the application, scheduled or shown.</summary>
    public void CancelAll() => CancelAllScheduled();

    void Save()
    {
        if (FilePath is null) return;
        var buffer = new ArrayBufferWriter<byte>(512);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("channels");
            foreach (var channel in _channels)
            {
                writer.WriteStartObject();
                writer.WriteString("id", channel.Id);
                writer.WriteString("name", channel.Name);
                writer.WriteString("description", channel.Description);
                writer.WriteNumber("importance", channel.Importance);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteStartArray("scheduled");
            foreach (var entry in _scheduled)
            {
                var n = entry.Notification;
                writer.WriteStartObject();
                writer.WriteNumber("id", entry.Id);
                writer.WriteString("channel", entry.ChannelId);
                writer.WriteString("title", n.Title);
                writer.WriteString("text", n.Text);
                writer.WriteString("smallIcon", n.SmallIcon);
                writer.WriteString("largeIcon", n.LargeIcon);
                writer.WriteString("fireTime", n.FireTime.ToString("o", CultureInfo.InvariantCulture));
                writer.WriteBoolean("autoCancel", n.AutoCancel);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        try
        {
            AtomicFile.Write(FilePath, buffer.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not write the reminders to " + FilePath + ": " + e.Message);
        }
    }
}
