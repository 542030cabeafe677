using Engine;
using Platform.Sdk.Ads;

namespace Game.Tests.Script.Services;

[Collection("Engine")]
public class AdsTests
{
    private const string AppId = "0123456789ABCDEF0123456789ABCDEF";
    private const string Unit = "rv_daily";

    /// <summary>Requests with their callback's calls.</summary>
    private sealed class Requester
    {
        /// <summary>
        /// Collecting every call, not just the last, lets a comparison with a one-item list also
        /// prove that the callback ran once.
        /// </summary>
        public List<(string Unit, EPlayAdsResult Result)> Results { get; } = [];

        public void OnResult(string unit, EPlayAdsResult result) => Results.Add((unit, result));
    }

    /// <summary>
    /// Starts the manager on a fake SDK; with initialised false, the initialisation stays pending
    /// until the test calls FinishInit. The caller must dispose the returned services, which the
    /// tests do with "using var _".
    /// </summary>
    private static (ServicesFixture Services, FakeRewardedVideoAds Sdk) WithFakeSdk(bool initialised = true)
    {
        var services = new ServicesFixture();
        var sdk = new FakeRewardedVideoAds();
        // The factory must be replaced before Init, or the manager would start on another SDK.
        ServiceSdks.CreateAds = () => sdk;
        Assert.True(AdsMgr.Init(AppId));
        if (initialised) sdk.FinishInit(true);
        return (services, sdk);
    }

    /// <summary>
    /// Reads the slot afresh at each use, and needs a live manager.
    /// </summary>
    private static EPlayAdsStatus Status => AdsMgr.Instance!.ActiveItem.status;

    [Fact]
    public void OnTheDesktopEveryRequestEndsAsALoadFailureDeliveredOnce()
    {
        using var services = new ServicesFixture();
        Assert.True(AdsMgr.Init(AppId));
        var ads = AdsMgr.Instance!;
        // With a manager already present, a second Init answers false.
        Assert.False(AdsMgr.Init(AppId));
        var requester = new Requester();

        Assert.True(ads.PlayRewardVideoAd(Unit, "shop", requester.OnResult));
        Assert.Equal(EPlayAdsStatus.Loading, Status);
        // The first request holds the slot in Loading, so both another play and a cache request
        // are refused.
        Assert.False(ads.PlayRewardVideoAd(Unit, "shop", requester.OnResult));
        Assert.False(ads.CacheVideAd(Unit));
        services.Frames(4);

        Assert.True(ads.Inited);
        Assert.Contains("AdsMgr OnInitFinish:True", services.InfoLines());
        Assert.Equal([(Unit, EPlayAdsResult.LoadFail)], requester.Results);
        Assert.Equal(EPlayAdsStatus.None, Status);
        Assert.Contains("AdsMgr OnLoadFailed adunit:rv_daily; error: {\"code\":-1,\"message\":\"no ad service on desktop\"}", services.Logs.Messages(LogType.Error));
        // Delivery has freed the slot, so a new request is accepted.
        Assert.True(ads.PlayRewardVideoAd(Unit, "shop", requester.OnResult));
    }

    [Fact]
    public void TheDesktopStandInAnswersInTheNextFrameNotInsideTheCall()
    {
        using var services = new ServicesFixture();
        AdsMgr.Init(AppId);
        var requester = new Requester();
        AdsMgr.Instance!.PlayRewardVideoAd(Unit, "shop", requester.OnResult);

        services.Frame();
        // The first frame brings the failure and parks it in the slot as Result; the callback runs
        // in the frame after that.
        Assert.Equal(EPlayAdsStatus.Result, Status);
        Assert.Empty(requester.Results);
        services.Frame();
        Assert.Single(requester.Results);
    }

