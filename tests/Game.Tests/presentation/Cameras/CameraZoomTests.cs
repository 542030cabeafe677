/*
 * Checks that timed zooms change the virtual camera's lens by an offset and give the starting
 * value back exactly. The tests start a zoom on `CameraZoomMgr`, run the `CameraWorld` for some
 * time and read the lens, whose orthographic size begins at 10.
 */
using Engine;

namespace Game.Tests.Presentation.Cameras;

public sealed class CameraZoomTests
{
    /// <summary>
    /// The zoom takes 0.5 s to go from 10 to 8, holds for 1 s and returns in 0.5 s. Both 0.25 s and
    /// 1.75 s are therefore half-way points at 9.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 9f)]
    [InlineData(1f, 8f)]
    [InlineData(1.75f, 9f)]
    [InlineData(3f, 10f)]
    public void A_zoom_goes_in_holds_and_returns_to_exactly_the_value_before(float at, float size)
    {
        using var world = new CameraWorld();
        CameraZoomMgr.Instance!.ZoomDuration(-2f, 0.5f, 1f, 0.5f, 0f, null);
        world.RunFor(at);
        Assert.Equal(size, world.Virtual.Lens.OrthographicSize, 0.1f);
        if (at >= 3f) Assert.Equal(10f, world.Virtual.Lens.OrthographicSize);
    }

    [Fact]
    public void A_new_zoom_restores_the_value_before_the_running_one()
    {
        using var world = new CameraWorld();
        var zoom = CameraZoomMgr.Instance!;
        zoom.ZoomDuration(-2f, 0.5f, 1f, 0.5f, 0f, null);
        world.RunFor(0.75f);
        // The running zoom holds the size at 8 here. The new offset applies to the value before
        // it, so the result is 10 + 4 = 14 and not 8 + 4 = 12.
        zoom.ZoomDuration(4f, 0f, 0.5f, 0f, 0f, null);
        world.Step();
        Assert.Equal(14f, world.Virtual.Lens.OrthographicSize, 3);
        world.RunFor(1f);
        Assert.Equal(10f, world.Virtual.Lens.OrthographicSize);
        Assert.False(zoom.IsZooming);
    }

    [Fact]
    public void A_perspective_lens_zooms_its_field_of_view()
    {
        using var world = new CameraWorld();
        world.Virtual.Lens.Orthographic = false;
        world.Virtual.Lens.FieldOfView = 50f;
        var zoom = CameraZoomMgr.Instance!;
        Assert.False(zoom.CameraIsOrthographic());
        zoom.ChangeCameraZoom(5f);
        Assert.Equal((55f, 10f), (zoom.GetCameraZoom(), world.Virtual.Lens.OrthographicSize));
        // An offset of zero starts no zoom, even with non-zero frame counts.
        zoom.ZoomFrameCnt(0f, 1, 1, 1, 0, null);
        Assert.False(zoom.IsZooming);
    }
}
