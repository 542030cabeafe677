/*
 * Checks how a camera rig follows a target in a headless world. A test builds a `CameraWorld`,
 * gets a rig and a target from the `Rig` helper, hands the target over with `SetTarget` and steps
 * frames by hand before comparing positions. Most scenarios turn smoothing off, so one step is
 * enough to land on the follow point and the expected vectors can be exact. The follower is also
 * reached through the static `STCore` and `CameraFollower.Instance`, which is why the world must
 * be disposed before another test runs.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Presentation.Cameras;

public sealed class CameraFollowerTests
{
    static (CameraFollower Rig, Transform Target) Rig(CameraMoveType type = CameraMoveType.Free, bool smooth = true)
    {
        var rig = new SceneObject("CameraRoot").AddComponent<CameraFollower>();
        rig.cameraMoveType = type;
        rig.SmoothFollow = smooth;
        var target = new SceneObject("Hero").Transform;
        return (rig, target);
    }

    /// <summary>
    /// The share is the frame time times 5, capped at 1. A frame of 0.1 s covers half of the way,
    /// so from the origin towards (12, 0, 6) the rig stands at (6, 0, 3). At 0.2 s the share
    /// reaches 1, and at 0.5 s the cap keeps the rig from overshooting.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f / 12f)]
    [InlineData(0.1f, 0.5f)]
    [InlineData(0.2f, 1f)]
    [InlineData(0.5f, 1f)]
    public void Each_frame_the_rig_covers_frame_time_times_the_speed_of_the_remaining_distance(float frameTime, float share)
    {
        using var world = new CameraWorld();
        var (rig, target) = Rig();
        world.Step();
        target.Position = new Vector3(12f, 0f, 6f);
        rig.SetTarget(target, false);
        world.Step(frameTime);
        Assert.Equal(12f * share, rig.Transform.Position.X, 4);
        Assert.Equal(6f * share, rig.Transform.Position.Z, 4);
    }

    [Fact]
    public void Setting_a_target_with_update_jumps_to_it_plus_the_offset()
    {
        using var world = new CameraWorld();
        var (rig, target) = Rig();
        rig.Offset = new Vector3(0f, 10f, -5f);
        target.Position = new Vector3(3f, 0f, 4f);
        // No frame is stepped after this call, so the jump has to happen inside it: (3, 0, 4) plus
        // (0, 10, -5) gives (3, 10, -1), even though smoothing is on.
        rig.SetTarget(target, true);
        Assert.Equal(new Vector3(3f, 10f, -1f), rig.Transform.Position);
    }

    [Fact]
    public void Locked_on_x_the_rig_never_leaves_its_starting_x()
    {
        using var world = new CameraWorld();
        var (rig, target) = Rig(CameraMoveType.LockX, smooth: false);
        rig.Transform.Position = new Vector3(2f, 0f, 0f);
        rig.SetTarget(target, false);
        // Only x is held. In the last round the target is at (28, 1, 12) and the rig at (2, 1,
        // 12), so y and z still follow.
        for (int i = 0; i < 5; i++)
        {
            target.Position = new Vector3(i * 7f, 1f, i * 3f);
            world.Step();
            Assert.Equal(new Vector3(2f, 1f, i * 3f), rig.Transform.Position);
        }
    }

    /// <summary>
    /// The area is 10 wide around the origin, so x and z are limited to -5 to 5, one axis at a
    /// time. (20, 3) becomes (5, 3), (-9, -8) ends in the corner (-5, -5), and (1, 2) lies inside
    /// and stays unchanged.
    /// </summary>
    [Theory]
    [InlineData(20f, 3f, 5f, 3f)]
    [InlineData(-9f, -8f, -5f, -5f)]
    [InlineData(1f, 2f, 1f, 2f)]
    public void A_follow_point_outside_the_move_area_stops_the_rig_at_the_nearest_point_of_its_box(float x, float z, float ex, float ez)
    {
        using var world = new CameraWorld();
        var (rig, target) = Rig(smooth: false);
        var area = new SceneObject("Area").AddComponent<BoxCollider>();
        area.IsTrigger = true;
        area.Size = new Vector3(10f, 10f, 10f);
        rig.MoveAreaCollider = area;
        target.Position = new Vector3(x, 0f, z);
        rig.SetTarget(target, false);
        world.Step();
        Assert.Equal(new Vector3(ex, 0f, ez), rig.Transform.Position);
    }

    [Fact]
    public void A_locked_point_is_followed_instead_of_the_target_until_unlocked()
    {
        using var world = new CameraWorld();
        var (rig, target) = Rig(smooth: false);
        target.Position = new Vector3(5f, 0f, 5f);
        rig.SetTarget(target, false);
        STCore.LockCameraTargetPos(new Vector3(-3f, 0f, 8f));
        world.Step();
        Assert.Equal(new Vector3(-3f, 0f, 8f), rig.Transform.Position);
        // The target was kept during the lock, so unlocking needs no new `SetTarget` call to bring
        // the rig back to it.
        STCore.UnlockCameraTargetPos();
        world.Step();
        Assert.Equal(new Vector3(5f, 0f, 5f), rig.Transform.Position);
    }

    [Fact]
    public void The_script_lock_without_a_follower_does_nothing()
    {
        using var world = new CameraWorld();
        STCore.LockCameraTargetPos(null);
        STCore.UnlockCameraTargetPos();
        Assert.Null(CameraFollower.Instance);
    }

    /// <summary>
    /// With smoothing off, a single followed frame would put the rig at x = 4. Staying at zero
    /// therefore shows that the frame was skipped, not merely that it moved too little to notice.
    /// </summary>
    [Theory]
    [InlineData("destroyed target")]
    [InlineData("no main camera")]
    public void The_rig_stays_put_without_a_live_target_or_a_main_camera(string missing)
    {
        using var world = new CameraWorld(mainCamera: missing != "no main camera");
        var (rig, target) = Rig(smooth: false);
        rig.SetTarget(target, false);
        target.Position = new Vector3(4f, 0f, 0f);
        if (missing == "destroyed target") Engine.Object.Destroy(target.SceneObject);
        world.Step();
        Assert.Equal(Vector3.Zero, rig.Transform.Position);
    }
}
