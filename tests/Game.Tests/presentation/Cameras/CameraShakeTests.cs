/*
 * Checks two kinds of camera shake. `CameraShakeMgr` drives the gains of the virtual camera's
 * noise component through delay, hold and fade, while `CameraShaker` sends a kick through an
 * `ImpulseSource`, which moves the camera only if an `ImpulseListener` is present. The tests start
 * a shake, advance the `CameraWorld` by a chosen time and read the gains, the source's velocity or
 * the camera's position.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Presentation.Cameras;

public sealed class CameraShakeTests
{
    /// <summary>
    /// Frame counts are taken at 30 per second: 3 frames of delay end at 0.1 s, 6 of hold at 0.3 s
    /// and 9 of fade at 0.6 s. At 0.45 s half of the fade is left, so 1.5 and 2 become 0.75 and 1.
    /// A time scale of 0.5 doubles these marks in stepped seconds, which puts the same half-way
    /// point at 0.9 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.05f, 0f, 0f)]
    [InlineData(1f, 0.2f, 1.5f, 2f)]
    [InlineData(1f, 0.45f, 0.75f, 1f)]
    [InlineData(1f, 0.7f, 0f, 0f)]
    [InlineData(0.5f, 0.1f, 0f, 0f)]
    [InlineData(0.5f, 0.4f, 1.5f, 2f)]
    [InlineData(0.5f, 0.9f, 0.75f, 1f)]
    [InlineData(0.5f, 1.3f, 0f, 0f)]
    public void A_shake_in_frames_delays_holds_and_fades_its_gains_in_real_time(float timeScale, float at, float amplitude, float frequency)
    {
        using var world = new CameraWorld();
        Time.TimeScale = timeScale;
        CameraShakeMgr.Instance!.ShakeFrameCnt(6, 1.5f, 2f, 3, 9, null);
        world.RunFor(at);
        // The tolerances allow for a little over two 60 Hz frames of fade, since one such frame
        // changes the amplitude by about 0.083 and the frequency by about 0.11.
        Assert.Equal(amplitude, world.Noise.AmplitudeGain, 0.2f);
        Assert.Equal(frequency, world.Noise.FrequencyGain, 0.27f);
    }

    [Fact]
    public void A_new_shake_restarts_from_its_delay_and_leaves_the_old_gains_until_then()
    {
        using var world = new CameraWorld();
        var shakes = CameraShakeMgr.Instance!;
        shakes.ShakeFrameCnt(6, 1.5f, 2f, 3, 9, null);
        world.RunFor(0.2f);
        shakes.ShakeFrameCnt(6, 3f, 1f, 3, 9, null);
        // The second shake is 0.05 s into its own 0.1 s delay here, so the first one's amplitude
        // still stands. Another 0.1 s takes it into its hold, where the new value is set in full.
        world.RunFor(0.05f);
        Assert.Equal(1.5f, world.Noise.AmplitudeGain);
        world.RunFor(0.1f);
        Assert.Equal(3f, world.Noise.AmplitudeGain);
        world.RunFor(1f);
        Assert.Equal((0f, false), (world.Noise.AmplitudeGain, shakes.IsShaking));
    }

    [Fact]
    public void A_scene_change_stops_a_running_shake()
    {
        using var world = new CameraWorld();
        var shakes = CameraShakeMgr.Instance!;
        shakes.ShakeFrameCnt(30, 1.5f, 2f, 0, 9, null);
        world.RunFor(0.1f);
        Assert.True(shakes.IsShaking);
        shakes.ChangeNewSceneCallback(null!);
        world.RunFor(2f);
        // The shake would have held for 1 s and then faded to 0 well within these 2 s. The
        // amplitude remaining at 1.5 shows that the scene change ends the sequence at once and
        // leaves the gains as they were.
        Assert.Equal((1.5f, false), (world.Noise.AmplitudeGain, shakes.IsShaking));
    }

    [Theory]
    [InlineData("component", "has no noise component")]
    [InlineData("profile", "has no noise profile")]
    public void A_missing_noise_component_or_profile_ends_the_shake_with_an_error(string missing, string message)
    {
        using var world = new CameraWorld();
        if (missing == "component") world.Noise.Enabled = false;
        if (missing == "component") Engine.Object.Destroy(world.Noise);
        else world.Noise.Profile = null;
        // A frame passes between the removal and the shake, so the shake starts on a camera whose
        // noise setup is already incomplete.
        world.Step();
        CameraShakeMgr.Instance!.ShakeFrameCnt(6, 1.5f, 2f, 0, 9, null);
        world.RunFor(0.1f);
        Assert.Contains(world.Log.Messages(LogType.Error), m => m.Contains(message));
        Assert.False(CameraShakeMgr.Instance.IsShaking);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1.5f)]
    public void Without_strength_or_main_camera_no_shake_starts(bool mainCamera, float strength)
    {
        using var world = new CameraWorld(mainCamera: mainCamera);
        CameraShakeMgr.Instance!.ShakeFrameCnt(6, strength, 2f, 0, 9, null);
        world.RunFor(0.1f);
        Assert.Equal(0f, world.Noise.AmplitudeGain);
    }

    /// <summary>
    /// The first kick lasts 0.5 s. A call 0.2 s later is ignored and the source keeps the first
    /// velocity, while at 0.7 s the shaker is ready again and the new velocity replaces it.
    /// </summary>
    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.7f, true)]
    public void A_kick_is_taken_only_when_the_shaker_is_ready(float secondCallAt, bool taken)
    {
        using var world = new CameraWorld();
        var rig = new SceneObject("CameraRoot");
        var source = rig.AddComponent<ImpulseSource>();
        var shaker = rig.AddComponent<CameraShaker>();
        world.Step(0.05f);
        shaker.ShakeAnimation(new Vector3(0f, 1f, 0f), 0.5f, 0f);
        world.RunFor(secondCallAt, 0.05f);
        shaker.ShakeAnimation(new Vector3(2f, 0f, 0f), 0.5f, 0f);
        world.Step(0.05f);
        Assert.Equal(taken ? new Vector3(2f, 0f, 0f) : new Vector3(0f, 1f, 0f), source.DefaultVelocity);
        Assert.Same(shaker, CameraShaker.instance);
    }

    [Fact]
    public void A_kick_waits_its_delay_on_the_game_clock_and_moves_the_camera_back_to_rest()
    {
        using var world = new CameraWorld();
        world.Virtual.SceneObject.AddComponent<ImpulseListener>();
        var rig = new SceneObject("CameraRoot");
        var source = rig.AddComponent<ImpulseSource>();
        var shaker = rig.AddComponent<CameraShaker>();
        world.Step(0.05f);
        shaker.ShakeAnimation(new Vector3(0f, 1f, 0f), 0.4f, 0.2f);
        // Half of the 0.2 s delay is used up here. The following second under pause must not use
        // the other half, or the shaker would already be shaking.
        world.RunFor(0.1f, 0.05f);
        Assert.Equal(0f, world.Main!.Transform.Position.Y);
        GameLoop.Instance!.PauseGame(true);
        world.RunFor(1f, 0.05f);
        Assert.False(shaker.IsShaking);
        GameLoop.Instance.PauseGame(false);
        // The remaining 0.1 s of delay passes first, so the camera is read about 0.25 s into the
        // 0.4 s kick. The next 0.6 s go well past its end, and the height must then be exactly 0.
        world.RunFor(0.35f, 0.05f);
        Assert.True(world.Main.Transform.Position.Y > 0.5f);
        world.RunFor(0.6f, 0.05f);
        Assert.Equal(0f, world.Main.Transform.Position.Y);
        Assert.True(shaker.CanShake);
    }
}
