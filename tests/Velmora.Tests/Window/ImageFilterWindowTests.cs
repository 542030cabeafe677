using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Velmora.Tests.Window;

/// <summary>Full-screen passes over a camera's picture: bloom and colour grading through image filters.</summary>
[Collection("Engine")]
public sealed class ImageFilterWindowTests
{
    static readonly Color Backdrop = new(0.05f, 0.05f, 0.05f);

    readonly WindowFixture _window;

    public ImageFilterWindowTests(WindowFixture window)
    {
        _window = window;
    }

    sealed class Grade : Component, ICameraImageFilter
    {
        public Material? Material;

        public void FilterImage(RenderTexture source, RenderTexture? destination) => FullScreen.Draw(source, destination, Material, 0);
    }

    /// <summary>A three-level bloom: threshold and halve, halve twice, add back up, composite over the source.</summary>
    sealed class Glow : Component, ICameraImageFilter
    {
        public readonly Material Material = new("Bloom") { Shader = Shader.Bloom };

        public void FilterImage(RenderTexture source, RenderTexture? destination)
        {
            var m = Material;
            const float t = 0.5f, k = 0.25f;
            m.SetVector("_Threshold", new Vector4(t, t - k, 2f * k, 0.25f / k));
            m.SetFloat("_SampleScale", 1f);
            var a = Level(source, 0);
            var b = Level(a, 1);
            var c = Level(b, 1);
            var up1 = Up(c, b);
            var up0 = Up(up1, a);
            m.SetVector("_MainTex_TexelSize", Texel(up0));
            m.SetVector("_Bloom_Settings", new Vector4(1f, 1f, 0f, 3f));
            m.SetColor("_BloomColor", Color.White);
            m.SetTexture("_BloomTex", up0);
            FullScreen.Draw(source, destination, m, 3);
            foreach (var level in new[] { a, b, c, up1, up0 }) RenderTexture.ReleaseTemporary(level);
        }

        RenderTexture Level(RenderTexture from, int pass)
        {
            Material.SetVector("_MainTex_TexelSize", Texel(from));
            var to = RenderTexture.GetTemporary(Math.Max(1, from.Width / 2), Math.Max(1, from.Height / 2), 0, RenderTextureFormat.DefaultHDR);
            FullScreen.Draw(from, to, Material, pass);
            return to;
        }

        RenderTexture Up(RenderTexture from, RenderTexture bloom)
        {
            Material.SetVector("_MainTex_TexelSize", Texel(from));
            Material.SetTexture("_BloomTex", bloom);
            var to = RenderTexture.GetTemporary(bloom.Width, bloom.Height, 0, RenderTextureFormat.DefaultHDR);
            FullScreen.Draw(from, to, Material, 2);
            return to;
        }

        static Vector4 Texel(Texture t) => new(1f / t.Width, 1f / t.Height, t.Width, t.Height);
    }

    static (Camera Camera, MeshRenderer Cube) Scene(Color colour)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Backdrop;
        var cube = new SceneObject("Cube");
        cube.Transform.Position = new Vector3(0f, 0f, 5f);
        cube.Transform.LocalScale = new Vector3(2f);
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cube;
        renderer.SharedMaterial = new Material("Bright") { Shader = Shader.Unlit, Color = colour };
        return (camera, renderer);
    }

    [Fact]
    public void Bloom_spreads_light_past_a_bright_cubes_edge_and_nothing_spreads_with_the_chain_off()
    {
        using var host = _window.CreateHost();
        var (glow, outside, inside) = host.Run(() =>
        {
            var (cam, _) = Scene(Color.White);
            var filter = cam.SceneObject.AddComponent<Glow>();
            filter.Enabled = false;
            return (filter, cam.WorldToScreenPoint(new Vector3(1.1f, 0f, 5f)), cam.WorldToScreenPoint(new Vector3(0.5f, 0f, 5f)));
        });
        var plain = host.Screenshot();
        host.Run(() => glow.Enabled = true);
        var bloomed = host.Screenshot();

        ScreenAssert.Near(Backdrop, ScreenAssert.At(plain, outside), 2, "past the edge without bloom");
        var spread = ScreenAssert.At(bloomed, outside);
        Assert.True(spread.R > ((Color32)Backdrop).R + 20, "bloom past the edge: " + spread);
        ScreenAssert.Near(new Color32(255, 255, 255, 255), ScreenAssert.At(bloomed, inside), 2, "the cube itself");
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void Saturation_zero_greys_a_red_cube(float saturation, float expectedSpread)
    {
        using var host = _window.CreateHost();
        var centre = host.Run(() =>
        {
            var (cam, cube) = Scene(Color.Red);
            var grade = cam.SceneObject.AddComponent<Grade>();
            grade.Material = new Material("ColorGrading") { Shader = Shader.ColorGrading };
            grade.Material.SetFloat("_Saturation", saturation);
            return cam.WorldToScreenPoint(cube.Transform.Position);
        });
        var shot = host.Screenshot();
        var pixel = ScreenAssert.At(shot, centre);
        // Grey: every channel at red's luminance; untouched: pure red.
        float grey = 0.2126f * 255f;
        var expected = expectedSpread > 0f ? new Color32((byte)grey, (byte)grey, (byte)grey, 255) : new Color32(255, 0, 0, 255);
        ScreenAssert.Near(expected, pixel, 3, "graded cube");
    }
}
