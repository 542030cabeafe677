using Engine;
using Platform.Sdk;
using Platform.Sdk.Notifications;

/// <summary>
/// The reminders the scripts queue: kept in memory in the order they were added, scheduled with the local-
/// notifications service when the application goes to the background and cancelled when it returns. Made on first
/// use of <see cref="Instance"/> on the persistent object "MobileNotificationsMgr". Main thread only.
/// </summary>
public sealed class MobileNotificationsMgr : Component
{
    public const string ObjectName = "MobileNotificationsMgr";
    public const string NotificationPermission = "android.permission.POST_NOTIFICATIONS";
    public const string IconName = "icon_0";
    public const int ChannelImportance = 4;

    private const string mChannelID = "TavixChannelID";
    private const string mChannelName = "TavixChannelName";
    private const string mChannelDescription = "TavixChannelDescription";

    /// <summary>The current game's instance.</summary>
    private static MobileNotificationsMgr? s_instance { get => GameContext.Current.Get<MobileNotificationsMgr>(); set => GameContext.Current.Set(value); }

    private readonly List<MobileNotificationData> mMobileNotificationDatas = new();
    private DesktopLocalNotifications mService = new(null);

    /// <summary>The local time now; tests set their own clock.</summary>
    internal static Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;

    /// <summary>The single manager, made with its persistent object on first use.</summary>
    public static MobileNotificationsMgr Instance
    {
        get
        {
            if (!Engine.Object.Alive(s_instance))
            {
                var obj = new SceneObject(ObjectName);
                obj.KeepAcrossScenes();
                obj.AddComponent<MobileNotificationsMgr>();
            }
            return s_instance!;
        }
    }

    /// <summary>The pending reminders in list order.</summary>
    internal IReadOnlyList<MobileNotificationData> Pending => mMobileNotificationDatas;

    internal DesktopLocalNotifications Service => mService;

    protected override void Awake()
    {
        s_instance = this;
        mService = new DesktopLocalNotifications(SdkRecordFile.CurrentDataFolder);
        // A refusal is reported to nobody: queuing and scheduling go on as usual.
        if (!mService.HasPermission(NotificationPermission)) mService.RequestPermission(NotificationPermission);
        mService.RegisterChannel(new LocalNotificationChannel(mChannelID, mChannelName, mChannelDescription, ChannelImportance));
    }

    protected override void Start() => CancelAllScheduledNotifications();

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    /// <summary>Does nothing: the start-up calls it only to make the manager early.</summary>
    public void Create()
    {
    }

    /// <summary>Queues a reminder without identifier, due <paramref name="delaySeconds"/> from now.</summary>
    public void AddBackgroundNotification(string title, string content, float delaySeconds) =>
        AddBackgroundNotification(string.Empty, title, content, delaySeconds);

    /// <summary>Queues a reminder, or updates in its place the pending one with the same (non-empty) identifier.</summary>
    public void AddBackgroundNotification(string identifier, string title, string content, float delaySeconds)
    {
        if (!TryFireTime(delaySeconds, out var fireTime)) return;
        MobileNotificationData? data = null;
        if (!string.IsNullOrEmpty(identifier)) data = Find(identifier);
        if (data == null)
        {
            data = new MobileNotificationData();
            mMobileNotificationDatas.Add(data);
        }
        data.UniqueIdentifier = identifier;
        data.Title = title ?? string.Empty;
        data.Content = content ?? string.Empty;
        data.FireTime = fireTime;
    }

    /// <summary>Removes the first pending reminder with the identifier; nothing for an empty or unknown one.</summary>
    public void RemoveBackgroundNotification(string identifier)
    {
        if (string.IsNullOrEmpty(identifier)) return;
        var data = Find(identifier);
        if (data != null) mMobileNotificationDatas.Remove(data);
    }

    /// <summary>Going to the background: drops the reminders already due and schedules the rest, in list order.</summary>
    public void StartBackgroundNotifications()
    {
        mService.CancelAllScheduled();
        var now = LocalNow();
        for (int i = mMobileNotificationDatas.Count - 1; i >= 0; i--)
        {
            if (mMobileNotificationDatas[i].FireTime <= now) mMobileNotificationDatas.RemoveAt(i);
        }
        foreach (var data in mMobileNotificationDatas) Schedule(data.Title, data.Content, data.FireTime);
    }

    /// <summary>Cancels every notification scheduled and not yet shown.</summary>
    public void CancelAllScheduledNotifications() => mService.CancelAllScheduled();

    /// <summary>Cancels every notification of the application, scheduled or shown.</summary>
    public void CancelAllNotifications() => mService.CancelAll();

    /// <summary>Schedules one notification at once, due the delay from now, without queuing it.</summary>
    public void SendNotification(string title, string content, float delaySeconds)
    {
        if (TryFireTime(delaySeconds, out var fireTime)) Schedule(title ?? string.Empty, content ?? string.Empty, fireTime);
    }

    /// <summary>Going to the background (true) schedules the reminders; returning (false) cancels them.</summary>
    public void ApplicationPause(bool paused)
    {
        if (paused) StartBackgroundNotifications();
        else CancelAllScheduledNotifications();
    }

    private MobileNotificationData? Find(string identifier)
    {
        foreach (var data in mMobileNotificationDatas)
        {
            if (!string.IsNullOrEmpty(data.UniqueIdentifier) && data.UniqueIdentifier == identifier) return data;
        }
        return null;
    }

    private void Schedule(string title, string content, DateTime fireTime) =>
        mService.Schedule(new LocalNotification(title, content, IconName, IconName, fireTime, AutoCancel: true), mChannelID);

    private static bool TryFireTime(float delaySeconds, out DateTime fireTime)
    {
        fireTime = default;
        if (!float.IsFinite(delaySeconds))
        {
            Log.Error("MobileNotificationsMgr: the delay must be a number of seconds, not " + delaySeconds);
            return false;
        }
        var now = LocalNow();
        double most = (DateTime.MaxValue - now).TotalSeconds;
        double least = -(now - DateTime.MinValue).TotalSeconds;
        fireTime = delaySeconds >= most ? DateTime.MaxValue : delaySeconds <= least ? DateTime.MinValue : now.AddSeconds(delaySeconds);
        return true;
    }

    internal static void ResetForTests()
    {
        if (Engine.Object.Alive(s_instance)) Engine.Object.Destroy(s_instance.SceneObject);
        s_instance = null;
        LocalNow = () => DateTime.Now;
    }

    /// <summary>One pending reminder.</summary>
    public sealed class MobileNotificationData
    {
        /// <summary>Lets a later call replace or remove this reminder; may be null or empty.</summary>
        public string? UniqueIdentifier;
        public string Title = string.Empty;
        public string Content = string.Empty;

        /// <summary>When it is due, in local time.</summary>
        public DateTime FireTime;
    }
}
