/*
 * Times a fixed list of scenes against an empty frame and prints the results as one table. Run
 * opens a single harness, measures the baseline, then hands the build delegate of each selected
 * case to Measure, which runs it on a host of its own, so cases share the window but not a scene.
 * The effect and cube builders start from the same Camera as the baseline, so the difference in
 * time comes from what they add. The nested components do the per-frame work: Circler moves the
 * trails, while BloomChain and Grading filter the camera's image.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Backends.Raylib;
using Engine.Mathematics;

namespace Velmora.Bench.Window;

/// <summary>
/// Window frames of effects and full-screen passes, measured through <see cref="WindowFrameHarness"/>.
/// Run: xvfb-run -a -s "-screen 0 1600x900x24" dotnet run -c Release --project bench/Velmora.Bench -- window-frames [name filter]
/// </summary>
public static class WindowFrames
{
    /// <summary>
    /// The three effects cases simulate the same load: specks shrinks sizes to 1% so that few
    /// pixels are filled, and not drawn leaves out the drawing, which separates fill, drawing and
    /// simulation cost. A name is also the text the filter searches, the row's title and the
    /// harness's data folder, so it must be distinct and usable in a path.
    /// </summary>
    static readonly (string Name, Action<EngineHost> Build)[] Cases =
    [
        ("effects", static _ => Effects()),
        ("effects (specks)", static _ => Effects(0.01f)),
        ("effects (not drawn)", static _ => Effects(1f, drawn: false)),
        ("cube", static _ => BrightCube(chain: false)),
        ("cube + bloom + grading", static _ => BrightCube(chain: true)),
        ("300 enemies", static host => HudScene.Build(host, hud: false)),
        ("300 enemies + HUD (panel, 300 bars, 60 numbers/s)", static host => HudScene.Build(host)),
    ];

    /// <summary>Measures the empty frame, then every case whose name contains filter (all when null).</summary>
    public static void Run(TextWriter output, string? filter = null)
    {
        using var harness = WindowFrameHarness.Open();
        // Measured whatever the filter says, because Print divides each median by this one; a
        // filter that matches nothing still prints this row.
        var empty = harness.Measure("empty", static _ => EmptyScene());
        var results = new List<WindowFrameResult>();
        foreach (var (name, build) in (IEnumerable<(string Name, Action<EngineHost> Build)>)[.. Cases, .. BattleCameraFrames.Cases])
        {
            // Matches any part of the name without regard to case: "bloom" selects the cube with
            // bloom and the three battle rigs with a chain.
            if (filter is null || name.Contains(filter, StringComparison.OrdinalIgnoreCase)) results.Add(harness.Measure(name, build));
        }
        // The harness learns the device name while measuring, so this has to come after a Measure
        // call.
        output.WriteLine("Graphics: " + harness.GraphicsDevice);
        WindowFrameHarness.Print(output, empty, [.. results]);
    }

    /// <summary>The baseline: a camera clearing the screen, nothing else.</summary>
    public static void EmptyScene() => Camera();

    static Camera Camera()
    {
        // The tag needs the full type name because, inside this class, plain Camera in an
        // expression means the method.
        var camera = new SceneObject("Main Camera") { Tag = global::Engine.Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 12f, -30f);
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.12f);
        // Layer 31 holds what is simulated but not drawn.
        camera.CullingMask = new LayerMask(~(1 << 31));
        return camera;
    }

    /// <summary>200 systems of about 30 live particles each and 1,000 trails of 20 points.</summary>
    static void Effects(float scale = 1f, bool drawn = true)
    {
        Camera();
        var additive = new Material("Particles_Additive") { Shader = Shader.ParticlesAdditive };
        var trailMaterial = new Material("Trail") { Shader = Shader.UnlitTransparent };
        for (int i = 0; i < 200; i++)
        {
            var system = new SceneObject("P" + i).AddComponent<ParticleSystem>();
            system.Transform.Position = new Vector3(i % 20 - 10, 0f, i / 20 * 2f);
            // A lifetime of 1 s at 30 particles per second settles at about 30 live ones, so the
            // cap of 64 is not reached. The harness's warm-up of 120 frames at 1/60 s lasts 2 s,
            // long enough to get there before timing starts.
            system.Main.StartLifetime = new ParticleValue(1f);
            system.Main.StartSpeed = new ParticleValue(1f, 3f);
            system.Main.StartSize = new ParticleValue(0.3f * scale);
            system.Main.MaxParticles = 64;
            system.Emission.RateOverTime = new ParticleValue(30f);
            system.ColorOverLifetime.Enabled = true;
            system.ColorOverLifetime.Color = new ParticleColour(Gradient.Between(Color.White, Color.Clear));
            var particles = system.SceneObject.AddComponent<ParticleRenderer>();
            particles.SharedMaterial = additive;
            // Particles are hidden by disabling their separate renderer, which leaves the system
            // itself enabled. A trail has no such split, so below it stays enabled and moves to
            // the layer the camera's mask leaves out.
            particles.Enabled = drawn;
        }
        for (int i = 0; i < 1000; i++)
        {
            var trail = new SceneObject("T" + i).AddComponent<TrailRenderer>();
            // Just under 20 frames of 1/60 s: a point 19 frames old (0.317 s) is within the limit
            // of 0.332 s and one 20 frames old (0.333 s) is past it, which leaves 20 points. The
            // missing millisecond keeps rounding from deciding the count.
            trail.Time = 20f / 60f - 0.001f;
            trail.MinVertexDistance = 0.05f;
            trail.WidthMultiplier = 0.1f * scale;
            trail.SharedMaterial = trailMaterial;
            trail.SceneObject.Layer = drawn ? 0 : 31;
            trail.SceneObject.AddComponent<Circler>().Phase = i;
        }
    }

    /// <summary>
    /// Without the chain this is the plain cube case, so the two cube rows differ only by the two
    /// image filters.
    /// </summary>
    static void BrightCube(bool chain)
    {
        var camera = Camera();
        var cube = new SceneObject("Cube");
        cube.Transform.Position = new Vector3(0f, 2f, 0f);
        cube.Transform.LocalScale = new Vector3(4f);
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cube;
        renderer.SharedMaterial = new Material("Bright") { Shader = Shader.Unlit, Color = Color.White };
        if (!chain) return;
        camera.SceneObject.AddComponent<BloomChain>();
        camera.SceneObject.AddComponent<Grading>();
    }

    /// <summary>
    /// Moves its object round a circle of radius 1, by 0.2 radians or about 0.2 units a frame. That
    /// is more than the trails' minimum vertex distance of 0.05, so the distance check does not
    /// thin out the points.
    /// </summary>
    sealed class Circler : Component
    {
        public int Phase;

        protected override void Update()
        {
            // Phase sets both the starting angle and the place in a grid 40 wide: phase 85 circles
            // around x = 85 % 40 - 20 = -15 at height 85 / 40 * 0.8 = 1.6, the first division
            // being a whole-number one.
            float a = Time.FrameCount * 0.2f + Phase;
            Transform.Position = new Vector3(Phase % 40 - 20 + MathF.Cos(a), Phase / 40 * 0.8f, MathF.Sin(a) + 5f);
        }
    }

    sealed class Grading : Component, ICameraImageFilter
    {
        readonly Material _material = new("ColorGrading") { Shader = Shader.ColorGrading };

        public void FilterImage(RenderTexture source, RenderTexture? destination)
        {
            _material.SetFloat("_Saturation", 0.8f);
            FullScreen.Draw(source, destination, _material, 0);
        }
    }

    /// <summary>Six levels down and back up, then the composite, as the battle camera's bloom runs.</summary>
    sealed class BloomChain : Component, ICameraImageFilter
    {
        readonly Material _m = new("Bloom") { Shader = Shader.Bloom };
        /// <summary>
        /// Each slot owns one temporary texture during a call. After the call the slots hold
        /// released textures, which the next call overwrites before reading.
        /// </summary>
        readonly RenderTexture[] _levels = new RenderTexture[6];

        public void FilterImage(RenderTexture source, RenderTexture? destination)
        {
            _m.SetVector("_Threshold", new Vector4(0.5f, 0.25f, 0.5f, 1f));
            _m.SetFloat("_SampleScale", 1f);
            var current = (Texture)source;
            int w = source.Width, h = source.Height;
            for (int j = 0; j < _levels.Length; j++)
            {
                // Describes the texture being read, so it must be set before w and h are halved
                // for the target.
                _m.SetVector("_MainTex_TexelSize", new Vector4(1f / w, 1f / h, w, h));
                // A 1280x720 source gives 640x360, 320x180, 160x90, 80x45, 40x22 and 20x11; the
                // lower bound of 1 keeps a small source from reaching size zero.
                w = Math.Max(1, w / 2);
                h = Math.Max(1, h / 2);
                _levels[j] = RenderTexture.GetTemporary(w, h, 0, RenderTextureFormat.DefaultHDR);
                FullScreen.Draw(current, _levels[j], _m, j == 0 ? 0 : 1);
                current = _levels[j];
            }
            // Starts at the last level but one, since the smallest level is already in current.
            // Each step draws current together with level i into a new texture of level i's size.
            for (int i = _levels.Length - 2; i >= 0; i--)
            {
                var up = RenderTexture.GetTemporary(_levels[i].Width, _levels[i].Height, 0, RenderTextureFormat.DefaultHDR);
                _m.SetVector("_MainTex_TexelSize", new Vector4(1f / current.Width, 1f / current.Height, current.Width, current.Height));
                _m.SetTexture("_BloomTex", _levels[i]);
                FullScreen.Draw(current, up, _m, 2);
                // Released only after the draw that reads it. The new texture takes over the slot,
                // so the final loop frees it and nothing is released twice.
                RenderTexture.ReleaseTemporary(_levels[i]);
                _levels[i] = up;
                current = up;
            }
            // By now current is the texture in slot 0, at half the source's size, and the texel
            // size describes it although the draw below takes source as its input.
            _m.SetVector("_MainTex_TexelSize", new Vector4(1f / current.Width, 1f / current.Height, current.Width, current.Height));
            _m.SetVector("_Bloom_Settings", new Vector4(0.82f, 0.15f, 0f, _levels.Length));
            _m.SetTexture("_BloomTex", current);
            FullScreen.Draw(source, destination, _m, 3);
            // Must follow the composite, which still reads slot 0.
            foreach (var level in _levels) RenderTexture.ReleaseTemporary(level);
        }
    }
}
