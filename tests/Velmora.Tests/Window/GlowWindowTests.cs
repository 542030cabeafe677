using System.Numerics;
using Engine;
using Engine.Backends.Raylib;
using Engine.Mathematics;

namespace Velmora.Tests.Window;

/// <summary>
/// The glow combines its top level in one pass, in 8-bit levels where they are fine enough, and with no grade to fold
/// in adds onto the picture the camera drew straight to the window, read from a halved copy; the picture must stay
/// that of the glow composited over the camera's full-size image, and that of the glow as it was drawn before, with
/// every level in half floats, spread once at the top level's size or by the composite at full size.
/// </summary>
[Collection("Engine")]
public sealed class GlowWindowTests
{
    static readonly Color Backdrop = new(0.08f, 0.1f, 0.12f);

    readonly WindowFixture _window;

    public GlowWindowTests(WindowFixture window)
    {
        _window = window;
    }

    /// <summary>
    /// The glow as drawn before: half-float levels, combined up to the top level, then the composite's tent once
    /// at the top level's size (or, with FullSizeTent, by the composite over every pixel).
    /// </summary>
    sealed class EarlierGlow : Component, ICameraImageFilter
    {
        public BloomEffect Bloom = null!;
        public bool FullSizeTent;

        public void FilterImage(RenderTexture source, RenderTexture? destination)
        {
            var m = Bloom.Material!;
            var (iterations, sampleScale) = BloomEffect.PyramidDepth(Screen.Width, Screen.Height, Bloom.Diffusion);
            m.SetVector("_Threshold", BloomEffect.ThresholdVector(Bloom.Threshold, Bloom.SoftKnee));
            m.SetFloat("_SampleScale", sampleScale);
            m.SetFloat("_LevelScale", 1f);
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
            if (FullSizeTent)
            {
                // Pass 3: the composite with its tent.
                m.SetTexture("_BloomTex", current);
                FullScreen.Draw(source, destination, m, 3);
            }
            else
            {
                // Pass 5, the tent alone, then pass 6, the composite of a spread level.
                var spread = RenderTexture.GetTemporary(current.Width, current.Height, 0, RenderTextureFormat.DefaultHDR);
                FullScreen.Draw(current, spread, m, 5);
                m.SetTexture("_BloomTex", spread);
                FullScreen.Draw(source, destination, m, 6);
                RenderTexture.ReleaseTemporary(spread);
            }
            foreach (var level in levels) RenderTexture.ReleaseTemporary(level);
        }
    }

    /// <summary>The same glow composited over the camera's full-size image (the road a folded grade takes).</summary>
    sealed class ThroughImage : Component, ICameraImageFilter
    {
        public BloomEffect Bloom = null!;

        public void FilterImage(RenderTexture source, RenderTexture? destination) => Bloom.Render(source, destination);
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

    /// <summary>
    /// The shipped glow's settings (8-bit levels); a lower threshold, a warm colour and the deepest pyramid; a strength
    /// and threshold whose step would be too coarse in 8 bits (half floats); a camera drawing to part of the window.
    /// At strength 3 the top level's tent at its own size already differed from the full-size one by 3 levels, so
    /// only the strength 1 cases hold both.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.95f, 7, 1f, 1f, 1f, true, false)]
    [InlineData(1f, 0.8f, 10, 1f, 0.85f, 0.6f, true, false)]
    [InlineData(3f, 0.5f, 7, 1f, 1f, 1f, false, false)]
    [InlineData(1f, 0.8f, 7, 1f, 1f, 1f, true, true)]
    public void The_glow_looks_as_it_did_within_two_levels(float intensity, float threshold, int diffusion, float red, float green, float blue, bool asFullSizeTent, bool offsetViewport)
    {
        using var host = _window.CreateHost();
        var (multi, earlier) = host.Run(() =>
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.Orthographic = true;
            camera.OrthographicSize = 5f;
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Backdrop;
            // A viewport away from the window's corner: the halved copy must be read from the camera's own pixels.
            if (offsetViewport) camera.ViewportRect = new Rect(0.25f, 0.1f, 0.7f, 0.85f);
            // A white block, sparks of a few pixels, a bright coloured one and a dim one below the threshold.
            Box(new Vector3(-2f, 0f, 5f), 2f, Color.White);
            for (int i = 0; i < 6; i++) Box(new Vector3(1f + i * 0.45f, 1.5f - i * 0.3f, 5f), 0.02f + i * 0.03f, Color.White);
            Box(new Vector3(2.5f, -2f, 5f), 1f, new Color(1f, 0.85f, 0.3f));
            Box(new Vector3(-4f, -3f, 5f), 1f, new Color(0.5f, 0.5f, 0.5f));
            // Bright blocks across the left edge and the top right corner: the halved copy leaves out the outermost ring.
            Box(new Vector3(-8.9f, 1f, 5f), 1f, Color.White);
            Box(new Vector3(8.9f, 5f, 5f), 1.2f, Color.White);
            var bloom = new BloomEffect
            {
                Material = new Material("Bloom") { Shader = Shader.Bloom }, Intensity = intensity, Threshold = threshold, SoftKnee = 0.5f, Diffusion = diffusion,
                _BloomColor = new Color(red, green, blue),
            };
            var chain = camera.SceneObject.AddComponent<PostProcessMulti>();
            chain.postProcessDatas = [new PostProcessData { PostProcess = bloom }];
            var before = camera.SceneObject.AddComponent<EarlierGlow>();
            before.Bloom = bloom;
            before.Enabled = false;
            var composited = camera.SceneObject.AddComponent<ThroughImage>();
            composited.Bloom = bloom;
            composited.Enabled = false;
            return (chain, (before, composited));
        });
        Assert.True(multi.AddsOntoImage);
        var now = host.Screenshot();
        host.Run(() =>
        {
            multi.Enabled = false;
            earlier.Item2.Enabled = true;
        });
        var overImage = host.Screenshot();
        host.Run(() =>
        {
            earlier.Item2.Enabled = false;
            earlier.Item1.Enabled = true;
        });
        var halfSizeTent = host.Screenshot();
        host.Run(() => earlier.Item1.FullSizeTent = true);
        var fullSizeTent = host.Screenshot();

        Assert.True(Glowing(halfSizeTent) > 500, "pixels in the glow: " + Glowing(halfSizeTent));
        int fromImage = LargestDifference(now, overImage);
        int fromHalf = LargestDifference(now, halfSizeTent), fromFull = LargestDifference(now, fullSizeTent);
        Assert.True(fromImage <= 2 && fromHalf <= 2 && (fromFull <= 2 || !asFullSizeTent),
            "largest channel difference " + fromImage + " (over the full-size image), " + fromHalf + " (half-size tent), " + fromFull + " (full-size tent)");
    }

    /// <summary>Pixels lifted off the backdrop but not bright themselves: the halo around the bright ones.</summary>
    static int Glowing(ScreenImage image)
    {
        var backdrop = (Color32)Backdrop;
        int glowing = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var c = image.GetPixel(x, y);
                if (c.R > backdrop.R + 3 && c.R < 200) glowing++;
            }
        }
        return glowing;
    }

    static int LargestDifference(ScreenImage a, ScreenImage b)
    {
        int worst = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                worst = Math.Max(worst, Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))));
            }
        }
        return worst;
    }
}
