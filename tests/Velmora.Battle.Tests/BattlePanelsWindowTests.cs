using System.Numerics;
using Engine;
using Engine.Backends.Raylib;
using Velmora.Tests.StartUp;

namespace Velmora.Tests.Window;

/// <summary>
/// The panels that wait for the player, as a player sees them: the skill offer with a crystal warning raised while
/// it is open (the warning stays under it), the crystal's banner in play, then the result panel with the battle's
/// tally, whose Retry starts the same stage afresh.
/// </summary>
[Collection("Engine")]
public sealed class BattlePanelsWindowTests
{
    readonly WindowFixture _window;

    public BattlePanelsWindowTests(WindowFixture window)
    {
        _window = window;
    }

    static string Shots => Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName;

    static Transform Panel(string name) => UIManager.Instance!.FindUIByName(name)!.Transform;

    [Fact]
    public void A_warning_stays_under_the_offer_and_the_result_panel_retries_the_stage()
    {
        using var log = new LogCapture();
        using var game = new StartedGame(_window);
        try
        {
            Run(game);
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException(string.Join("\n", log.Messages(LogType.Error).Concat(log.Messages(LogType.Exception)).Take(30)) + "\n" + e);
        }
    }

    static void Run(StartedGame game)
    {
        var host = game.Host;
        game.RunToLogin();
        host.Run(() => STCore.DeleteKey("BattleResume", 0));
        game.LogIn();
        game.StartFirstStage();
        host.StepFrames(30);
        // Normal play: no measuring overlay.
        Assert.Null(host.Run(() => SceneObject.Find("PerfText")));

        host.Run(() =>
        {
            var logic = BattleLogic.Instance!;
            logic.mPlayerLevel++;
            logic.OnPlayerLevelUp(logic.mPlayerLevel);
        });
        game.RunUntil(() => UIManager.Instance!.IsUIShow("UISkillBDPanel"), 10);
        host.StepFrames(20);
        // The crystal is hit while the offer is open: the base tip and the crystal banner open after the offer, yet draw under it.
        host.Run(() => UIPlayWarning.Instance!.showWaringEffect(CharacterMgr.Instance!.GetAllTowersList().First(t => t.IsCrystal)));
        host.StepFrames(30);
        var shot = host.Screenshot();
        shot.SavePng(Path.Combine(Shots, "battle-offer.png"));
        var (tip, window) = host.Run(() => (StartedGame.ScreenRect(Panel(UICommonTipsPanel.PanelName).Find("Panel")!),
            StartedGame.ScreenRect(Panel("UISkillBDPanel").Find("Window")!)));
        // A point of the tip's band inside the offer's window, beside the title and the cards.
        var probe = new Vector2(window.Min.X + 12f, (tip.Min.Y + tip.Max.Y) / 2f);
        Assert.True(probe.X > tip.Min.X && probe.Y < window.Max.Y && probe.Y > window.Min.Y, "the tip " + tip + " lies over the window " + window);
        // The window's own colour (#13243C) shows there: the tip is under the offer.
        var pixel = shot.GetPixel((int)probe.X, (int)probe.Y);
        Assert.True(Math.Abs(pixel.R - 0x13) < 10 && Math.Abs(pixel.G - 0x24) < 10 && Math.Abs(pixel.B - 0x3C) < 10, "window colour at the tip: " + pixel);

        StartedGame.Click(host, () => Panel("UISkillBDPanel").Find("Window/Offer1")!);
        game.RunUntil(() => !UIManager.Instance!.IsUIShow("UISkillBDPanel"), 5);
        // In play again: once the last warning is over, a hit on the crystal itself raises its own banner.
        game.RunUntil(() => UIPlayWarning.Instance!.CDOver && !UIManager.Instance!.IsUIShow(UIWarningPanel.PanelName), 15);
        host.Run(() => UIPlayWarning.Instance!.showWaringEffect(CharacterMgr.Instance!.GetAllTowersList().First(t => t.IsCrystal)));
        host.StepFrames(20);
        var warned = host.Screenshot();
        warned.SavePng(Path.Combine(Shots, "battle-crystal-warning.png"));
        // The banner's crystal icon (a light blue gem) shows over the band.
        var (iconMin, iconMax) = host.Run(() => StartedGame.ScreenRect(Panel(UIWarningPanel.PanelName).Find("Band/IconImage")!));
        var gem = warned.GetPixel((int)((iconMin.X + iconMax.X) / 2f), (int)((iconMin.Y + iconMax.Y) / 2f));
        Assert.True(gem.B > 150 && gem.B > gem.R + 40, "icon centre " + gem);
        Assert.True(host.Run(() => UIManager.Instance!.IsUIShow(UIWarningPanel.PanelName)));
        // The base tip and the crystal's banner both show, one above the other.
        var (tipRect, band) = host.Run(() => (StartedGame.ScreenRect(Panel(UICommonTipsPanel.PanelName).Find("Panel")!),
            StartedGame.ScreenRect(Panel(UIWarningPanel.PanelName).Find("Band")!)));
        Assert.True(band.Max.Y <= tipRect.Min.Y + 1f, "banner " + band + " under the tip " + tipRect);
        host.StepFrames(10);
        host.Run(() => BattleLogic.Instance!.OnGameResult(2));
        game.RunUntil(() => UIManager.Instance!.IsUIShow("UIBattleResultPanel"), 10);
        host.StepFrames(20);
        host.Screenshot().SavePng(Path.Combine(Shots, "battle-result-panel.png"));
        Assert.StartsWith("Enemies defeated ", host.Run(() => LuaUIHelper.GetUIText(Panel("UIBattleResultPanel"), "Window/Kills")!.Text), StringComparison.Ordinal);

        var first = host.Run(() => BattleLogic.Instance);
        StartedGame.Click(host, () => Panel("UIBattleResultPanel").Find("Window/RetryButton")!);
        game.RunUntil(() => BattleLogic.Instance is { IsBegin: true } logic && !ReferenceEquals(logic, first)
            && CharacterMgr.MainPlayer is { IsViewObjReady: true }, 60);
        var (stage, order, ended) = host.Run(() => (BattleLogic.Instance!.mStageID, BattleLogic.Instance.mCurOrder, BattleLogic.Instance.isStageEnded));
        Assert.Equal((101, 0, false), (stage, order, ended));
        Assert.False(host.Run(() => UIManager.Instance!.IsUIShow("UIMainPanel")));
    }
}
