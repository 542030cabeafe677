using System.Numerics;
using Engine;
using Engine.Backends.Raylib;
using Engine.Mathematics;
using Engine.UI;
using Velmora.Tests.StartUp;

namespace Velmora.Tests.Window;

/// <summary>
/// A new player's first battle: log in, pick the first stage, press Start; the stage scene loads with the hero on
/// its point and the crystal and both towers standing on theirs.
/// </summary>
[Collection("Engine")]
public sealed class BattleEntryWindowTests
{
    readonly WindowFixture _window;

    public BattleEntryWindowTests(WindowFixture window)
    {
        _window = window;
    }

    [Fact]
    public void Start_on_the_main_menu_loads_the_stage_with_the_hero_and_the_towers_on_their_points()
    {
        using var log = new LogCapture();
        using var game = new StartedGame(_window);
        try
        {
            Run(game);
        }
        catch (Exception e)
        {
            // The errors logged on the way say why a step never came.
            throw new Xunit.Sdk.XunitException(string.Join("\n", log.Messages(LogType.Error).Concat(log.Messages(LogType.Exception)).Take(30)) + "\nstate: " + game.Host.Run(() => SceneCtlMgr.Instance?.GetCurSceneCtl()?.GetType().Name + " begin " + BattleLogic.Instance?.IsBegin + " hero " + CharacterMgr.MainPlayer?.IsViewObjReady) + "\n" + e);
        }
    }

    static void Run(StartedGame game)
    {
        game.RunToLogin();
        game.LogIn();

        StartedGame.Click(game.Host, StartedGame.FirstStage);
        Assert.Equal(101L, game.Host.Run(() => STCore.LoadLocalData("SelectedStage", 0, 0)));
        StartedGame.Click(game.Host, StartedGame.StageStartButton);
        game.RunToBattle();
        game.Host.StepFrames(20);
        var shot = game.Host.Screenshot();
        shot.SavePng(Path.Combine(Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName, "battle-entry.png"));

        var (hero, player, towers) = game.Host.Run(() =>
        {
            var data = SceneMachineData.Load("Stage_Meadow");
            // The n-th tower of the record (by battle node id) stands on tower point n.
            var standing = BattleLogic.Instance!.mAllTower.Values.OrderBy(t => t.ServerNodeID)
                .Select((t, i) => (t.TowerID, Point: data.TowerDatas[i + 1].Position, View: CharacterMgr.Instance!.GetCharacter(t.ServerNodeID)!.transform!.Position))
                .ToList();
            return (CharacterMgr.MainPlayer!.transform!.Position, SceneMachineData.FindPlayerPoint(data), standing);
        });
        Assert.Equal("Stage_Meadow", game.Host.Run(() => Scenes.ActiveSceneName));
        Assert.Equal(player, hero);
        Assert.Equal([4001, 4002, 4003], towers.Select(t => t.TowerID));
        foreach (var tower in towers) Assert.Equal(tower.Point, tower.View);

        // Each character is drawn on its point: a metre up it differs from the bare ground a few metres aside.
        var samples = game.Host.Run(() =>
        {
            var camera = Camera.Main!;
            return towers.Select(t => t.View).Prepend(hero).Select(p => (
                On: camera.WorldToScreenPoint(p + new Vector3(0f, 1f, 0f)),
                Aside: camera.WorldToScreenPoint(p + new Vector3(2.5f, 0f, 0f)))).ToList();
        });
        foreach (var (on, aside) in samples)
        {
            Color32 body = ScreenAssert.At(shot, on), ground = ScreenAssert.At(shot, aside);
            int difference = Math.Abs(body.R - ground.R) + Math.Abs(body.G - ground.G) + Math.Abs(body.B - ground.B);
            Assert.True(difference > 60, "at " + on + " " + body + " against the ground " + ground);
        }
    }
}
