/*
 * Tests the volume and pan worked out for placed sounds, and that the audio frame allocates no
 * memory once warm. A test sets up something that hears, places a playing source and steps the
 * host once, after which OutputVolume and OutputPan hold the results. An enabled AudioListener is
 * used first, then the main camera, and with neither the sound plays flat.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Audio;

[Collection("Engine")]
public sealed class SpatialSoundTests
{
    /// <summary>
    /// The clip lasts 10 s so that it cannot end during a test. With distances 1 and 5, volume
    /// falls linearly between them: at distance 3 the factor is (5 - 3) / (5 - 1) = 0.5, so 0.8
    /// becomes 0.4.
    /// </summary>
    static AudioSource PlacedSource(Vector3 position, float blend = 1f)
    {
        var source = new SceneObject("Placed").AddComponent<AudioSource>();
        source.Clip = SoundFiles.Clip(10);
        source.SpatialBlend = blend;
        source.MinDistance = 1f;
        source.MaxDistance = 5f;
        source.Volume = 0.8f;
        source.Transform.Position = position;
        source.Play();
        return source;
    }

    static void MainCamera(Vector3 position, Quaternion rotation)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.Rotation = rotation;
    }

    // Listener at the origin facing +z, so its right is +x.
    public static TheoryData<string, Vector3, float, float, float> Placements => new()
    {
        { "within the minimum distance, ahead right", new(0.5f, 0f, 0.5f), 1f, 0.8f, 0.70710677f },
        { "half way, height ignored", new(3f, 40f, 0f), 1f, 0.4f, 1f },
        { "beyond the maximum distance, left", new(-9f, 0f, 0f), 1f, 0f, -1f },
        { "straight ahead", new(0f, 0f, 3f), 1f, 0.4f, 0f },
        { "half blended", new(3f, 0f, 0f), 0.5f, 0.6f, 0.5f },
        { "flat", new(-9f, 0f, 0f), 0f, 0.8f, 0f },
    };

    /// <summary>
    /// Pan is the sideways part of the direction on the ground: for (0.5, 0, 0.5) it is 0.5 /
    /// 0.7071 = 0.7071. SpatialBlend mixes flat and placed results, so at distance 3 a blend of 0.5
    /// gives a volume halfway between 0.8 and 0.4, which is 0.6, and half the pan.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Placed_sounds_roll_off_on_the_ground_and_pan_by_the_listeners_right(string placement, Vector3 position, float blend, float volume, float pan)
    {
        using var t = TestHost.Create();
        new SceneObject("Ears").AddComponent<AudioListener>();
        var source = PlacedSource(position, blend);
        t.Step(0.02f);
        Assert.True(Math.Abs(volume - source.OutputVolume) < 1e-5f, placement + ": volume " + source.OutputVolume);
        Assert.True(Math.Abs(pan - source.OutputPan) < 1e-5f, placement + ": pan " + source.OutputPan);
    }

    [Fact]
    public void Without_a_listener_the_main_camera_hears_even_from_high_above()
    {
        using var t = TestHost.Create();
        // Looking straight down from 30 units up, turned so that its right is -x.
        MainCamera(new Vector3(0f, 30f, 0f), Rotations.Euler(90f, 180f, 0f));
        var source = PlacedSource(new Vector3(3f, 0f, 0f));
        t.Step(0.02f);
        // Only the ground distance of 3 counts. With the 30 units of height included, the source
        // would be beyond its maximum distance and silent.
        Assert.Equal(0.4f, source.OutputVolume, 5);
        Assert.Equal(-1f, source.OutputPan, 5);
    }

    [Fact]
    public void A_listener_component_wins_over_the_main_camera()
    {
        using var t = TestHost.Create();
        MainCamera(new Vector3(100f, 0f, 0f), Quaternion.Identity);
        var ears = new SceneObject("Ears").AddComponent<AudioListener>();
        var source = PlacedSource(new Vector3(0.5f, 0f, 0f));
        t.Step(0.02f);
        Assert.Equal(0.8f, source.OutputVolume, 5);

        // With the listener off, the camera at x = 100 takes over. It is 99.5 units away, far past
        // the maximum of 5, so the volume drops to 0.
        ears.Enabled = false;
        t.Step(0.02f);
        Assert.Equal(0f, source.OutputVolume, 5);
    }

    [Fact]
    public void With_no_listener_and_no_camera_placed_sounds_play_flat()
    {
        using var t = TestHost.Create();
        var source = PlacedSource(new Vector3(-50f, 0f, 0f));
        t.Step(0.02f);
        Assert.Equal((0.8f, 0f), (source.OutputVolume, source.OutputPan));
    }
}

/// <summary>
/// Guards the per-frame audio path against garbage, with a mix of looping, one-shot, placed and
/// flat sources running together.
/// </summary>
[Collection("Engine")]
public sealed class AudioFrameAllocationTests
{
    [Fact]
    public void Playing_placed_and_looping_sources_allocate_nothing_per_frame_once_warm()
    {
        using var t = TestHost.Create();
        new SceneObject("Ears").AddComponent<AudioListener>();
        // At 0.01 s per step this clip lasts five frames, so looping sources wrap many times while
        // memory is measured, and the one-shot sources end during the warm-up.
        var clip = SoundFiles.Clip(0.05);
        for (int i = 0; i < 8; i++)
        {
            var source = new SceneObject("Source" + i).AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = i % 2 == 0;
            source.SpatialBlend = i % 3 == 0 ? 1f : 0f;
            source.Transform.Position = new Vector3(i, 0, -i);
            source.Play();
        }
        // Lets one-time costs such as compiling methods and growing lists happen before the
        // counter is read.
        t.StepFrames(30, 0.01f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.StepFrames(200, 0.01f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
