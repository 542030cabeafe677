namespace Platform.Sdk.Ads;

/// <summary>
/// Rewarded video on the desktop, where there is no ad service: the initialisation succeeds in the next frame, no
/// video is ever ready, and every load or show fails in the next frame with "no ad service on desktop".
/// Events are raised on the main thread.
/// </summary>
public sealed class DesktopRewardedVideoAds : IRewardedVideoAds
{
    public const string NoServiceMessage = "no ad service on desktop";
    public const int NoServiceCode = -1;
    const string NetworkName = "desktop";

    static readonly AdError NoService = new(NoServiceCode, NoServiceMessage);

    public event Action<bool>? InitFinished;

    public event Action<RewardedVideoEvent>? AdEvent;

    public void Initialize(string appId) => NextFrame.Post(() => InitFinished?.Invoke(true));

    public bool IsReady(string adUnitId) => false;

    public void Load(RewardedVideoLoadRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        string unit = request.AdUnitId ?? string.Empty;
        NextFrame.Post(() => AdEvent?.Invoke(new RewardedVideoEvent(RewardedVideoEventKind.LoadFailed, unit, null, NoService)));
    }

    public void Show(string adUnitId, string sceneId)
    {
        string unit = adUnitId ?? string.Empty;
        NextFrame.Post(() => AdEvent?.Invoke(new RewardedVideoEvent(RewardedVideoEventKind.ShowFailed, unit, new AdInfo(unit, NetworkName), NoService)));
    }
}
