/*
 * Checks pausing a running battle through the panels' own buttons, and the two ways out of the
 * pause. Both tests start from BattleApiHost.Running, click by panel name and button path, and
 * step the host before they look at the result. The battle's stageTime serves as the clock that
 * shows whether it stands still.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.UI.Panels;

using Script.Api;

/// <summary>The battle panel's pause button and the pause panel's two choices.</summary>
public sealed class BattlePauseTests
{
    const string PausePanel = "UIBattlePausePanel";

    static void Click(SceneObject? panel, string path) =>
        LuaUIHelper.GetUIButton(panel!.Transform, path)!.OnClick.Invoke();

    /// <summary>
    /// Gives null for a panel that is not open, and Click then fails on it.
    /// </summary>
    static SceneObject? Panel(string name) => UIManager.Instance!.FindUIByName(name);

    [Fact]
    public void Pausing_then_giving_up_ends_the_stage_as_abandoned_and_shows_the_result()
    {
        using var host = BattleApiHost.Running();

        Click(Panel(BattleSceneCtl.BattlePanelName), "PauseButton");
        host.Step();
        Assert.True(STCore.IsGamePause());
        Assert.True(UIManager.Instance!.IsUIShow(PausePanel));

        Click(Panel(PausePanel), "Window/GiveUpButton");
        host.Step();

        Assert.False(STCore.IsGamePause());
        Assert.False(UIManager.Instance.IsUIShow(PausePanel));
        // Giving up leaves the value 3 as the stage's result.
        Assert.Equal(3, host.Logic.stageResult);
        Assert.True(UIManager.Instance.IsUIShow("UIBattleResultPanel"));
    }

    [Fact]
    public void Resuming_closes_the_panel_and_the_battle_goes_on()
    {
        using var host = BattleApiHost.Running();
        Click(Panel(BattleSceneCtl.BattlePanelName), "PauseButton");
        host.Step();
        // Read one step after the click, when the pause is in force; the ten frames that follow
        // must not change it at all.
        float paused = host.Logic.stageTime;
        host.Menu.Steps(10);
        Assert.Equal(paused, host.Logic.stageTime);

        Click(Panel(PausePanel), "Window/ResumeButton");
        host.Menu.Steps(10);

        Assert.False(UIManager.Instance!.IsUIShow(PausePanel));
        Assert.True(host.Logic.stageTime > paused);
        // Time running on is not enough, since closing the pause panel must not have ended the
        // stage either.
        Assert.False(host.Logic.isStageEnded);
    }
}
