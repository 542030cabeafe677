using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Velmora.Tests.Window;

/// <summary>The glow spreads its top level once at that level's size; the picture must stay that of the full-size tent.</summary>
[Collection("Engine")]
public sealed class GlowWindowTests
{
    static readonly Color Backdrop = new(0.08f, 0.1f, 0.12f);

    readonly WindowFixture _window;

    public GlowWindowTests(WindowFixture window)
    {
        _window = window;
    }

    /// <summary>The glow as drawn before: the same pyramid, then the composite's tent over the top level at full size.</summary>
    sealed class FullSizeTent : Component, ICameraImageFilter
    {
        public BloomEffect Bloom = null!;

        public void FilterImage(RenderTexture source, RenderTexture? destination)
        {
            var m = Bloom.Material!;
            var (iterations, sampleScale) = BloomEffect.PyramidDepth(Screen.Width, Screen.Height, Bloom.Diffusion);
            m.SetVector("_Threshold", BloomEffect.ThresholdVector(Bloom.Threshold, Bloom.SoftKnee));
            m.SetFloat("_SampleScale", sampleScale);
            var levels = new RenderTexture[iterations];
            Texture current = source;
            int w = source.Width, h = source.Height;
            for (int j = 0; j < iterations; j++)
            {
                m.SetVector("_MainTex_TexelSize", new Vector4(1f / w, 1f / h, w, h));
                w = Math.Max(1, w / 2);
                h = Math.Max(1, h / 2);
                levels[j] = RenderTexture.GetTemporary(w, h, 0, RenderTextureFormat.DefaultHDR);
                FullScreen.Draw(current, levels[j], m, j == 0 ? 0 : 1);
                current = levels[j];
            }
            float bw = levels[^1].Width * 4f, bh = levels[^1].Height * 4f;
            for (int i = iterations - 2; i >= 0; i--)
            {
                var up = RenderTexture.GetTemporary(levels[i].Width, levels[i].Height, 0, RenderTextureFormat.DefaultHDR);
                m.SetVector("_MainTex_TexelSize", new Vector4(1f / bw, 1f / bh, bw, bh));
                m.SetTexture("_BloomTex", levels[i]);
                FullScreen.Draw(current, up, m, 2);
                RenderTexture.ReleaseTemporary(levels[i]);
                levels[i] = up;
                current = up;
                bw *= 2f;
                bh *= 2f;
            }
            m.SetVector("_MainTex_TexelSize", new Vector4(1f / current.Width, 1f / current.Height, current.Width, current.Height));
            m.SetVector("_Bloom_Settings", BloomEffect.SettingsVector(Bloom.Intensity, iterations));
            m.SetColor("_BloomColor", Bloom._BloomColor.Linear);
            m.SetTexture("_BloomTex", current);
            // Pass 3: the composite with its tent.
            FullScreen.Draw(source, destination, m, 3);
            foreach (var level in levels) RenderTexture.ReleaseTemporary(level);
        }
    }

    static void Box(Vector3 at, float size, Color colour)
    {
        var node = new SceneObject("Box");
        node.Transform.Position = at;
        node.Transform.LocalScale = new Vector3(size);
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cube;
        renderer.SharedMaterial = new Material("Bright") { Shader = Shader.Unlit, Color = colour };
    }

    /// <summary>The shipped glow's settings, and its strength with a lower threshold, a warm colour and the deepest pyramid.</summary>
    [Theory]
    [InlineData(0.95f, 7, 1f, 1f, 1f)]
    [InlineData(0.8f, 10, 1f, 0.85f, 0.6f)]
    public void The_glow_looks_as_with_the_full_size_tent_within_two_levels(float threshold, int diffusion, float red, float green, float blue)
    {
        using var host = _window.CreateHost();
        var (multi, reference) = host.Run(() =>
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.Orthographic = true;
            camera.OrthographicSize = 5f;
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Backdrop;
            // A white block, sparks of a few pixels, a bright coloured one and a dim one below the threshold.
            Box(new Vector3(-2f, 0f, 5f), 2f, Color.White);
            for (int i = 0; i < 6; i++) Box(new Vector3(1f + i * 0.45f, 1.5f - i * 0.3f, 5f), 0.02f + i * 0.03f, Color.White);
            Box(new Vector3(2.5f, -2f, 5f), 1f, new Color(1f, 0.85f, 0.3f));
            Box(new Vector3(-4f, -3f, 5f), 1f, new Color(0.5f, 0.5f, 0.5f));
            var bloom = new BloomEffect
            {
                Material = new Material("Bloom") { Shader = Shader.Bloom }, Intensity = 1f, Threshold = threshold, SoftKnee = 0.5f, Diffusion = diffusion, _BloomColor = new Color(red, green, blue),
            };
            var chain = camera.SceneObject.AddComponent<PostProcessMulti>();
            chain.postProcessDatas = [new PostProcessData { PostProcess = bloom }];
            var before = camera.SceneObject.AddComponent<FullSizeTent>();
            before.Bloom = bloom;
            before.Enabled = false;
            return (chain, before);
        });
        var now = host.Screenshot();
        host.Run(() =>
        {
            multi.Enabled = false;
            reference.Enabled = true;
        });
        var then = host.Screenshot();

        int worst = 0, glowing = 0;
        var backdrop = (Color32)Backdrop;
        for (int y = 0; y < now.Height; y++)
        {
            for (int x = 0; x < now.Width; x++)
            {
                var a = now.GetPixel(x, y);
                var b = then.GetPixel(x, y);
                worst = Math.Max(worst, Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))));
                if (b.R > backdrop.R + 3 && b.R < 200) glowing++;
            }
        }
        // The reference did glow: a halo of pixels lifted off the backdrop around the bright ones.
        Assert.True(glowing > 500, "pixels in the glow: " + glowing);
        Assert.True(worst <= 2, "largest channel difference " + worst);
    }
}
