/*
 * Holds its state in memory: ReadyUnits is filled from outside and only read by IsReady, while
 * Initialize, Load and Show merely note their arguments. None of them raises an event, so a test
 * must follow up with FinishInit or Raise.
 */
using Platform.Sdk.Ads;

namespace Game.Tests.Script.Services;

/// <summary>A mediation SDK the test drives: it answers readiness as told, remembers loads and shows, and raises
/// the events the test asks for.</summary>
internal sealed class FakeRewardedVideoAds : IRewardedVideoAds
{
    public event Action<bool>? InitFinished;

    public event Action<RewardedVideoEvent>? AdEvent;

    public string? InitializedWith { get; private set; }
    public HashSet<string> ReadyUnits { get; } = [];
    public List<RewardedVideoLoadRequest> Loads { get; } = [];
    public List<(string Unit, string Scene)> Shows { get; } = [];

    /// <summary>
    /// Turns false only when both events have lost their last handler.
    /// </summary>
    public bool HasSubscribers => InitFinished != null || AdEvent != null;

    public void Initialize(string appId) => InitializedWith = appId;

    public bool IsReady(string adUnitId) => ReadyUnits.Contains(adUnitId);

    public void Load(RewardedVideoLoadRequest request) => Loads.Add(request);

    public void Show(string adUnitId, string sceneId) => Shows.Add((adUnitId, sceneId));

    public void FinishInit(bool success) => InitFinished?.Invoke(success);

    /// <summary>
    /// ShowFailed and OneLayerLoadFailed carry an AdInfo; other kinds get null there.
    /// </summary>
    public void Raise(RewardedVideoEventKind kind, string unit, AdError? error = null) =>
        AdEvent?.Invoke(new RewardedVideoEvent(kind, unit, kind is RewardedVideoEventKind.ShowFailed or RewardedVideoEventKind.OneLayerLoadFailed ? new AdInfo(unit, "test") : null, error));
}
