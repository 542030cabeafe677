namespace Platform.Sdk.Ads;

/// <summary>The ad mediation SDK's rewarded video: initialise with an application id, then ask, load and show by ad
/// unit; outcomes come back as events.</summary>
public interface IRewardedVideoAds
{
    /// <summary>Raised once the initialisation has finished, with its success.</summary>
    event Action<bool>? InitFinished;

    /// <summary>Raised for every per-ad event.</summary>
    event Action<RewardedVideoEvent>? AdEvent;

    void Initialize(string appId);

    bool IsReady(string adUnitId);

    void Load(RewardedVideoLoadRequest request);

    void Show(string adUnitId, string sceneId);
}
