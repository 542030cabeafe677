using Engine;

namespace Game.Tests.Battle.Stage;

using Entry;
using Menus;

/// <summary>The sample stage entered the way a player enters it: the login's Start, the main menu's Start, then play.</summary>
public sealed class SampleStageRunTests
{
    static SceneObject Panel(string name) => UIManager.Instance!.FindUIByName(name) ?? throw new Xunit.Sdk.XunitException(name + " is not open");

    static void Press(SceneObject panel, string path) => LuaUIHelper.GetUIButton(panel.Transform, path)!.Press();

    /// <summary>Logs in, waits for the main menu and presses its Start button; runs until the stage has begun.</summary>
    internal static void EnterFromMainMenu(BattleEntryHost host)
    {
        World.EnterLogin();
        host.RunUntil(() => host.Events().Contains("EnterLogin"));
        Press(Panel("UILoginPanel"), "StartButton");
        host.RunUntil(() => host.Events().Contains("EnterMain"));
        host.Step();
        Press(Panel("UIMainPanel"), "Menu/StartButton");
        host.RunUntil(() => BattleLogic.Instance is { IsBegin: true } && CharacterMgr.MainPlayer is { IsViewObjReady: true });
    }

    /// <summary>
    /// Errors a run may log without a fault: the experience report finds no listener when the battle's status bar
    /// is not shown, as in runs without the battle panel.
    /// </summary>
    internal static readonly string[] NotYetBuilt =
    [
        "Dispatch EventName Event is null: PlayerExpUpdate",
    ];

    static string Problems(LogCapture logs) =>
        string.Join("\n", logs.Messages(LogType.Error).Concat(logs.Messages(LogType.Exception)).Concat(logs.Messages(LogType.Assert))
            .Where(m => !NotYetBuilt.Any(known => m.StartsWith(known, StringComparison.Ordinal))).Distinct().Take(20));

    [Fact]
    public void The_main_menus_start_enters_stage_101_whose_waves_come_and_fight_without_an_error()
    {
        using var host = new BattleEntryHost();
        EnterFromMainMenu(host);
        Assert.Equal(101, STBattle.GetCurBattleData().stageID);
        Assert.Equal(BattleEntryHost.StageScene, Scenes.ActiveSceneName);

        // Forty seconds of the stage with the hero standing still: the first waves arrive and reach the towers.
        for (int i = 0; i < 40 * 60; i++) host.Step();

        Assert.True(host.Logic.isBattling, "the stage ended early");
        Assert.True(host.Logic.GetGameTime() >= 30, "stage time " + host.Logic.GetGameTime());
        Assert.True(host.Logic.killEnemyCount > 0 || CharacterMgr.Instance!.GetAllEnemiesList().Count > 0, "no enemy came");
        Assert.True(string.IsNullOrEmpty(Problems(host.Logs)), Problems(host.Logs));
    }

    [Theory]
    [InlineData(KeyCode.W, 0f, 1f)]
    [InlineData(KeyCode.UpArrow, 0f, 1f)]
    [InlineData(KeyCode.D, 1f, 0f)]
    [InlineData(KeyCode.LeftArrow, -1f, 0f)]
    public void A_held_movement_key_walks_the_hero_that_way(KeyCode key, float x, float z)
    {
        using var host = new BattleEntryHost();
        EnterFromMainMenu(host);
        var hero = CharacterMgr.MainPlayer!;
        // The hero's entrance plays first; steering starts after it.
        for (int i = 0; i < 3 * 60; i++) host.Step();
        var start = hero.Position;

        host.Menu.Backend.PressKey(key);
        for (int i = 0; i < 45; i++) host.Step();
        host.Menu.Backend.ReleaseKey(key);

        var moved = hero.Position - start;
        Assert.True(moved.X * x + moved.Z * z > 1f, "moved " + moved);
    }
}
