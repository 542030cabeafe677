/*
 * Checks UI pieces that end or adjust themselves: common tips, timed pop-ups, warnings, the event
 * system holder and the safe area fitter. A test gets a running menu host from Start, opens
 * something through STCore or UIManager, then runs frames of a chosen length so that the checks
 * fall just before and just after a deadline. Tips are fetched by name from UIManager's record,
 * which holds the newest panel of that name. Tests with a countdown tip also set
 * BattleRunning.Query and create the GameLoop before they show it.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.Panels;

using Menus;

public sealed class SelfClosingPanelTests
{
    // A 1 x 1 PNG.
    static readonly byte[] OnePixelPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    /// <summary>
    /// The callback runs inside PanelHost.Start before the host itself starts, so the icon and the
    /// pop-up template are already on disk when content is first loaded.
    /// </summary>
    static MenuHost Start() => PanelHost.Start(h =>
    {
        h.CopyRepoContent("UI");
        File.WriteAllBytes(Path.Combine(h.ContentRoot, "UI", "WarnIcon.png"), OnePixelPng);
        // The reference 1 in panelRect points at the child whose id is 1, so the two numbers must
        // change together. The showTime of 1.5 seconds is what the frame counts in the pop-up test
        // are built around.
        h.Write("UI/PopUp.json", """
            { "objects": [ { "name": "PopUp", "layer": "UI", "components": [ { "type": "RectTransform" },
                { "type": "UICommonPopClose", "fields": { "panelRect": { "ref": 1 }, "showTime": 1.5 } } ],
              "children": [ { "id": 1, "name": "Panel", "layer": "UI", "components": [ { "type": "RectTransform" } ] } ] } ] }
            """);
    });

    static string TipText(SceneObject tip) => tip.GetComponent<UICommonTipsPanel>()!.showText!.Text;

    [Fact]
    public void ATipShowsItsTextOnThePopupLayerForItsRealTimeThenIsDestroyed()
    {
        using var host = Start();
        var ui = UIManager.Instance!;

        // A time of 0 does not close the tip at once. The checks below put its life between 10 x
        // 0.19 = 1.9 s and 1.9 + 2 x 0.1 = 2.1 s.
        STCore.ShowCommonTips("Saved", 0f, false);

        var tip = ui.FindUIByName("UICommonTipsPanel")!;
        Assert.Same(ui.PopupLayer!.Transform, tip.Transform.Parent);
        Assert.Equal("Saved", TipText(tip));
        host.Steps(10, 0.19f);
        Assert.True(tip.IsAlive);
        host.Steps(2, 0.1f);
        Assert.False(tip.IsAlive);
        Assert.Null(ui.FindUIByName("UICommonTipsPanel"));
    }

    [Fact]
    public void ATipSlidesToTheShownHeightOnRealTime()
    {
        using var host = Start();
        STCore.ShowCommonTips("Hello", 5f, false);
        var panel = UIManager.Instance!.FindUIByName("UICommonTipsPanel")!.Transform.Find("Panel")!;
        // Shows that the panel starts away from its resting height; without this the final check
        // would pass for a panel that never moved.
        Assert.NotEqual(2.5f, panel.Position.Y, 3);
        // With the time scale at zero, scaled time stands still, so the slide can finish within
        // these 30 frames (half a second) only if it runs on unscaled time.
        Time.TimeScale = 0f;

        host.Steps(30, 1f / 60f);

        Assert.Equal(2.5f, panel.Position.Y, 3);
    }

    [Fact]
    public void ANewTipReplacesAnOpenOneUnlessThatOneCountsDown()
    {
        using var host = Start();
        var ui = UIManager.Instance!;
        // A countdown tip lives only while the battle is reported as running, so the query must
        // answer true before the third tip is shown.
        BattleRunning.Query = () => true;
        Assert.True(GameLoop.Create());

        STCore.ShowCommonTips("first", 5f, false);
        var first = ui.FindUIByName("UICommonTipsPanel")!;
        STCore.ShowCommonTips("second", 5f, false);
        var second = ui.FindUIByName("UICommonTipsPanel")!;
        Assert.False(first.IsAlive);

        // The countdown tip still replaces the plain one before it; what it changes is that the
        // next plain tip may not replace it.
        STCore.ShowCommonTips("{0}", 5f, true);
        var counting = ui.FindUIByName("UICommonTipsPanel")!;
        Assert.False(second.IsAlive);
        STCore.ShowCommonTips("beside", 5f, false);

        host.Step();
        Assert.True(counting.IsAlive);
        Assert.Equal("beside", TipText(ui.FindUIByName("UICommonTipsPanel")!));
        // Four tips were shown, and the two left are the countdown and "beside". The lookup by
        // name above returns "beside" because it was opened last.
        Assert.Equal(2, ui.PopupLayer!.Transform.ChildCount);
    }

    [Fact]
    public void ACountdownTipCountsOnTheGameClockFreezesWhilePausedAndClosesAtZero()
    {
        using var host = Start();
        BattleRunning.Query = () => true;
        Assert.True(GameLoop.Create());
        var game = GameLoop.Instance!;

        STCore.ShowCommonTips("{0}", 3f, true);
        var tip = UIManager.Instance!.FindUIByName("UICommonTipsPanel")!;
        Assert.Equal("3", TipText(tip));

        // 31 frames of 1/30 s take about 1.03 s off the 3, leaving about 1.97, which is shown as 2
        // and not cut down to 1.
        host.Steps(31, 1f / 30f);
        Assert.Equal("2", TipText(tip));
        game.PauseGame(true);
        // Two seconds of frames pass during the pause. Had they counted, nothing would be left of
        // the remaining 1.97 s and the tip would be gone.
        host.Steps(60, 1f / 30f);
        Assert.Equal("2", TipText(tip));
        game.PauseGame(false);
        // 61 more frames bring the unpaused time to 92/30, about 3.07 s, just beyond the 3 s
        // given.
        host.Steps(61, 1f / 30f);

        Assert.False(tip.IsAlive);
    }

    [Fact]
    public void ACountdownTipClosesWhenTheBattleStops()
    {
        using var host = Start();
        bool running = true;
        // The lambda captures the variable and not its value, so setting running to false further
        // down changes what the query answers from then on.
        BattleRunning.Query = () => running;
        Assert.True(GameLoop.Create());
        STCore.ShowCommonTips("Raid in {0}", 10f, true);
        var tip = UIManager.Instance!.FindUIByName("UICommonTipsPanel")!;
        host.Steps(3, 1f / 30f);
        Assert.Equal("Raid in 10", TipText(tip));

        running = false;
        // Only about 0.13 of the 10 seconds have passed here, so the tip's closing can come only
        // from the battle having stopped.
        host.Step(1f / 30f);

        Assert.False(tip.IsAlive);
    }

    [Fact]
    public void APopUpDestroysItselfAfterItsTime()
    {
        using var host = Start();
        var pop = UIManager.Instance!.ShowUI(EUILayer.Popup, "PopUp", true)!;

        // 14 frames reach 1.4 s, short of the template's 1.5, and two more reach 1.6. The margin
        // of a tenth on either side keeps float rounding from deciding the result.
        host.Steps(14, 0.1f);
        Assert.True(pop.IsAlive);
        host.Steps(2, 0.1f);

        Assert.False(pop.IsAlive);
        Assert.Null(UIManager.Instance.FindUIByName("PopUp"));
    }

    [Fact]
    public void AWarningHidesAfterItsTimeStaysRecordedAndDropsARequestWhileShowing()
    {
        using var host = Start();
        var ui = UIManager.Instance!;
        var go = ui.ShowUI(EUILayer.Popup, "UIWarningPanel", true)!;
        var warning = go.GetComponent<UIWarningPanel>()!;

        warning.showWaringEffect("Raid!", 3f, "");
        // Dropped entirely while the first warning shows: the text stays "Raid!", and the 9 s do
        // not replace the 3 s, since the panel is hidden after 3.1 s below.
        warning.showWaringEffect("Other", 9f, "");
        Assert.Equal("Raid!", warning.showText!.Text);

        host.Steps(31, 0.1f);

        Assert.True(go.IsAlive);
        Assert.False(go.ActiveSelf);
        Assert.False(warning.isShow);
        // The hidden panel is still in the record, so a single open returns the same object and
        // shows it again, ready to take a new request.
        Assert.Same(go, ui.ShowUI(EUILayer.Popup, "UIWarningPanel", true));
        warning.showWaringEffect("Again", 3f, "");
        Assert.Equal("Again", warning.showText.Text);
    }

    [Fact]
    public void AWarningIconArrivesLaterAndAnEmptyPathBringsBackTheTemplatesIcon()
    {
        using var host = Start();
        var go = UIManager.Instance!.ShowUI(EUILayer.Popup, "UIWarningPanel", true)!;
        var warning = go.GetComponent<UIWarningPanel>()!;
        var renderer = warning.spriteRenderer!;

        warning.showWaringEffect("Raid!", 0.5f, "UI/Missing");
        // One second of frames outlasts the 0.5 s warning, so the panel has hidden itself and must
        // be activated again before the next request.
        host.Steps(10, 0.1f);
        Assert.Null(renderer.Sprite);

        go.SetActive(true);
        warning.showWaringEffect("Raid!", 0.5f, "UI/WarnIcon");
        // The icon is loaded over later frames, so the test runs until it appears. The width of 1
        // checked next identifies it as the one-pixel image written by Start.
        host.RunUntil(() => renderer.Sprite is not null);
        Assert.Equal(1f, renderer.Sprite!.Rect.Width);
        // The panel's own image shows the same icon, over the band.
        Assert.Same(renderer.Sprite, warning.iconImage!.Sprite);
        Assert.True(warning.iconImage.SceneObject.ActiveSelf);
        host.Steps(10, 0.1f);

        go.SetActive(true);
        warning.showWaringEffect("Raid!", 0.5f, "");
        Assert.Null(renderer.Sprite);
        Assert.False(warning.iconImage!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheEventSystemHolderTakesTheSceneObjectOrMakesTheBuiltInOne()
    {
        using var host = Start();

        var go = EventSystemMgr.Instance.EventSystemGo!;

        Assert.Equal("EventSystem", go.Name);
        Assert.NotNull(go.GetComponent<EventSystem>());
        Assert.Same(Scenes.KeptScene, go.Scene);
        Assert.Same(go, SceneObject.Find("EventSystem"));
        // Dropping the singleton forces a new holder to be built. It must adopt the event system
        // already in the kept scene and not make a second one.
        Singleton<EventSystemMgr>.ResetForTests();
        Assert.Same(go, EventSystemMgr.Instance.EventSystemGo);
    }

    [Fact]
    public void TheSafeAreaFitterKeepsTheTopUnderTheSafeArea()
    {
        using var host = Start();
        var go = new SceneObject("Bar");
        // Kept inactive until the rectangle is set and its lower offset is noted, so that the
        // fitter first works on finished values.
        go.SetActive(false);
        var rect = go.AddComponent<RectTransform>();
        // Position (0, -50), size delta (-20, 100) and a centred pivot give offsets of (10, -100)
        // at the lower left and (-10, 0) at the upper right. The fitter must bring the second to
        // zero and leave the first alone.
        rect.SetFields(new(0, 1), new(1, 1), new(0, -50), new(-20, 100), new(0.5f, 0.5f));
        var offsetMin = rect.OffsetMin;
        go.AddComponent<FitUISafeArea>();

        go.SetActive(true);
        host.Step();

        Assert.Equal(System.Numerics.Vector2.Zero, rect.OffsetMax);
        Assert.Equal(offsetMin, rect.OffsetMin);
    }
}
