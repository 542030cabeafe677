/*
 * Checks how the game camera fits its view size to the screen and how billboards align with the
 * main camera. The fitted size is written to the virtual camera's lens, and the main camera takes
 * it from there when a frame is stepped.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Presentation.Cameras;

public sealed class GameCameraTests
{
    /// <summary>
    /// The size is scaled by (height / width) / (16 / 9), so a 9 by 16 screen keeps it. For 9 by
    /// 19.5 that gives 14.2 × 19.5 / 16 = 17.30625, and for 1280 by 720 it gives 28.4 × 0.5625 ×
    /// 0.5625 = 8.985938.
    /// </summary>
    [Theory]
    [InlineData(14.2f, 9f, 16f, 14.2f)]
    [InlineData(14.2f, 9f, 19.5f, 17.30625f)]
    [InlineData(28.4f, 1280f, 720f, 8.985938f)]
    public void The_fit_keeps_the_size_on_portrait_nine_by_sixteen_and_scales_with_height_over_width(float size, float width, float height, float expected)
    {
        Assert.Equal(expected, GameCamera.FitSize(size, width, height), 4);
    }

    [Fact]
    public void On_the_window_the_rig_shows_eighteen_by_thirty_two_world_units()
    {
        using var world = new CameraWorld(1280, 720);
        world.Virtual.Lens.OrthographicSize = 28.4f;
        var rig = new SceneObject("CameraRoot");
        world.Virtual.Transform.SetParent(rig.Transform, false);
        var fit = rig.AddComponent<GameCamera>();
        world.Step();
        Assert.Equal(28.4f, fit.orthographicsSize);
        Assert.Equal(8.985938f, world.Virtual.Lens.OrthographicSize, 4);
        Assert.Equal(8.985938f, world.Main!.OrthographicSize, 4);
        float visibleHeight = 2f * world.Main.OrthographicSize;
        // Twice 8.985938 is about 17.97 high and, times 16 / 9, about 31.95 wide. Both are
        // compared after rounding to whole units.
        Assert.Equal(18f, visibleHeight, 0);
        Assert.Equal(32f, visibleHeight * 1280f / 720f, 0);
        var listener = world.Virtual.GetComponent<ImpulseListener>()!;
        Assert.Equal((1f, true, 1, true, true), (listener.Gain, listener.ApplyAfterNoise, listener.ChannelMask, listener.Use2DDistance, listener.UseCameraSpace));
    }

    [Fact]
    public void A_billboard_looks_along_the_main_cameras_forward_or_back()
    {
        using var world = new CameraWorld();
        // The driver would otherwise put the virtual camera's pose over the rotation set by hand
        // on the next line.
        world.Main!.GetComponent<VirtualCameraDriver>()!.Enabled = false;
        world.Main.Transform.Rotation = Engine.Mathematics.Rotations.Euler(40f, 0f, 0f);
        var front = new SceneObject("Front").AddComponent<LookAtCamera>();
        var back = new SceneObject("Back").AddComponent<LookAtCamera>();
        back.IsBack = true;
        world.Step();
        var forward = world.Main.Transform.Forward;
        Assert.True(Vector3.Distance(forward, front.Transform.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(-forward, back.Transform.Forward) < 1e-4f);
    }
}
