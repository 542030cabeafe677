/*
 * Starts the game in the shared window, clicks through login to the main menu, and samples two
 * pixels of a screenshot to see whether the scene's crystal and hero show through the interface.
 * The sample points are projected from the live objects' world positions, so they follow the
 * scene's layout and camera.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Velmora.Tests.Window;

namespace Velmora.Tests.StartUp;

/// <summary>The shipped main menu over its scene: the panel leaves the scene's hero and glowing crystal in sight.</summary>
[Collection("Engine")]
public sealed class MainMenuSceneWindowTests
{
    readonly WindowFixture _window;

    public MainMenuSceneWindowTests(WindowFixture window)
    {
        _window = window;
    }

    [Fact]
    public void The_main_menu_shows_the_hero_and_the_crystal_of_its_scene()
    {
        using var game = new StartedGame(_window);
        game.RunToLogin();
        game.RunUntil(() => UIManager.Instance?.IsUIShow("UILoginPanel") == true);
        StartedGame.Click(game.Host, "StartButton");
        game.RunUntil(() => SceneCtlMgr.Instance is { } mgr && mgr.GetCurSceneCtl() is MainSceneCtl && mgr.IsLoadingDone && UIManager.Instance?.IsUIShow("UIMainPanel") == true);
        game.Host.StepFrames(30);

        var (crystal, chest) = game.Host.Run(() =>
        {
            var camera = Camera.Main!;
            var spine = SceneObject.Find("Hero")!.Transform.Find("Bip001/Spine")!;
            // The chest point lies 0.3 along the spine bone's local Y, so it moves with the
            // animated pose.
            return (camera.WorldToScreenPoint(SceneObject.Find("Crystal")!.Transform.Position), camera.WorldToScreenPoint(spine.TransformPoint(new Vector3(0f, 0.3f, 0f))));
        });
        var shot = game.Host.Screenshot();

        // The crystal's cyan (brightened by its glow) and the shirt's blue, not a panel's.
        var atCrystal = ScreenAssert.At(shot, crystal);
        // Blue must exceed red, so pure white (255, 255, 255) fails although it is bright enough.
        Assert.True(atCrystal.B > 180 && atCrystal.G > 150 && atCrystal.R < atCrystal.B, "crystal " + atCrystal);
        var atChest = ScreenAssert.At(shot, chest);
        Assert.True(atChest.B > atChest.R + 40 && atChest.B > 60, "hero's chest " + atChest);
    }
}
