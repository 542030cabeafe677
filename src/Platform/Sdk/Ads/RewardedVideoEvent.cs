namespace Platform.Sdk.Ads;

/// <summary>The kinds of per-ad events of the rewarded-video mediation.</summary>
public enum RewardedVideoEventKind
{
    Loaded,
    LoadFailed,
    ShowFailed,
    PlayStarted,
    Rewarded,
    Closed,
    OneLayerLoadFailed,
    Impression,
    Clicked,
    LoadStarted,
    BiddingStarted,
    BiddingEnded,
    OneLayerStarted,
    OneLayerLoaded,
    PlayEnded,
    AllLoaded,
    Replay,
    Download,
}

/// <summary>One per-ad event: its kind, its ad unit, and the ad's info and the error where the kind has them.</summary>
public sealed record RewardedVideoEvent(RewardedVideoEventKind Kind, string AdUnitId, AdInfo? Info = null, AdError? Error = null);

/// <summary>A load request: the ad unit, the user id passed to the ad networks and the simple-listener flag.</summary>
public sealed record RewardedVideoLoadRequest(string AdUnitId, string UserId, bool SimpleListener);
