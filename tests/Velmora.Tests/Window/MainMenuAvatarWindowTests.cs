/*
 * Starts the whole game, logs in and checks the main menu's picture: the hero's model must lie
 * inside its slot on screen, and the title banner must have reached full width. The steps depend
 * on their order, since the avatar is looked up after login and has to gain a child before it can
 * be measured. Screen positions come from the UI camera, and the slot's rectangle from the started
 * game, so the two can be compared directly.
 */
using System.Numerics;
using Engine;
using Engine.Backends.Raylib;
using Engine.Mathematics;
using Velmora.Tests.StartUp;

namespace Velmora.Tests.Window;

/// <summary>The shipped main menu shows the hero's model inside its avatar slot and unfurls its title banner.</summary>
[Collection("Engine")]
public sealed class MainMenuAvatarWindowTests
{
    readonly WindowFixture _window;

    public MainMenuAvatarWindowTests(WindowFixture window)
    {
        _window = window;
    }

    /// <summary>
    /// The borders count as inside, so a corner lying exactly on the slot's edge passes.
    /// </summary>
    static bool Inside(float x, float y, (Vector2 Min, Vector2 Max) rect) => x >= rect.Min.X && x <= rect.Max.X && y >= rect.Min.Y && y <= rect.Max.Y;

    [Fact]
    public void The_hero_stands_inside_the_avatar_slot_and_the_banner_has_unfurled()
    {
        using var game = new StartedGame(_window);
        game.RunToLogin();
        game.LogIn();
        game.RunUntil(() => SceneObject.Find("Avatar") is { } avatar && avatar.Transform.ChildCount > 0);
        // Extra frames after the model appears, because the last check needs the banner's
        // unfurling to have finished.
        game.Host.StepFrames(60);

        var (model, layer) = game.Host.Run(() =>
        {
            var instance = SceneObject.Find("Avatar")!.Transform.GetChild(0).SceneObject;
            return (instance, instance.GetComponentInChildren<SkinnedMeshRenderer>()!.SceneObject.Layer);
        });
        Assert.Equal(LayerMask.NameToLayer(STCore.AvatarLayer), layer);
        Assert.NotNull(game.Host.Run(() => model.GetComponent<AnimationPlayPlayer>()));

        var slot = game.Host.Run(() => StartedGame.ScreenRect("AvatarSlot"));
        var (corners, chest, tint) = game.Host.Run(() =>
        {
            var camera = UIManager.Instance!.UICamera!;
            var renderer = model.GetComponentInChildren<SkinnedMeshRenderer>()!;
            // All eight corners of the bounding box are projected. The box encloses the model, so
            // if every corner falls within the slot, the model does too.
            var bounds = renderer.Bounds;
            var points = new List<Vector3>();
            foreach (float x in new[] { bounds.Min.X, bounds.Max.X })
                foreach (float y in new[] { bounds.Min.Y, bounds.Max.Y })
                    foreach (float z in new[] { bounds.Min.Z, bounds.Max.Z })
                        points.Add(camera.WorldToScreenPoint(new Vector3(x, y, z)));
            // The middle of the front of the chest, on the spine.
            var spine = renderer.Transform.Find("Bip001/Spine")!;
            // The expected colour is the tint of the renderer's first part, so that part has to be
            // the one covering this point on the spine.
            return (points, camera.WorldToScreenPoint(spine.TransformPoint(new Vector3(0f, 0.3f, 0f))), renderer.Parts[0].Tint);
        });
        var shot = game.Host.Screenshot();
        shot.SavePng(Path.Combine(Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName, "main-menu-avatar.png"));
        foreach (var corner in corners) Assert.True(Inside(corner.X, corner.Y, slot), "the model reaches " + corner + " outside the slot " + slot);
        Assert.True(Inside(chest.X, chest.Y, slot));
        ScreenAssert.Shaded(tint, ScreenAssert.At(shot, chest), "the hero's chest in the slot");

        // The banner's clip list was rewound and its unfurling played to the end.
        Assert.Equal(1f, game.Host.Run(() => SceneObject.Find("Banner")!.Transform.LocalScale.X), 3);
    }
}
