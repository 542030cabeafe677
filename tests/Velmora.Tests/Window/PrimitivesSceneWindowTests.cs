/*
 * Renders PrimitivesScene in a window host and compares the screenshot with colours read from the
 * scene's own materials. The scene is built and its sample points projected inside one host.Run,
 * and the pixels are checked afterwards against the captured picture.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Velmora.Tests.Window;

[Collection("Engine")]
public sealed class PrimitivesSceneWindowTests
{
    readonly WindowFixture _window;

    public PrimitivesSceneWindowTests(WindowFixture window)
    {
        _window = window;
    }

    [Fact]
    public void First_scene_shows_sky_ground_primitives_and_its_caption_at_120_frames_without_vsync()
    {
        using var host = _window.CreateHost();
        var expected = host.Run(() =>
        {
            PrimitivesScene.Build();
            var camera = Camera.Main!;
            // Shapes are sampled at their projected centres. The ground's centre lies among them,
            // so its point moves 4 units towards the camera, to open ground.
            return new[] { "Ground", "Cube", "Sphere", "Cylinder", "Capsule" }
                .Select(name => SceneObject.Find(name)!)
                .Select(o => (o.Name, Colour: o.GetComponent<MeshRenderer>()!.SharedMaterial!.Color, Point: camera.WorldToScreenPoint(o.Transform.Position + (o.Name == "Ground" ? new Vector3(0, 0, -4) : Vector3.Zero))))
                .ToArray();
        });
        var shot = host.Screenshot();

        Assert.Equal((120, 0), host.Run(() => (Time.TargetFrameRate, Time.VSyncCount)));
        ScreenAssert.Near(new Color(0.53f, 0.72f, 0.9f), shot.GetPixel(640, 700), 1, "sky");
        foreach (var (name, colour, point) in expected) ScreenAssert.Shaded(colour, ScreenAssert.At(shot, point), name);

        int caption = 0;
        // The caption starts 24 pixels from the left and top edges; in a window 720 high its top
        // is at 696, where the scan ends.
        for (int x = 24; x < 160; x++)
        {
            for (int y = 660; y < 696; y++)
            {
                // The sky's red is about 135 and its blue about 230, so neither passes for caption
                // white.
                if (shot.GetPixel(x, y).R > 240 && shot.GetPixel(x, y).B > 240) caption++;
            }
        }
        Assert.True(caption > 100, "the caption left " + caption + " white pixels");
    }
}
