using System.Globalization;
using Engine;
using Platform.Sdk;

public static partial class STCore
{
    const string PlatformName = "android";

    /// <summary>What the advertising id reads as when the query fails.</summary>
    public const string NoAdvertisingId = "None";

    /// <summary>The game's device answers, fixed on first use, and where they come from.</summary>
    sealed class DeviceAnswers
    {
        public string Version = string.Empty;
        public string AdvertisingId = string.Empty;
        public Func<string> BaseVersionSource = App.GetBaseVersion;
        public Func<string> PackageVersionSource = static () => App.PackageVersion;
        public Func<string?> AdvertisingIdQuery = static () => throw new PlatformNotSupportedException("no advertising-id service");
    }

    static DeviceAnswers Device => GameContext.Current.Local<DeviceAnswers>();

    static string version { get => Device.Version; set => Device.Version = value; }
    static string advertisingId { get => Device.AdvertisingId; set => Device.AdvertisingId = value; }

    /// <summary>The application's base version; the built-in "BaseVersion" unless a test puts another source in.</summary>
    internal static Func<string> BaseVersionSource { get => Device.BaseVersionSource; set => Device.BaseVersionSource = value; }

    /// <summary>The asset package's version found by the content update.</summary>
    internal static Func<string> PackageVersionSource { get => Device.PackageVersionSource; set => Device.PackageVersionSource = value; }

    /// <summary>The advertising-id query of the platform: the id, or null when it gives no answer; throws when it fails.
    /// The desktop has no advertising-id service, so the query fails.</summary>
    internal static Func<string?> AdvertisingIdQuery { get => Device.AdvertisingIdQuery; set => Device.AdvertisingIdQuery = value; }

    public static int GetCurrentResolutionWidth() => Screen.CurrentResolution.Width;

    public static int GetCurrentResolutionHeight() => Screen.CurrentResolution.Height;

    /// <summary>The device's unique identifier in lower case.</summary>
    public static string GetDeviceUniqueIdentifier() => DeviceIdentity.UniqueIdentifier.ToLowerInvariant();

    /// <summary>The platform name reported to the scripts and to analytics.</summary>
    public static string GetPlatform() => PlatformName;

    /// <summary>The base version + "." + the package version (or ".0" without one), fixed on first use.</summary>
    public static string GetVersion()
    {
        if (version.Length == 0) version = ComposeVersion(BaseVersionSource(), PackageVersionSource());
        return version;
    }

    internal static string ComposeVersion(string? baseVersion, string? packageVersion) =>
        (baseVersion ?? string.Empty) + "." + (string.IsNullOrEmpty(packageVersion) ? "0" : packageVersion);

    public static int GetPerformanceRate() => App.Instance.GetPerformanceRate();

    public static void SetPerformanceRate(int value) => App.Instance.SetPerformanceRate(value);

    /// <summary>Opens an absolute http or https address in the browser; anything else is refused.</summary>
    public static void OpenInAppWeb(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            Engine.Log.Error("OpenInAppWeb url is null!");
            return;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            Engine.Log.Error("OpenInAppWeb refused a non-web address: " + url);
            return;
        }
        Application.OpenURL(address.AbsoluteUri);
    }

    /// <summary>The advertising id, asked once: "None" for an empty id or a failed query; "" (asked again next time)
    /// when the query gives no answer.</summary>
    public static string GetAdid()
    {
        if (advertisingId.Length > 0) return advertisingId;
        string? answer;
        try
        {
            answer = AdvertisingIdQuery();
        }
        catch (Exception)
        {
            advertisingId = NoAdvertisingId;
            return advertisingId;
        }
        if (answer is null) return string.Empty;
        advertisingId = answer.Length > 0 ? answer : NoAdvertisingId;
        return advertisingId;
    }

    /// <summary>The country code of the device's locale ("" when the locale names no region); a locale the
    /// platform cannot read is an error to the caller.</summary>
    public static string GetCountry()
    {
        string name = Application.SystemLanguageName;
        if (string.IsNullOrEmpty(name)) return string.Empty;
        var culture = CultureInfo.GetCultureInfo(name, predefinedOnly: true);
        return culture.IsNeutralCulture || culture.Name.Length == 0 ? string.Empty : new RegionInfo(culture.Name).TwoLetterISORegionName;
    }

    internal static void ResetDeviceForTests()
    {
        GameContext.Current.Set<DeviceAnswers>(null);
    }
}
