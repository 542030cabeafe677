/*
 * Instantiates two enemy templates from the repository's content and reads single pixels to see
 * which material or side is showing. The test finds the content folder, starts the asset manager
 * on it, places a wisp and a goblin side by side and takes a picture before and after switching
 * both. The flash material arrives some frames after it is requested, so frames are stepped before
 * the switch. The loose content root is static and is therefore cleared before and after the run.
 */
using System.Numerics;
using Engine;
using Engine.Backends.Raylib;
using Engine.Mathematics;
using Platform.Assets;

namespace Velmora.Tests.Window;

/// <summary>The repository's character views drawn in the window: a two-sided model's back, an enemy's hit flash.</summary>
[Collection("Engine")]
public sealed class CharacterViewWindowTests
{
    /// <summary>
    /// Also the marker by which ContentFolder recognises the right folder.
    /// </summary>
    const string Wisp = "Characters/Enemy/Wisp";
    const string Goblin = "Characters/Enemy/Goblin";
    static readonly Vector3 WispAt = new(-0.8f, 0f, 0f);
    static readonly Vector3 GoblinAt = new(0.8f, 0f, 0f);

    readonly WindowFixture _window;

    public CharacterViewWindowTests(WindowFixture window)
    {
        _window = window;
    }

    /// <summary>
    /// Climbs from the test binaries towards the drive's root and returns the first content folder
    /// that holds the wisp's template. From /repo/tests/bin, for example, it tries
    /// /repo/tests/bin/content, then /repo/tests/content, then /repo/content. It throws when no
    /// parent is left.
    /// </summary>
    static string ContentFolder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                string content = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(content, Wisp + ".json"))) return content;
            }
            throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>
    /// The test points LooseContentRoot at the repository; setting it back to null keeps that path
    /// from reaching other tests.
    /// </summary>
    static void ResetStatics()
    {
        StartUpTestReset.ResetForTests();
        AssetsMgr.LooseContentRoot = null;
    }

    static void Save(ScreenImage shot, string name)
    {
        string folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName;
        shot.SavePng(Path.Combine(folder, name + ".png"));
    }

    /// <summary>The colour of a template's side part, as authored.</summary>
    static Color Tint(SceneObject view, int side) =>
        view.Transform.Find(AnimationPlay.ModelPath)!.GetChild(side).SceneObject.GetComponent<SkinnedMeshRenderer>()!.Parts[0].Tint;

    /// <summary>
    /// Takes one picture with front and normal materials and one with back and flash, then turns
    /// the flash off to see the goblin's own colour return.
    /// </summary>
    [Fact]
    public void A_two_sided_model_shows_its_back_colour_and_a_flashed_enemy_turns_near_white()
    {
        _window.Run(ResetStatics);
        var host = _window.CreateHost();
        try
        {
            var init = host.Run(() =>
            {
                // The component types are registered and the content root is set before the asset
                // manager starts and any template is instantiated.
                ComponentRegistry.RegisterAssembly(typeof(AnimationPlay).Assembly);
                AssetsMgr.LooseContentRoot = ContentFolder;
                AssetsMgr.Create();
                AssetsMgr.Instance!.PlayMode = AssetPlayMode.EditorSimulate;
                return AssetsMgr.Instance.InitAssetsSetting();
            });
            // Gives start-up at most 300 steps; the assertion after the loop catches a timeout as
            // well as a failure.
            for (int i = 0; i < 300 && !host.Run(() => init.IsCompleted); i++) host.Step();
            Assert.True(host.Run(() => init.IsCompletedSuccessfully));

            var (wisp, goblin, camera) = host.Run(() =>
            {
                var cam = new SceneObject("Test Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
                cam.Transform.Position = new Vector3(0f, 1.2f, 3.6f);
                // Aims at a point between the two models, a little above the ground, so both are
                // in the picture.
                cam.Transform.Rotation = Rotations.LookRotation(new Vector3(0f, 0.45f, 0f) - cam.Transform.Position);
                cam.ClearFlags = CameraClearFlags.SolidColor;
                cam.BackgroundColor = new Color(0.1f, 0.1f, 0.1f);
                var w = AssetsMgr.Instance!.InstantiateSync(Wisp)!;
                w.Transform.Position = WispAt;
                var g = AssetsMgr.Instance.InstantiateSync(Goblin)!;
                g.Transform.Position = GoblinAt;
                // Asks for the flash material ahead of time, as changeMat is to use it later.
                g.AddComponent<MaterialController>().needShowFlashWhite();
                return (w, g, cam);
            });
            // The flash material loads over a few frames; the players set their controllers up on their first.
            host.StepFrames(10);
            var flash = host.Run(() => goblin.GetComponent<MaterialController>()!);
            // Without this check a material that never loaded would show up only as a wrong colour
            // further down.
            Assert.True(host.Run(() => flash.flashWhiteMat is not null), "the flash material did not arrive");

            // Points in the middle of the wisp's core (between its eyes, above its halo) and of the goblin's chest.
            var wispPoint = host.Run(() => camera.WorldToScreenPoint(WispAt + new Vector3(0f, 0.58f, 0.24f)));
            // Both sample points stay valid for all pictures, since the test moves neither the
            // camera nor the models after this.
            var goblinPoint = host.Run(() => camera.WorldToScreenPoint(GoblinAt + new Vector3(0f, 0.84f, 0.1f)));
            var before = host.Screenshot();
            Save(before, "character-views-front");
            // Child 0 of the model is the front and child 1 the back; the expected colour is read
            // from the part itself, not written into the test.
            ScreenAssert.Shaded(host.Run(() => Tint(wisp, 0)), ScreenAssert.At(before, wispPoint), "the wisp's front");
            var green = ScreenAssert.At(before, goblinPoint);
            // Green must lead both other channels by more than 30: (90, 150, 80) passes, (130,
            // 150, 80) does not.
            Assert.True(green.G > green.R + 30 && green.G > green.B + 30, "the goblin unflashed: " + green);

            host.Run(() =>
            {
                // Both switches are made in one call, so a single later picture shows the wisp's
                // back and the flashed goblin together.
                wisp.GetComponent<AnimationPlay>()!.ShowBack(true);
                flash.changeMat(true);
            });
            host.StepFrames(2);
            var after = host.Screenshot();
            Save(after, "character-views-back-flashed");
            ScreenAssert.Shaded(host.Run(() => Tint(wisp, 1)), ScreenAssert.At(after, wispPoint), "the wisp's back");
            var white = ScreenAssert.At(after, goblinPoint);
            // The weakest channel decides: (210, 230, 205) passes through its 205, while a bright
            // green fails on red or blue.
            Assert.True(Math.Min(white.R, Math.Min(white.G, white.B)) > 200, "the goblin flashed: " + white);

            host.Run(() => flash.changeMat(false));
            host.StepFrames(2);
            // The same green test as before the flash, so a goblin left with the white material
            // fails here.
            var restored = ScreenAssert.At(host.Screenshot(), goblinPoint);
            Assert.True(restored.G > restored.R + 30 && restored.G > restored.B + 30, "the goblin after the flash: " + restored);
        }
        finally
        {
            host.Dispose();
            _window.Run(ResetStatics);
        }
    }
}
