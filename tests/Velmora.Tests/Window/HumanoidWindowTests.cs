/*
 * Draws the sample humanoid in a window and reads single pixels back, to check that the run
 * animation moves the leg and that swapping the shared material changes the body's colour. Both
 * tests build the model and a camera inside host.Run, take a screenshot, project a point fixed to
 * a bone onto the screen and compare the pixel there with an expected colour. The projection
 * follows the screenshot so that it uses the bone's pose at that moment. Scene objects are touched
 * inside host.Run, while pictures are compared outside it.
 */
using System.Numerics;
using Engine;
using Engine.Backends.Raylib;
using Engine.Mathematics;

namespace Velmora.Tests.Window;

[Collection("Engine")]
public sealed class HumanoidWindowTests
{
    static readonly Color Sky = new(0.53f, 0.72f, 0.9f);
    static readonly Color Trousers = Color32ToColor(new Color32(0x2F, 0x3A, 0x4F, 255));
    static readonly Color Shirt = Color32ToColor(new Color32(0x3C, 0x6E, 0xB4, 255));

    readonly WindowFixture _window;

    public HumanoidWindowTests(WindowFixture window)
    {
        _window = window;
    }

    static Color Color32ToColor(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <summary>A camera looking at the model's right side from eye to target.</summary>
    static Camera SideCamera(Vector3 eye, Vector3 target)
    {
        // The view direction is target minus eye, so the two points must differ. The solid
        // background gives uncovered pixels a known colour to compare with.
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = eye;
        camera.Transform.Rotation = Rotations.LookRotation(target - eye);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Sky;
        return camera;
    }

    static Vector3 Projected(Camera camera, Transform bone, Vector3 local) => camera.WorldToScreenPoint(bone.TransformPoint(local));

    [Fact]
    public void Running_swings_the_left_legs_pixels_from_front_to_back()
    {
        using var host = _window.CreateHost();
        using var content = host.Run(() => SampleContent.Open(host.Host));
        // The camera looks along negative X, so the leg's swing along Z shows as sideways movement
        // across the picture.
        var (camera, leg) = host.Run(() =>
        {
            var model = content.Humanoid(Vector3.Zero, Quaternion.Identity);
            // Only the left leg keeps the trouser colour's shape: the right one, its mirror in a run, is left out.
            var renderer = model.GetComponent<SkinnedMeshRenderer>()!;
            renderer.Parts.Single(p => p.Bone == "Bip001/LegR").Mesh = PrimitiveMesh.None;
            model.GetComponent<Animator>()!.Play("RunLoop");
            return (SideCamera(new Vector3(4f, 0.8f, 0f), new Vector3(0f, 0.8f, 0f)), model.Transform.Find("Bip001/LegL")!);
        });
        // Near the foot, inside the capsule in every pose.
        var foot = new Vector3(0f, -0.7f, 0f);

        var first = host.Screenshot(0.01f);
        var firstPoint = host.Run(() => Projected(camera, leg, foot));
        var second = host.Screenshot(0.29f);
        var secondPoint = host.Run(() => Projected(camera, leg, foot));

        // The 40 pixel gap supports the last two checks: each picture is also sampled at the
        // other's foot point, which shows sky once the leg is clear of it.
        Assert.True(Vector2.Distance(new Vector2(firstPoint.X, firstPoint.Y), new Vector2(secondPoint.X, secondPoint.Y)) > 40f, firstPoint + " then " + secondPoint);
        ScreenAssert.Shaded(Trousers, ScreenAssert.At(first, firstPoint), "the leg forward");
        ScreenAssert.Shaded(Trousers, ScreenAssert.At(second, secondPoint), "the leg back");
        ScreenAssert.Near(Sky, ScreenAssert.At(first, secondPoint), 2, "behind, before the swing");
        ScreenAssert.Near(Sky, ScreenAssert.At(second, firstPoint), 2, "in front, after the swing");
    }

    [Fact]
    public void The_hit_material_whitens_the_body_until_the_model_gets_its_own_back()
    {
        using var host = _window.CreateHost();
        using var content = host.Run(() => SampleContent.Open(host.Host));
        var (camera, renderer, spine, hit) = host.Run(() =>
        {
            var model = content.Humanoid(Vector3.Zero, Quaternion.Identity);
            var camera = SideCamera(new Vector3(0f, 1.2f, 4f), new Vector3(0f, 1f, 0f));
            return (camera, model.GetComponent<SkinnedMeshRenderer>()!, model.Transform.Find("Bip001/Spine")!, content.Load<Material>("Other/Common_hit_001"));
        });
        // Kept so that the very same material can be put back after the flash.
        var own = host.Run(() => renderer.SharedMaterial);
        var chest = new Vector3(0f, 0.3f, 0f);

        var before = host.Screenshot();
        var point = host.Run(() => Projected(camera, spine, chest));
        host.Run(() => renderer.SharedMaterial = hit);
        var flashed = host.Screenshot();
        // Projected again because the spine may have moved between the two pictures.
        var flashedPoint = host.Run(() => Projected(camera, spine, chest));
        host.Run(() => renderer.SharedMaterial = own);
        var after = host.Screenshot();

        ScreenAssert.Shaded(Shirt, ScreenAssert.At(before, point), "the shirt");
        var white = ScreenAssert.At(flashed, flashedPoint);
        // The smallest channel is tested because the shirt's red is just 0x3C, 60 of 255: a result
        // above 205 needs all three channels bright, not merely a lighter blue.
        Assert.True(Math.Min(white.R, Math.Min(white.G, white.B)) > 205, "the flashed shirt is " + white);
        ScreenAssert.Shaded(Shirt, ScreenAssert.At(after, host.Run(() => Projected(camera, spine, chest))), "the shirt again");
    }
}
