/*
 * Measures managed memory allocated while frames are drawn and requires it to be exactly zero.
 * Each test builds its scene, steps warm-up frames to fill caches, reads the thread's allocation
 * counter, steps the measured frames and reads it again. Set-up, stepping and both readings share
 * one host.Run call, because the counter covers only the calling thread. Busy and Grade add
 * per-frame work that a still scene would not cause.
 */
using System.Numerics;
using Engine;
using Engine.Debug;
using Engine.Mathematics;

namespace Velmora.Tests.Window;

[Collection("Engine")]
public sealed class FrameAllocationTests
{
    /// <summary>
    /// Warm-up frames to run before a reading; too few would let one-time cache growth count as
    /// allocation.
    /// </summary>
    const int WarmFrames = 20;
    const int MeasuredFrames = 20;

    readonly WindowFixture _window;

    public FrameAllocationTests(WindowFixture window)
    {
        _window = window;
    }

    /// <summary>
    /// Changes something each frame: an overlay line, a gizmo, a material property and the trail's
    /// position. Flashing must be set before the first Update, which uses it without a null check;
    /// Streak may stay null.
    /// </summary>
    sealed class Busy : Component
    {
        /// <summary>
        /// Created once and reused, as a new block per Update would itself break the zero count.
        /// </summary>
        readonly MaterialPropertyBlock _block = new();
        public MeshRenderer? Flashing;
        public Transform? Streak;

        protected override void Update()
        {
            ScreenOverlay.DrawLine(new Vector2(10, 10), new Vector2(200, 40), Color.Red, 2f);
            Gizmos.DrawLine(Vector3.Zero, Vector3.One);
            Flashing!.GetPropertyBlock(_block);
            // Steps through 0 to 0.9 and starts over every ten frames: frame 37 gives 0.7.
            _block.SetFloat(ShaderProperty.FlashAmount, (Time.FrameCount % 10) / 10f);
            Flashing.SetPropertyBlock(_block);
            // Swings the trail's object 3 units to each side, so the trail keeps gaining and
            // losing points.
            if (Streak is not null) Streak.Position = new Vector3(MathF.Sin(Time.FrameCount * 0.1f) * 3f, 1f, 2f);
        }
    }

    /// <summary>
    /// Puts a full-screen image pass into each frame, using one material made with the component.
    /// </summary>
    sealed class Grade : Component, ICameraImageFilter
    {
        public readonly Material Material = new("Grade") { Shader = Shader.ColorGrading };

        public void FilterImage(RenderTexture source, RenderTexture? destination) => FullScreen.Draw(source, destination, Material, 0);
    }

