/*
 * Tests the virtual camera rig: virtual cameras compete by priority, and the driver on the real
 * camera copies the winner's pose and lens onto it each frame. Impulses and noise are components
 * on the virtual camera that shift the pose the real camera receives. A test builds a real camera
 * with Real and one or more with Virtual, steps the host and then reads the real camera's
 * transform. Nothing reaches the real camera until a step has run.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Cameras.Rig;

[Collection("Engine")]
public sealed class VirtualCameraRigTests : IDisposable
{
    readonly TestHost _host = TestHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A camera is enabled as soon as it is made here, so the order of the calls decides which one
    /// wins when priorities are equal.
    /// </summary>
    static VirtualCamera Virtual(string name, int priority, Vector3 position, float size = 5f)
    {
        var camera = new SceneObject(name).AddComponent<VirtualCamera>();
        camera.Priority = priority;
        camera.Transform.Position = position;
        camera.Lens.Orthographic = true;
        camera.Lens.OrthographicSize = size;
        return camera;
    }

    static Camera Real()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.SceneObject.AddComponent<VirtualCameraDriver>();
        return camera;
    }

    /// <summary>
    /// With "10,20,20" B and C tie and C wins because it was enabled last; once C is disabled, B is
    /// left with the highest priority. In the last row A wins on priority alone, although it was
    /// enabled first.
    /// </summary>
    [Theory]
    [InlineData("10,20,5", "", "B")]
    [InlineData("10,10,10", "", "C")]
    [InlineData("10,20,20", "", "C")]
    [InlineData("10,20,20", "C", "B")]
    [InlineData("30,20,20", "C", "A")]
    public void The_active_virtual_camera_has_the_highest_priority_and_the_latest_enable_on_ties(string priorities, string disabled, string active)
    {
        var p = priorities.Split(',').Select(int.Parse).ToArray();
        var cameras = new[] { Virtual("A", p[0], Vector3.Zero), Virtual("B", p[1], Vector3.One), Virtual("C", p[2], 2f * Vector3.One) };
        foreach (var camera in cameras)
        {
            if (disabled.Contains(camera.SceneObject.Name)) camera.Enabled = false;
        }
        Assert.Equal(active, VirtualCamera.Active?.SceneObject.Name);
    }

    [Fact]
    public void The_driver_gives_the_camera_the_active_pose_and_lens_in_the_post_late_update()
    {
        // Both virtual cameras differ from the real one in position and size, so the values read
        // back show which of them was copied.
        var real = Real();
        var low = Virtual("Low", 5, new Vector3(9f, 9f, 9f), 3f);
        var high = Virtual("High", 15, new Vector3(1f, 2f, -10f), 8f);
        high.Transform.Rotation = Rotations.Euler(30f, 0f, 0f);
        high.Lens.NearClipPlane = 0.5f;
        _host.Step();
        Assert.Equal(new Vector3(1f, 2f, -10f), real.Transform.Position);
        Assert.True(Rotations.Approximately(high.Transform.Rotation, real.Transform.Rotation));
        Assert.Equal((true, 8f, 0.5f), (real.Orthographic, real.OrthographicSize, real.NearClipPlane));

        // The real camera takes the lower camera's exact pose after one step, with no blend in
        // between.
        high.Enabled = false;
        _host.Step();
        Assert.Equal((new Vector3(9f, 9f, 9f), 3f), (real.Transform.Position, real.OrthographicSize));
        Assert.Same(low, real.GetComponent<VirtualCameraDriver>()!.LiveCamera);
    }

    /// <summary>
    /// With no active virtual camera the driver must leave the transform alone, not reset it.
    /// </summary>
    [Fact]
    public void Without_a_virtual_camera_the_camera_keeps_its_own_pose()
    {
        var real = Real();
        real.Transform.Position = new Vector3(4f, 5f, 6f);
        _host.Step();
        Assert.Equal(new Vector3(4f, 5f, 6f), real.Transform.Position);
    }

    [Fact]
    public void A_camera_moved_in_late_update_is_overwritten_before_the_frame_is_drawn()
    {
        var real = Real();
        Virtual("V", 10, new Vector3(3f, 0f, 0f));
        real.SceneObject.AddComponent<LateMover>();
        _host.Step();
        Assert.Equal(new Vector3(3f, 0f, 0f), real.Transform.Position);
    }

    /// <summary>
    /// Stands for game code that moves the real camera late in the frame. The driver has to run
    /// after LateUpdate, or the camera would end up at x = -50.
    /// </summary>
    sealed class LateMover : Component
    {
        protected override void LateUpdate() => Transform.Position = new Vector3(-50f, 0f, 0f);
    }

    /// <summary>
    /// The expected factors are those of a half sine over the impulse duration: sin(pi * 0.25) =
    /// 0.7071 and 1 at the middle. With a velocity of -2 the camera is at y = -1.414 after 0.25 s.
    /// Past the duration the offset stays 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.7071068f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.7071068f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    public void An_impulse_moves_the_camera_by_its_velocity_times_a_bump_that_ends_at_zero(float elapsed, float bump)
    {
        var real = Real();
        var camera = Virtual("V", 10, Vector3.Zero);
        camera.SceneObject.AddComponent<ImpulseListener>();
        var source = new SceneObject("Kick").AddComponent<ImpulseSource>();
        source.ImpulseDuration = 1f;
        source.DefaultVelocity = new Vector3(0f, -2f, 0f);
        // Time passes before the kick, so the curve must be measured from the kick and not from
        // the start of the host.
        _host.Step(0.125f);
        source.GenerateImpulse();
        // Each elapsed value is a whole multiple of 0.125, which a float holds exactly, so the
        // cast drops nothing: 0.75 gives 6 frames.
        int frames = (int)(elapsed / 0.125f);
        for (int i = 0; i < frames; i++) _host.Step(0.125f);
        Assert.Equal(-2f * bump, real.Transform.Position.Y, 4);
    }

    /// <summary>
    /// A kick is heard when the two masks share a bit: 3 and 2 do, 2 and 1 do not. At the peak,
    /// velocity 0.5 times gain 2 gives 1. A dissipation distance of 0 means no loss with distance.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true, 0f, 1f)]
    [InlineData(2, 1, true, 0f, 0f)]
    [InlineData(3, 2, true, 0f, 1f)]
    [InlineData(1, 1, true, 4f, 0.5f)]
    [InlineData(1, 1, false, 4f, 0f)]
    public void A_listener_hears_its_channels_scaled_by_gain_and_distance(int sourceMask, int listenerMask, bool use2D, float dissipation, float expected)
    {
        var real = Real();
        var camera = Virtual("V", 10, new Vector3(0f, 0f, -10f));
        var listener = camera.SceneObject.AddComponent<ImpulseListener>();
        listener.ChannelMask = listenerMask;
        listener.Use2DDistance = use2D;
        listener.Gain = 2f;
        var source = new SceneObject("Kick").AddComponent<ImpulseSource>();
        // The source is 2 units to the side and the camera 10 units back. In 2D the distance is 2,
        // which leaves 1 - 2 / 4 = 0.5. In 3D it is about 10.2, beyond the dissipation distance of
        // 4, so nothing is heard.
        source.Transform.Position = new Vector3(2f, 0f, 0f);
        source.ChannelMask = sourceMask;
        source.DissipationDistance = dissipation;
        source.ImpulseDuration = 1f;
        source.DefaultVelocity = new Vector3(0.5f, 0f, 0f);
        source.GenerateImpulse();
        _host.Step(0.5f);
        Assert.Equal(expected, real.Transform.Position.X, 4);
    }

    [Fact]
    public void A_kick_in_camera_space_follows_the_cameras_axes()
    {
        var real = Real();
        var camera = Virtual("V", 10, Vector3.Zero);
        camera.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        camera.SceneObject.AddComponent<ImpulseListener>();
        var source = new SceneObject("Kick").AddComponent<ImpulseSource>();
        source.ImpulseDuration = 1f;
        source.DefaultVelocity = new Vector3(1f, 0f, 0f);
        source.GenerateImpulse();
        // Half of the one-second impulse is its peak, where the factor is 1, so the offset equals
        // the full velocity turned by the camera's rotation.
        _host.Step(0.5f);
        var expected = Vector3.Transform(Vector3.UnitX, camera.Transform.Rotation);
        Assert.True(Vector3.Distance(expected, real.Transform.Position) < 1e-4f);
    }

    /// <summary>
    /// Two octaves on one axis make the test cover their sum, and the rotation octave covers the
    /// separate rotation output.
    /// </summary>
    static NoiseProfile Profile() => new()
    {
        PositionX = [new NoiseOctave { Frequency = 1f, Amplitude = 0.5f }, new NoiseOctave { Frequency = 3f, Amplitude = 0.1f, Phase = 0.25f }],
        RotationZ = [new NoiseOctave { Frequency = 2f, Amplitude = 4f }],
    };

    /// <summary>
    /// Step times frequency gain is 0.25 in every row, so the rows differ in how they reach that
    /// time and in amplitude. With amplitude 0 the camera stays still, yet the noise time must go
    /// on advancing.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.25f)]
    [InlineData(2f, 1f, 0.25f)]
    [InlineData(1f, 2f, 0.125f)]
    [InlineData(0f, 1f, 0.25f)]
    public void Noise_offsets_the_camera_by_the_profile_at_the_noise_time_scaled_by_the_gains(float amplitude, float frequency, float step)
    {
        var real = Real();
        var camera = Virtual("V", 10, Vector3.Zero);
        var noise = camera.SceneObject.AddComponent<CameraNoise>();
        noise.Profile = Profile();
        noise.AmplitudeGain = amplitude;
        noise.FrequencyGain = frequency;
        _host.Step(step);
        float t = step * frequency;
        // The expected pose comes from the profile itself, so this checks how time and gains are
        // applied, not the shape of the wave.
        noise.Profile.Evaluate(t, out var position, out var rotation);
        Assert.Equal(position.X * amplitude, real.Transform.Position.X, 4);
        Assert.True(Rotations.Approximately(Rotations.Euler(rotation * amplitude), real.Transform.Rotation));
        Assert.Equal(t, noise.NoiseTime, 5);
    }

    /// <summary>
    /// Evaluate must depend on the time alone, with no random or stored state, so two calls are
    /// compared for exact equality.
    /// </summary>
    [Fact]
    public void The_same_noise_time_gives_the_same_pose()
    {
        var profile = Profile();
        profile.Evaluate(0.37f, out var p1, out var r1);
        profile.Evaluate(0.37f, out var p2, out var r2);
        Assert.Equal((p1, r1), (p2, r2));
        profile.Evaluate(0f, out var p0, out _);
        // At time 0 the first octave adds nothing, while the phase of 0.25 is a quarter cycle and
        // puts the second at its peak amplitude of 0.1.
        Assert.Equal(0.1f, p0.X, 5);
    }
}
