/*
 * Checks particles, a trail and a line by comparing single pixels with colours worked out
 * beforehand. Each test sets up its objects in host.Run before an orthographic camera on a plain
 * backdrop, projects world points to the screen, steps frames and samples the picture. For each
 * effect one point lies on it and one beside it, so both a missing and an oversized effect are
 * caught.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Velmora.Tests.Window;

/// <summary>Particles, trails and lines as the window draws them.</summary>
[Collection("Engine")]
public sealed class EffectWindowTests
{
    static readonly Color Backdrop = new(0.1f, 0.1f, 0.1f);

    readonly WindowFixture _window;

    public EffectWindowTests(WindowFixture window)
    {
        _window = window;
    }

    /// <summary>
    /// Orthographic, so size on screen does not depend on depth. The camera keeps its default
    /// place, and the tests put their objects 5 units along Z in front of it.
    /// </summary>
    static Camera FrontCamera()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Backdrop;
        return camera;
    }

    /// <summary>
    /// Two still particles on the same spot make the sum of their colours predictable.
    /// </summary>
    [Fact]
    public void An_additive_burst_brightens_the_pixels_around_its_emitter()
    {
        using var host = _window.CreateHost();
        var points = host.Run(() =>
        {
            var camera = FrontCamera();
            var owner = new SceneObject("Burst");
            // Kept inactive while it is set up, so the burst at time 0 cannot fire with default
            // settings; it is activated once the renderer has its material.
            owner.SetActive(false);
            owner.Transform.Position = new Vector3(-2f, 1f, 5f);
            var system = owner.AddComponent<ParticleSystem>();
            system.Main.StartSpeed = new ParticleValue(0f);
            system.Main.StartSize = new ParticleValue(2f);
            system.Main.StartColor = new ParticleColour(new Color(0.3f, 0.2f, 0.1f));
            // With no shape and no start speed, both particles stay exactly at the emitter and
            // overlap fully.
            system.Shape.Enabled = false;
            // No steady emission, so the burst's two particles are the only ones to add colour.
            system.Emission.RateOverTime = new ParticleValue(0f);
            system.Emission.Bursts = [new ParticleBurst(0f, 2)];
            var renderer = owner.AddComponent<ParticleRenderer>();
            renderer.SharedMaterial = new Material("Particles_Additive") { Shader = Shader.ParticlesAdditive };
            owner.SetActive(true);
            // A particle of size 2 reaches 1 unit to each side, so the offset of 0.8 is still
            // inside its square and the offset of 3 is outside.
            return (camera.WorldToScreenPoint(owner.Transform.Position), camera.WorldToScreenPoint(owner.Transform.Position + new Vector3(0.8f, 0.8f, 0f)),
                camera.WorldToScreenPoint(owner.Transform.Position + new Vector3(3f, 0f, 0f)));
        });
        host.Step();
        var shot = host.Screenshot();

        // Two particles add twice their colour onto the backdrop, over the whole square they cover.
        var lit = new Color32(179, 128, 77, 255);
        // Each channel is backdrop plus twice the colour: red 0.1 + 2 × 0.3 = 0.7, or 179; green
        // 0.1 + 0.4 = 0.5, or 128; blue 0.1 + 0.2 = 0.3, or 77.
        ScreenAssert.Near(lit, ScreenAssert.At(shot, points.Item1), 4, "emitter");
        ScreenAssert.Near(lit, ScreenAssert.At(shot, points.Item2), 4, "inside the square");
        ScreenAssert.Near(Backdrop, ScreenAssert.At(shot, points.Item3), 2, "away from the burst");
    }

    /// <summary>
    /// Moves a ball step by step so that its trail is built up over frames, while the line stands
    /// still from the start.
    /// </summary>
    [Fact]
    public void A_trail_colours_the_path_of_a_moving_sphere_and_a_line_joins_two_points()
    {
        using var host = _window.CreateHost();
        var (camera, sphere) = host.Run(() =>
        {
            var front = FrontCamera();
            var ball = new SceneObject("Ball");
            ball.Transform.Position = new Vector3(-4f, -2f, 5f);
            ball.Transform.LocalScale = new Vector3(0.5f);
            ball.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Sphere;
            var streak = ball.AddComponent<TrailRenderer>();
            // Long enough that the first points of the trail are still alive after the 20 steps.
            streak.Time = 10f;
            // Smaller than the 0.3 the ball moves per step, so each step is far enough for a new
            // trail point.
            streak.MinVertexDistance = 0.05f;
            streak.WidthMultiplier = 0.4f;
            streak.SharedMaterial = new Material("Trail") { Shader = Shader.UnlitTransparent, Color = Color.Green };
            var beam = new SceneObject("Beam").AddComponent<LineRenderer>();
            beam.SetPositions([new Vector3(-4f, 3f, 5f), new Vector3(4f, 1f, 5f)]);
            beam.WidthMultiplier = 0.3f;
            beam.SharedMaterial = new Material("Beam") { Shader = Shader.UnlitTransparent, Color = Color.Blue };
            return (front, ball);
        });
        for (int i = 1; i <= 20; i++)
        {
            // The ball is moved before the step, so that frame sees the new position; it goes from
            // x = -3.7 to x = 2.
            host.Run(() => sphere.Transform.Position = new Vector3(-4f + i * 0.3f, -2f, 5f));
            host.Step();
        }
        var (onPath, offPath, onLine, offLine) = host.Run(() =>
        {
            // At x = -1.5 the ball has long passed and only the trail remains. The second point is
            // 0.8 above it, well beyond the trail's half width of 0.2. The line from (-4, 3) to
            // (4, 1) has its middle at (0, 2), and 0.6 above that is beyond its half width of
            // 0.15.
            return (camera.WorldToScreenPoint(new Vector3(-1.5f, -2f, 5f)), camera.WorldToScreenPoint(new Vector3(-1.5f, -1.2f, 5f)),
                camera.WorldToScreenPoint(new Vector3(0f, 2f, 5f)), camera.WorldToScreenPoint(new Vector3(0f, 2.6f, 5f)));
        });
        var shot = host.Screenshot();

        ScreenAssert.Near(new Color32(0, 255, 0, 255), ScreenAssert.At(shot, onPath), 4, "trail behind the ball");
        ScreenAssert.Near(Backdrop, ScreenAssert.At(shot, offPath), 2, "beside the trail");
        ScreenAssert.Near(new Color32(0, 0, 255, 255), ScreenAssert.At(shot, onLine), 4, "the line's middle");
        ScreenAssert.Near(Backdrop, ScreenAssert.At(shot, offLine), 2, "beside the line");
    }
}