    /// <summary>A looping additive burst, a sorted alpha-blended cloud, a trail on a moving object and a line.</summary>
    static Transform AddEffects()
    {
        // Two systems that differ in shader and render mode, so the additive and the alpha-blended
        // paths are both drawn. The array allocated here belongs to set-up, before the counter is
        // read.
        foreach (var (name, shader) in new[] { ("Sparks", Shader.ParticlesAdditive), ("Smoke", Shader.ParticlesAlphaBlended) })
        {
            var system = new SceneObject(name).AddComponent<ParticleSystem>();
            system.Main.StartLifetime = new ParticleValue(0.5f, 1f);
            system.Main.MaxParticles = 200;
            system.Emission.RateOverTime = new ParticleValue(60f);
            system.Emission.Bursts = [new ParticleBurst(0f, 10, 0, 0.5f)];
            system.SizeOverLifetime.Enabled = true;
            system.ColorOverLifetime.Enabled = true;
            system.ColorOverLifetime.Color = new ParticleColour(Gradient.Between(Color.White, Color.Clear));
            var renderer = system.SceneObject.AddComponent<ParticleRenderer>();
            renderer.SharedMaterial = new Material(name) { Shader = shader };
            renderer.RenderMode = shader == Shader.ParticlesAdditive ? ParticleRenderMode.Stretch : ParticleRenderMode.Billboard;
        }
        var streak = new SceneObject("Streak").AddComponent<TrailRenderer>();
        streak.Time = 0.5f;
        streak.SharedMaterial = new Material("Trail") { Shader = Shader.UnlitTransparent };
        var line = new SceneObject("Beam").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-2f, 0f, 2f), new Vector3(0f, 2f, 2f), new Vector3(2f, 0f, 2f)]);
        line.Loop = true;
        return streak.Transform;
    }

    /// <summary>
    /// Mixes meshes, a sprite, particles, a trail, a line, debug drawing and an image filter in one
    /// scene, so an allocation in any of these paths fails the test.
    /// </summary>
    [Fact]
    public void Drawing_frames_allocate_nothing_once_warm()
    {
        using var host = _window.CreateHost();
        long allocated = host.Run(() =>
        {
            PrimitivesScene.Build();
            var sprite = new SceneObject("Sprite");
            sprite.Transform.Position = new Vector3(0, 2, 0);
            sprite.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(Texture.FromPng("Quarters", TestImages.Quarters(32, new Color32(255, 0, 0, 255), default, default, new Color32(0, 0, 255, 255)))!);
            var busy = new SceneObject("Busy").AddComponent<Busy>();
            // Assigned in the same call that creates the component and before any frame is
            // stepped, so Update finds it set.
            busy.Flashing = SceneObject.Find("Cube")!.GetComponent<MeshRenderer>();
            busy.Streak = AddEffects();
            Camera.Main!.SceneObject.AddComponent<Grade>();
            // The first frames fill caches and lists, and the runtime settles its compiled code.
            host.Host.StepFrames(WarmFrames, 1f / 60f);
            // Read after the warm-up on the same thread that steps the measured frames; work done
            // on other threads is not counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Host.StepFrames(MeasuredFrames, 1f / 60f);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The same measurement for many animated, skinned characters.
    /// </summary>
    [Fact]
    public void Frames_of_three_hundred_running_humanoids_allocate_nothing_once_warm()
    {
        using var host = _window.CreateHost();
        // Declared after the host, so it is disposed before it.
        using var content = host.Run(() => SampleContent.Open(host.Host));
        long allocated = host.Run(() =>
        {
            PrimitivesScene.Build();
            for (int i = 0; i < 300; i++)
            {
                // Places rows of 20, with x from -10 to 9 and whole-number division for z: number
                // 45 stands at x = -5, z = 2.
                var model = content.Humanoid(new Vector3(i % 20 - 10, 0f, i / 20), Quaternion.Identity);
                // Every third one attacks and the others run. The start offset i / 300 differs for
                // each, so they are not all in the same pose.
                model.GetComponent<Animator>()!.Play(i % 3 == 0 ? "Attack1" : "RunLoop", i / 300f);
                // Half of them with a see-through part, as a character's shadow: blended copies sorted each frame.
                if (i % 2 == 0) model.GetComponentInChildren<SkinnedMeshRenderer>()!.Parts[0].Tint = new Color(0f, 0f, 0f, 0.4f);
            }
            host.Host.StepFrames(WarmFrames, 1f / 60f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Host.StepFrames(MeasuredFrames, 1f / 60f);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
        Assert.Equal(0, allocated);
    }

    /// <summary>Copies of mesh in a row in front of the camera; those past count stand far behind it, out of view.</summary>
    static void Show(List<Transform> row, int count)
    {
        // Rows of ten centred on x = 0: number 23 stands at x = -1.5, z = 2. Objects are moved and
        // never created or switched off, so the number of renderers stays the same between phases.
        for (int i = 0; i < row.Count; i++) row[i].Position = i < count ? new Vector3(i % 10 - 4.5f, 0.5f, i / 10) : new Vector3(0f, 0f, -100f);
    }

    /// <summary>
    /// All renderers of a row share one mesh and the given material, which lets them be drawn as a
    /// group. They get their places only when Show is called.
    /// </summary>
    static List<Transform> Row(PrimitiveMesh mesh, int count, Material material)
    {
        var row = new List<Transform>(count);
        for (int i = 0; i < count; i++)
        {
            var renderer = new SceneObject(mesh + " " + i).AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.SharedMaterial = material;
            renderer.Transform.LocalScale = new Vector3(0.4f);
            row.Add(renderer.Transform);
        }
        return row;
    }

    /// <summary>
    /// Shows that buffers grown for each mesh alone are enough when both meshes appear together.
    /// </summary>
    [Fact]
    public void Mesh_groups_drawn_before_allocate_nothing_when_they_come_together_in_another_order()
    {
        using var host = _window.CreateHost();
        long allocated = host.Run(() =>
        {
            PrimitivesScene.Build();
            // Hidden so that the scene's own cube and sphere do not join the groups being
            // measured.
            SceneObject.Find("Cube")!.SetActive(false);
            SceneObject.Find("Sphere")!.SetActive(false);
            var material = new Material("Crowd") { Color = new Color(0.8f, 0.3f, 0.2f) };
            var cubes = Row(PrimitiveMesh.Cube, 100, material);
            var spheres = Row(PrimitiveMesh.Sphere, 100, material);
            // Each mesh alone at its largest, in the same place of the frame's groups; then half of each together.
            Show(cubes, 100);
            // Only the 100 cubes are in view during the first warm-up, and only the 100 spheres
            // during the second.
            Show(spheres, 0);
            host.Host.StepFrames(WarmFrames, 1f / 60f);
            Show(cubes, 0);
            Show(spheres, 100);
            host.Host.StepFrames(WarmFrames, 1f / 60f);
            // No warm-up follows this change: the first frame with 50 of each already counts, as
            // it is the one that would allocate if groups were tied to their earlier order.
            Show(cubes, 50);
            Show(spheres, 50);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Host.StepFrames(MeasuredFrames, 1f / 60f);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
        Assert.Equal(0, allocated);
    }
}