    [Fact]
    public void AReadyVideoShowsAtOnceAndTheRewardArrivesOneFrameLater()
    {
        var (services, sdk) = WithFakeSdk();
        using var _ = services;
        // Marks the unit as already loaded in the fake, so the manager shows it directly and makes
        // no load request.
        sdk.ReadyUnits.Add(Unit);
        var requester = new Requester();

        Assert.True(AdsMgr.Instance!.PlayRewardVideoAd(Unit, "daily_scene", requester.OnResult));
        // Asking the SDK to show leaves the status at Ready; only the PlayStarted event moves it
        // to Playing.
        Assert.Equal(EPlayAdsStatus.Ready, Status);
        Assert.Equal([(Unit, "daily_scene")], sdk.Shows);
        Assert.Empty(sdk.Loads);
        sdk.Raise(RewardedVideoEventKind.PlayStarted, Unit);
        Assert.Equal(EPlayAdsStatus.Playing, Status);
        sdk.Raise(RewardedVideoEventKind.Rewarded, Unit);
        Assert.Empty(requester.Results);

        services.Frame();
        // The video closes after the reward was delivered and the slot freed. The two extra frames
        // give a wrong second result time to appear.
        sdk.Raise(RewardedVideoEventKind.Closed, Unit);
        services.Frames(2);

        Assert.Equal([(Unit, EPlayAdsResult.Success)], requester.Results);
        Assert.Equal(EPlayAdsStatus.None, Status);
        Assert.Equal(AppId, sdk.InitializedWith);
    }

    [Fact]
    public void AVideoNotReadyIsLoadedThenShownWhenTheLoadFinishes()
    {
        var (services, sdk) = WithFakeSdk();
        using var _ = services;
        AdsMgr.Instance!.SetUserId("player-7");

        AdsMgr.Instance.PlayRewardVideoAd(Unit, "shop", null);
        Assert.Equal([new RewardedVideoLoadRequest(Unit, "player-7", false)], sdk.Loads);
        // A Loaded event for a different unit must not start a show, as the slot is waiting for
        // its own unit.
        sdk.Raise(RewardedVideoEventKind.Loaded, "another_unit");
        Assert.Empty(sdk.Shows);
        sdk.Raise(RewardedVideoEventKind.Loaded, Unit);

        Assert.Equal(EPlayAdsStatus.Ready, Status);
        Assert.Equal([(Unit, "shop")], sdk.Shows);
    }

