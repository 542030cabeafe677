using Engine;
using Velmora.Tests.StartUp;

namespace Velmora.Tests.Window;

/// <summary>
/// A player's battle to its end: enter the first stage and let a wave come (the battle is saved); leave without an
/// end, and the main menu offers Resume, which re-enters at the saved wave; then the referee ends the stage as won,
/// the result panel shows 3 s later, and Back returns to the main menu, which offers no Resume any more.
/// </summary>
[Collection("Engine")]
public sealed class BattleResultWindowTests
{
    /// <summary>The local-save key under which the scripts keep the battle to resume.</summary>
    const string ResumeKey = "BattleResume";

    readonly WindowFixture _window;

    public BattleResultWindowTests(WindowFixture window)
    {
        _window = window;
    }

    static bool ResumeOffered() =>
        SceneObject.Find("Menu")?.Transform.Find("ResumeButton")?.SceneObject.ActiveInHierarchy == true;

    static string Shots => Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName;

    [Fact]
    public void A_saved_battle_resumes_at_its_wave_and_a_won_one_shows_its_result_then_goes_home()
    {
        using var log = new LogCapture();
        using var game = new StartedGame(_window);
        try
        {
            Run(game);
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException(string.Join("\n", log.Messages(LogType.Error).Concat(log.Messages(LogType.Exception)).Take(30))
                + "\nstate: " + game.Host.Run(() => SceneCtlMgr.Instance?.GetCurSceneCtl()?.GetType().Name + " begin " + BattleLogic.Instance?.IsBegin) + "\n" + e);
        }
    }

    static void Run(StartedGame game)
    {
        game.RunToLogin();
        // Earlier window tests share the data folder and may have left a battle to resume.
        game.Host.Run(() => STCore.DeleteKey(ResumeKey, 0));
        game.LogIn();
        Assert.False(game.Host.Run(ResumeOffered));
        game.StartFirstStage();

        // A wave comes: the battle is saved before it is announced.
        game.RunUntil(() => BattleLogic.Instance is { mCurOrder: > 0 } logic && logic.GetRevertData() is not null, 60);
        var (orderIndex, wave) = game.Host.Run(() => (BattleLogic.Instance!.GetRevertData()!.orderIndex, BattleLogic.Instance.mCurOrder));

        // Left without an end (as when the game closes), the battle waits on the main menu.
        game.Host.Run(STBattle.ExitBattle);
        game.RunToMainMenu();
        game.Host.StepFrames(10);
        Assert.True(game.Host.Run(ResumeOffered));
        StartedGame.Click(game.Host, () => SceneObject.Find("Menu")!.Transform.Find("ResumeButton")!);
        game.RunToBattle();
        Assert.Equal((orderIndex, wave), game.Host.Run(() => (BattleLogic.Instance!.orderIndex, BattleLogic.Instance.mCurOrder)));

        // The referee ends the stage as won; the result comes 3 s of game time later.
        float endedAt = game.Host.Run(() =>
        {
            BattleLogic.Instance!.OnGameResult(1);
            return Time.UnscaledTime;
        });
        game.Host.StepFrames(5);
        Assert.False(game.Host.Run(() => UIManager.Instance!.IsUIShow("UIBattleResultPanel")));
        game.RunUntil(() => UIManager.Instance!.IsUIShow("UIBattleResultPanel"), 30);
        float shownAt = game.Host.Run(() => Time.UnscaledTime);
        // Frames may be long on a busy machine, so only the earliest moment is checked.
        Assert.True(shownAt - endedAt >= 2.99f, "shown after " + (shownAt - endedAt) + " s");
        game.Host.StepFrames(10);
        game.Host.Screenshot().SavePng(Path.Combine(Shots, "battle-result.png"));
        var (title, won, waveLine) = game.Host.Run(() =>
        {
            var panel = UIManager.Instance!.FindUIByName("UIBattleResultPanel")!.Transform;
            return (LuaUIHelper.GetUIText(panel, "Window/Title")!.Text, STCore.GetLocalizationText(LanguageModule.Global, "UI_Result_Won"),
                LuaUIHelper.GetUIText(panel, "Window/Wave")!.Text);
        });
        Assert.Equal(won, title);
        Assert.Contains(wave + "/", waveLine);

        StartedGame.Click(game.Host, () => UIManager.Instance!.FindUIByName("UIBattleResultPanel")!.Transform.Find("Window/BackButton")!);
        game.RunToMainMenu();
        game.Host.StepFrames(10);
        Assert.False(game.Host.Run(ResumeOffered));
    }
}
