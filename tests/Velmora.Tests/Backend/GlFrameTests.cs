/*
 * Checks GlFrame's view and projection matrices against the engine camera's own conversions and
 * against the clip range GL expects, -1 to 1 on each axis. MakeCamera sets up a camera in a
 * headless host, ToNdc takes a world point through both matrices, and the tests compare the result
 * for perspective and orthographic lenses.
 */
using System.Numerics;
using Engine;
using Engine.Backends.Raylib;
using Engine.Mathematics;

namespace Velmora.Tests.Backend;

/// <summary>The conversion of a camera's left-handed view and projection to GL clip space, headless.</summary>
[Collection("Engine")]
public sealed class GlFrameTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "velmora-tests", Guid.NewGuid().ToString("N"));
    readonly EngineHost _host;

    public GlFrameTests()
    {
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock(), ScreenWidth = 1600, ScreenHeight = 900 });
    }

    public void Dispose()
    {
        _host.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    /// <summary>
    /// The near plane, field of view and orthographic size keep their defaults, so tests read them
    /// from the camera instead of assuming numbers.
    /// </summary>
    static Camera MakeCamera(bool orthographic, Vector3 position, Quaternion rotation)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.FarClipPlane = 100f;
        camera.Transform.Position = position;
        camera.Transform.Rotation = rotation;
        return camera;
    }

    /// <summary>
    /// Vectors are rows here, so the view stands left of the projection. Dividing by W applies the
    /// perspective; a point with W of zero or less would be mirrored or undefined, so it fails at
    /// once.
    /// </summary>
    static Vector3 ToNdc(Vector3 world, Camera camera)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), GlFrame.View(camera) * GlFrame.Projection(camera));
        Assert.True(clip.W > 0f, "the point is behind the camera");
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GL_clip_space_lands_where_the_camera_conversions_say(bool orthographic)
    {
        var camera = MakeCamera(orthographic, new Vector3(3, 2, -10), Rotations.Euler(10f, 30f, 0f));
        foreach (var world in new[] { new Vector3(4, 2.5f, 0), new Vector3(-1, 0, 5), new Vector3(6, 4, 20) })
        {
            var ndc = ToNdc(world, camera);
            var viewport = camera.WorldToViewportPoint(world);

            // Viewport coordinates run from 0 to 1 and GL's from -1 to 1, so 0.75 becomes 0.5.
            Assert.Equal(viewport.X * 2f - 1f, ndc.X, 4);
            Assert.Equal(viewport.Y * 2f - 1f, ndc.Y, 4);
            Assert.InRange(ndc.Z, -1f, 1f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GL_depth_runs_from_the_near_plane_to_the_far_plane(bool orthographic)
    {
        var camera = MakeCamera(orthographic, Vector3.Zero, Quaternion.Identity);

        // The camera stands at the origin looking along +z, so a point's z is its distance from
        // the camera.
        Assert.Equal(-1f, ToNdc(new Vector3(0, 0, camera.NearClipPlane), camera).Z, 4);
        Assert.Equal(1f, ToNdc(new Vector3(0, 0, camera.FarClipPlane), camera).Z, 3);
    }

    [Fact]
    public void A_turned_camera_keeps_its_own_right_on_the_right()
    {
        // Turned 90 degrees about y (left-handed: forward becomes +x, right becomes -z).
        var camera = MakeCamera(true, Vector3.Zero, Rotations.Euler(0f, 90f, 0f));

        var ahead = ToNdc(new Vector3(10, 0, 0), camera);
        var toItsRight = ToNdc(new Vector3(10, 0, -2), camera);

        Assert.True(MathF.Abs(ahead.X) < 1e-5f);
        // Half the view's width is size times aspect: with size 5 and aspect 16/9 that is 8.89, so
        // 2 units right lands at 0.225. A mirrored view would give the negative.
        Assert.Equal(2f / (camera.OrthographicSize * camera.Aspect), toItsRight.X, 4);
    }
}