    /// <summary>
    /// Closing without a reward gives Close, but once Rewarded has arrived a later Closed does not
    /// replace Success, as in the last row. A show failure gives ShowFail whether or not playing
    /// had started.
    /// </summary>
    public static TheoryData<RewardedVideoEventKind[], EPlayAdsResult> Endings => new()
    {
        { [RewardedVideoEventKind.PlayStarted, RewardedVideoEventKind.Closed], EPlayAdsResult.Close },
        { [RewardedVideoEventKind.ShowFailed], EPlayAdsResult.ShowFail },
        { [RewardedVideoEventKind.PlayStarted, RewardedVideoEventKind.ShowFailed], EPlayAdsResult.ShowFail },
        { [RewardedVideoEventKind.PlayStarted, RewardedVideoEventKind.Rewarded, RewardedVideoEventKind.Closed], EPlayAdsResult.Success },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void AShownVideoEndsWithTheResultOfItsEvents(RewardedVideoEventKind[] events, EPlayAdsResult expected)
    {
        var (services, sdk) = WithFakeSdk();
        using var _ = services;
        sdk.ReadyUnits.Add(Unit);
        var requester = new Requester();
        AdsMgr.Instance!.PlayRewardVideoAd(Unit, "shop", requester.OnResult);

        // The events are raised with no frame between them, so in the last row both Rewarded and
        // Closed arrive before the result is delivered.
        foreach (var kind in events) sdk.Raise(kind, Unit, new AdError(7, "test"));
        services.Frames(2);

        Assert.Equal([(Unit, expected)], requester.Results);
    }

    [Fact]
    public void ASecondRequestWhilePlayingIsRefusedAndLeavesTheFirstUntouched()
    {
        var (services, sdk) = WithFakeSdk();
        using var _ = services;
        sdk.ReadyUnits.Add(Unit);
        var first = new Requester();
        var second = new Requester();
        AdsMgr.Instance!.PlayRewardVideoAd(Unit, "shop", first.OnResult);
        sdk.Raise(RewardedVideoEventKind.PlayStarted, Unit);

        Assert.False(AdsMgr.Instance.PlayRewardVideoAd("other", "menu", second.OnResult));

        var slot = AdsMgr.Instance.ActiveItem;
        // The refused request must not overwrite the unit, scene or status of the one being
        // played.
        Assert.Equal((Unit, "shop", EPlayAdsStatus.Playing), (slot.adUnitId, slot.sceneId, slot.status));
        sdk.Raise(RewardedVideoEventKind.Rewarded, Unit);
        services.Frame();
        Assert.Single(first.Results);
        Assert.Empty(second.Results);
    }

    [Fact]
    public void ALoadFailureOfAnotherUnitIsLoggedAndChangesNothing()
    {
        var (services, sdk) = WithFakeSdk();
        using var _ = services;
        AdsMgr.Instance!.PlayRewardVideoAd(Unit, "shop", null);

        // The first failure names a unit that is not in the slot. The second names the right unit
        // but only one layer of its load, so the load as a whole is still going on and the status
        // stays Loading.
        sdk.Raise(RewardedVideoEventKind.LoadFailed, "other", new AdError(3, "no fill"));
        sdk.Raise(RewardedVideoEventKind.OneLayerLoadFailed, Unit, new AdError(4, "layer"));

        Assert.Equal(EPlayAdsStatus.Loading, Status);
        Assert.Equal(
            ["AdsMgr OnLoadFailed adunit:other; error: {\"code\":3,\"message\":\"no fill\"}",
             "AdsMgr OnOneLayerLoadFailed adunit:rv_daily; adInfo: {\"adUnitId\":\"rv_daily\",\"networkName\":\"test\"}; error: {\"code\":4,\"message\":\"layer\"}"],
            services.Logs.Messages(LogType.Error));
    }

    [Fact]
    public void OrdinaryEventsAreLoggedOnlyWithTheLogSwitch()
    {
        var (services, sdk) = WithFakeSdk();
        using var _ = services;
        // Raised while the switch is still off, so it must leave no line; the Clicked event after
        // it must leave one.
        sdk.Raise(RewardedVideoEventKind.Impression, Unit);
        AdsMgr.Instance!.showLog = true;
        sdk.Raise(RewardedVideoEventKind.Clicked, Unit);

        // The initialisation line is logged without the switch, so it is filtered out before
        // comparing.
        var adLines = services.InfoLines().Where(line => line.StartsWith("AdsMgr On") && !line.Contains("InitFinish")).ToList();
        Assert.Equal(["AdsMgr OnClicked adunit:rv_daily"], adLines);
    }

    [Fact]
    public void ResultsWaitUntilTheInitialisationHasSucceeded()
    {
        var (services, sdk) = WithFakeSdk(initialised: false);
        using var _ = services;
        var requester = new Requester();
        AdsMgr.Instance!.PlayRewardVideoAd(Unit, "shop", requester.OnResult);
        // The failure is recorded at once, but the slot keeps it as Result for as long as the
        // initialisation is pending.
        sdk.Raise(RewardedVideoEventKind.LoadFailed, Unit, new AdError(1, "x"));

        services.Frames(3);
        Assert.Empty(requester.Results);
        Assert.Equal(EPlayAdsStatus.Result, Status);

        sdk.FinishInit(true);
        // One frame after the initialisation succeeds is enough to deliver the stored result.
        services.Frame();
        Assert.Equal([(Unit, EPlayAdsResult.LoadFail)], requester.Results);
    }

    [Fact]
    public void AFailedInitialisationEndsTheWaitingRequestAndRefusesLaterOnes()
    {
        var (services, sdk) = WithFakeSdk(initialised: false);
        using var _ = services;
        var requester = new Requester();
        AdsMgr.Instance!.PlayRewardVideoAd(Unit, "shop", requester.OnResult);

        // No load event ever arrives here: the failed initialisation itself turns the waiting
        // request into LoadFail, so the requester is not left without an answer.
        sdk.FinishInit(false);
        services.Frame();

        Assert.Contains("AdsMgr OnInitFinish:False", services.InfoLines());
        Assert.Equal([(Unit, EPlayAdsResult.LoadFail)], requester.Results);
        Assert.False(AdsMgr.Instance.PlayRewardVideoAd(Unit, "shop", requester.OnResult));
        Assert.False(AdsMgr.Instance.CacheVideAd(Unit));
    }

    [Fact]
    public void CachingLoadsWithoutUsingTheSlot()
    {
        var (services, sdk) = WithFakeSdk();
        using var _ = services;
        var ads = AdsMgr.Instance!;

        Assert.True(ads.CacheVideAd(Unit));
        Assert.Single(sdk.Loads);
        Assert.Equal(EPlayAdsStatus.None, Status);
        // With the slot at None there is no request to serve, so the finished load does not start
        // a show.
        sdk.Raise(RewardedVideoEventKind.Loaded, Unit);
        Assert.Empty(sdk.Shows);
        sdk.ReadyUnits.Add("ready_unit");
        Assert.True(ads.CacheVideAd("ready_unit"));
        // The count is still 1: a unit that is already ready answers true without another load.
        Assert.Single(sdk.Loads);
    }

    [Fact]
    public void DestroyingTheManagerUnsubscribesFromTheSdk()
    {
        var (services, sdk) = WithFakeSdk();
        using var _ = services;

        // Both checks follow with no frame between, so the manager must drop its subscriptions and
        // clear Instance during the destroy. The SDK object outlives it and could otherwise still
        // call into it.
        Engine.Object.Destroy(AdsMgr.Instance!.SceneObject);

        Assert.False(sdk.HasSubscribers);
        Assert.Null(AdsMgr.Instance);
    }

    [Fact]
    public void TheScriptCallbackGetsTheUnitItsCustomDataAndTheResultAsAnInteger()
    {
        var (services, sdk) = WithFakeSdk();
        using var _ = services;
        // The second play and the cache request come while the first is loading, so both answer
        // false and the second callback must never add to "got".
        services.Lua.Run("""
            got = {}
            accepted = STCore.PlayRewardAds('rv_daily', 'shop', 'double_gold', function(unit, data, result) got[#got + 1] = unit .. ',' .. data .. ',' .. math.type(result) .. ' ' .. result end)
            second = STCore.PlayRewardAds('rv_other', 'shop', 'x', function() got[#got + 1] = 'second called' end)
            cached = STCore.CacheRewardAds('rv_other')
            """);
        sdk.Raise(RewardedVideoEventKind.LoadFailed, Unit, new AdError(1, "x"));
        services.Frames(2);

        Assert.Equal(true, services.Lua.Value("accepted"));
        Assert.Equal(false, services.Lua.Value("second"));
        Assert.Equal(false, services.Lua.Value("cached"));
        // "integer" comes from math.type and shows the enum arrives as a Lua integer, with
        // LoadFail as 2. The absence of a "|" shows that only one callback ran.
        Assert.Equal("rv_daily,double_gold,integer 2", services.Lua.Value("table.concat(got, '|')"));
        // The custom data is handed back to the script's callback and must not appear in what is
        // sent to the SDK.
        Assert.All(sdk.Loads, load => Assert.DoesNotContain("double_gold", load.ToString()));
    }

    [Fact]
    public void WithoutAnAdsManagerTheScriptApiAnswersFalse()
    {
        // AdsMgr.Init is not called here, so there is no manager, and the script functions must
        // answer false instead of failing.
        using var services = new ServicesFixture();

        Assert.False(STCore.CacheRewardAds(Unit));
        Assert.False(STCore.PlayRewardAds(Unit, "shop", "data", null));
    }
}
