using Platform.Sdk;
using Platform.Sdk.Ads;
using Platform.Sdk.Attribution;
using Platform.Sdk.Metrics;
using Platform.Sdk.SignIn;

/// <summary>
/// The phone services' SDKs as the game's glue reaches them: the desktop stand-ins, made on first use over the
/// running host's data folder. Tests put other implementations in.
/// </summary>
internal static class ServiceSdks
{
    private static readonly object Gate = new();
    private static IAppMetrics? s_metrics;
    private static IAttribution? s_attribution;
    private static IGoogleSignIn? s_signIn;

    /// <summary>Makes the rewarded-video SDK for a new ads manager.</summary>
    internal static Func<IRewardedVideoAds> CreateAds { get; set; } = () => new DesktopRewardedVideoAds();

    public static IAppMetrics Metrics
    {
        get
        {
            lock (Gate) return s_metrics ??= new DesktopAppMetrics(SdkRecordFile.CurrentDataFolder);
        }
    }

    public static IAttribution Attribution
    {
        get
        {
            lock (Gate) return s_attribution ??= new DesktopAttribution(SdkRecordFile.CurrentDataFolder);
        }
    }

    public static IGoogleSignIn SignIn
    {
        get
        {
            lock (Gate) return s_signIn ??= new DesktopGoogleSignIn();
        }
    }

    internal static void Use(IAppMetrics? metrics = null, IAttribution? attribution = null, IGoogleSignIn? signIn = null)
    {
        lock (Gate)
        {
            if (metrics != null) s_metrics = metrics;
            if (attribution != null) s_attribution = attribution;
            if (signIn != null) s_signIn = signIn;
        }
    }

    internal static void ResetForTests()
    {
        lock (Gate)
        {
            s_metrics = null;
            s_attribution = null;
            s_signIn = null;
        }
        CreateAds = () => new DesktopRewardedVideoAds();
    }
}
