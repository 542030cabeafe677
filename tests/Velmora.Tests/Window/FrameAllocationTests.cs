using System.Numerics;
using Engine;
using Engine.Debug;
using Engine.Mathematics;

namespace Velmora.Tests.Window;

[Collection("Engine")]
public sealed class FrameAllocationTests
{
    readonly WindowFixture _window;

    public FrameAllocationTests(WindowFixture window)
    {
        _window = window;
    }

    sealed class Busy : Component
    {
        readonly MaterialPropertyBlock _block = new();
        public MeshRenderer? Flashing;

        protected override void Update()
        {
            ScreenOverlay.DrawLine(new Vector2(10, 10), new Vector2(200, 40), Color.Red, 2f);
            Gizmos.DrawLine(Vector3.Zero, Vector3.One);
            Flashing!.GetPropertyBlock(_block);
            _block.SetFloat(ShaderProperty.FlashAmount, (Time.FrameCount % 10) / 10f);
            Flashing.SetPropertyBlock(_block);
        }
    }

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
            busy.Flashing = SceneObject.Find("Cube")!.GetComponent<MeshRenderer>();
            // The first frames fill caches and lists, and the runtime settles its compiled code.
            host.Host.StepFrames(200, 1f / 60f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Host.StepFrames(120, 1f / 60f);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Frames_of_three_hundred_running_humanoids_allocate_nothing_once_warm()
    {
        using var host = _window.CreateHost();
        using var content = host.Run(() => SampleContent.Open(host.Host));
        long allocated = host.Run(() =>
        {
            PrimitivesScene.Build();
            for (int i = 0; i < 300; i++)
            {
                var model = content.Humanoid(new Vector3(i % 20 - 10, 0f, i / 20), Quaternion.Identity);
                model.GetComponent<Animator>()!.Play(i % 3 == 0 ? "Attack1" : "RunLoop", i / 300f);
            }
            host.Host.StepFrames(200, 1f / 60f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Host.StepFrames(120, 1f / 60f);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
        Assert.Equal(0, allocated);
    }
}
