/*
 * Checks camera image filters by rendering a small unlit scene and comparing pixels before and
 * after a filter is switched on, off or replaced. Scene builds the shared setting, an orthographic
 * camera facing one cube on a dark backdrop, and the nested components are filters that the tests
 * add to that camera's object. A filter receives the camera's picture as source and draws into
 * destination, which is null when the result goes straight to the window. Setup and changes to
 * components run inside host.Run, and each screenshot then shows the state left by the last such
 * call.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Velmora.Tests.Window;

/// <summary>Full-screen passes over a camera's picture: bloom and colour grading through image filters.</summary>
[Collection("Engine")]
public sealed class ImageFilterWindowTests
{
    /// <summary>
    /// About 13 of 255 per channel, dark enough that the bloom tests can ask for a rise of more
    /// than 20 as proof of glow.
    /// </summary>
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
            // With t = 0.5 and k = 0.25 this is (0.5, 0.25, 0.5, 1). The last term divides by k,
            // so k must not be zero.
            m.SetVector("_Threshold", new Vector4(t, t - k, 2f * k, 0.25f / k));
            m.SetFloat("_SampleScale", 1f);
            // Each level halves the one before: a 1280 by 720 source gives 640 by 360, 320 by 180
            // and 160 by 90. The way up then returns to b's size and to a's size, so up0 ends at
            // half the source.
            var a = Level(source, 0);
            var b = Level(a, 1);
            var c = Level(b, 1);
            var up1 = Up(c, b);
            var up0 = Up(up1, a);
            // The texel size and _BloomTex live on the one shared material and still hold the
            // values of the last Up call, up1's size and level a. Both must be set anew before the
            // composite samples up0.
            m.SetVector("_MainTex_TexelSize", Texel(up0));
            m.SetVector("_Bloom_Settings", new Vector4(1f, 1f, 0f, 3f));
            m.SetColor("_BloomColor", Color.White);
            m.SetTexture("_BloomTex", up0);
            FullScreen.Draw(source, destination, m, 3);
            // Released after the composite, since that draw still reads up0. Each temporary taken
            // in this call is handed back here, so a new level must join this list.
            foreach (var level in new[] { a, b, c, up1, up0 }) RenderTexture.ReleaseTemporary(level);
        }

        RenderTexture Level(RenderTexture from, int pass)
        {
            Material.SetVector("_MainTex_TexelSize", Texel(from));
            // Integer halving turns a side of 1 into 0, so the size is held at 1 or more. The
            // caller owns the returned texture and must release it.
            var to = RenderTexture.GetTemporary(Math.Max(1, from.Width / 2), Math.Max(1, from.Height / 2), 0, RenderTextureFormat.DefaultHDR);
            FullScreen.Draw(from, to, Material, pass);
            return to;
        }

        RenderTexture Up(RenderTexture from, RenderTexture bloom)
        {
            Material.SetVector("_MainTex_TexelSize", Texel(from));
            Material.SetTexture("_BloomTex", bloom);
            // The target takes the size of bloom, the larger level being added to, not that of
            // from. Up(c, b) therefore gives a picture as large as b.
            var to = RenderTexture.GetTemporary(bloom.Width, bloom.Height, 0, RenderTextureFormat.DefaultHDR);
            FullScreen.Draw(from, to, Material, 2);
            return to;
        }

        /// <summary>
        /// The reciprocals come first: a 640 by 360 texture gives (1/640, 1/360, 640, 360).
        /// </summary>
        static Vector4 Texel(Texture t) => new(1f / t.Width, 1f / t.Height, t.Width, t.Height);
    }

    /// <summary>Records what it was handed; writes its material's draw unless it says it changes nothing.</summary>
    sealed class Probe : Component, ICameraImageFilter
    {
        public Material? Material;
        public bool Changes = true;
        public readonly List<RenderTexture?> Destinations = new();

        public bool ChangesImage => Changes;

        public void FilterImage(RenderTexture source, RenderTexture? destination)
        {
            // Recorded before the draw, so an empty list proves that the filter was not run, and a
            // null entry marks a draw to the window.
            Destinations.Add(destination);
            FullScreen.Draw(source, destination, Material, 0);
        }
    }

    /// <summary>The glow and the grade drawn one after the other through an image of the source's format.</summary>
    sealed class InTurn : Component, ICameraImageFilter
    {
        /// <summary>
        /// Both effects must be set before this component is enabled, because FilterImage
        /// dereferences them without a check.
        /// </summary>
        public BloomEffect? Bloom;
        public ColorGradingEffect? Grading;

        public void FilterImage(RenderTexture source, RenderTexture? destination)
        {
            var between = RenderTexture.GetTemporary(source.Width, source.Height, 0, source.Format);
            Bloom!.Render(source, between);
            Grading!.Render(between, destination);
            // The grading reads this image, so it goes back to the pool after the second draw, not
            // between the two.
            RenderTexture.ReleaseTemporary(between);
        }
    }

    static Material Greying()
    {
        var material = new Material("ColorGrading") { Shader = Shader.ColorGrading };
        material.SetFloat("_Saturation", 0f);
        return material;
    }

    [Fact]
    public void The_last_filter_writes_the_window_and_one_that_changes_nothing_is_not_run()
    {
        using var host = _window.CreateHost();
        // Three probes sit on one camera in the order they are added: a plain copy, one that
        // reports no change, and a greying pass. The last one's null destinations show that it
        // drew to the window, and the first one's non-null destinations that it fed a later
        // filter.
        var (first, idle, last, centre) = host.Run(() =>
        {
            var (cam, cube) = Scene(Color.Red);
            var a = cam.SceneObject.AddComponent<Probe>();
            a.Material = new Material("Copy") { Shader = Shader.Copy };
            var b = cam.SceneObject.AddComponent<Probe>();
            b.Changes = false;
            var c = cam.SceneObject.AddComponent<Probe>();
            c.Material = Greying();
            return (a, b, c, cam.WorldToScreenPoint(cube.Transform.Position));
        });
        var shot = host.Screenshot();
        // Red's luminance weight, 0.2126, times 255 is 54.2, cut to 54 for all three channels.
        byte grey = (byte)(0.2126f * 255f);
        ScreenAssert.Near(new Color32(grey, grey, grey, 255), ScreenAssert.At(shot, centre), 3, "greyed by the last filter");
        host.Run(() =>
        {
            Assert.NotEmpty(first.Destinations);
            Assert.All(first.Destinations, d => Assert.NotNull(d));
            Assert.NotEmpty(last.Destinations);
            Assert.All(last.Destinations, d => Assert.Null(d));
            Assert.Empty(idle.Destinations);
            // With only a filter that changes nothing the camera is drawn straight to the window.
            first.Enabled = false;
            last.Enabled = false;
        });
        var plain = host.Screenshot();
        ScreenAssert.Near(new Color32(255, 0, 0, 255), ScreenAssert.At(plain, centre), 2, "the cube drawn straight");
        // The list is checked again because the second picture was taken with the idle probe as
        // the one filter still enabled.
        host.Run(() => Assert.Empty(idle.Destinations));
    }

    [Theory]
    [InlineData(0.8f, 1.1f, 0.5f)]
    [InlineData(1.3f, 0.9f, 1.2f)]
    public void A_grade_folded_into_the_glows_composite_matches_the_two_drawn_in_turn(float exposure, float contrast, float saturation)
    {
        using var host = _window.CreateHost();
        var (chain, inTurn, points) = host.Run(() =>
        {
            // The chain and InTurn share the same bloom and grading objects, so any difference
            // between the pictures comes from how the passes are combined and not from their
            // settings.
            var (cam, cube) = Scene(Color.White);
            var red = new SceneObject("Red");
            red.Transform.Position = new Vector3(-3f, 1f, 5f);
            var redRenderer = red.AddComponent<MeshRenderer>();
            redRenderer.Mesh = PrimitiveMesh.Cube;
            redRenderer.SharedMaterial = new Material("Red") { Shader = Shader.Unlit, Color = new Color(0.9f, 0.2f, 0.1f) };
            var bloom = new BloomEffect { Material = new Material("Bloom") { Shader = Shader.Bloom }, Intensity = 6f, Threshold = 0.5f };
            var material = Greying();
            material.SetFloat("_Exposure", exposure);
            material.SetFloat("_Contrast", contrast);
            // Replaces the zero saturation set by Greying, which would hide differences in hue.
            material.SetFloat("_Saturation", saturation);
            material.SetColor("_Tint", new Color(1f, 0.9f, 0.8f));
            var grading = new ColorGradingEffect { Material = material };
            var multi = cam.SceneObject.AddComponent<PostProcessMulti>();
            multi.postProcessDatas = [new PostProcessData { PostProcess = bloom }, new PostProcessData { PostProcess = grading }];
            var turn = cam.SceneObject.AddComponent<InTurn>();
            turn.Bloom = bloom;
            turn.Grading = grading;
            // Off for the first picture, then swapped with the chain; with both enabled the
            // effects would be applied twice.
            turn.Enabled = false;
            // The samples cover the white cube's centre, two spots beyond its edge at x = 1, the
            // red cube's centre, and a spot away from both cubes.
            Vector3[] at =
            [
                cam.WorldToScreenPoint(cube.Transform.Position), cam.WorldToScreenPoint(new Vector3(1.15f, 0f, 5f)),
                cam.WorldToScreenPoint(new Vector3(1.6f, 0.4f, 5f)), cam.WorldToScreenPoint(red.Transform.Position),
                cam.WorldToScreenPoint(new Vector3(3.5f, -2f, 5f)),
            ];
            return (multi, turn, at);
        });
        var folded = host.Screenshot();
        host.Run(() =>
        {
            chain.Enabled = false;
            inTurn.Enabled = true;
        });
        var apart = host.Screenshot();
        foreach (var point in points) ScreenAssert.Near(ScreenAssert.At(apart, point), ScreenAssert.At(folded, point), 2, "at " + point);
        // The five points give readable failures, while this pass over every byte catches a
        // difference anywhere else in the picture.
        int worst = 0;
        for (int i = 0; i < folded.Rgba.Length; i++) worst = Math.Max(worst, Math.Abs(folded.Rgba[i] - apart.Rgba[i]));
        Assert.True(worst <= 2, "largest channel difference " + worst);
        // The glow reached past the white cube's edge.
        Assert.True(ScreenAssert.At(folded, points[1]).R > ((Color32)Backdrop).R + 20, "glow past the edge");
    }

    /// <summary>
    /// The cube is scaled to 2 and centred at x = 0, so its sides lie at x = -1 and 1; the tests
    /// choose points inside or outside from that. The unlit shader leaves the given colour
    /// unshaded, which allows exact expected values. Must be called inside host.Run.
    /// </summary>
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
            // The first point lies 0.1 units past the cube's side, near enough for the glow to
            // reach, and the second lies well within the cube.
            return (filter, cam.WorldToScreenPoint(new Vector3(1.1f, 0f, 5f)), cam.WorldToScreenPoint(new Vector3(0.5f, 0f, 5f)));
        });
        var plain = host.Screenshot();
        host.Run(() => glow.Enabled = true);
        var bloomed = host.Screenshot();

        ScreenAssert.Near(Backdrop, ScreenAssert.At(plain, outside), 2, "past the edge without bloom");
        var spread = ScreenAssert.At(bloomed, outside);
        Assert.True(spread.R > ((Color32)Backdrop).R + 20, "bloom past the edge: " + spread);
        // The cube is already full white, so the added glow must leave it at 255.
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
        // expectedSpread serves as a switch: above zero the pixel should be grey at 54, otherwise
        // pure red. Saturation 0 comes with 1, and saturation 1 with 0.
        var expected = expectedSpread > 0f ? new Color32((byte)grey, (byte)grey, (byte)grey, 255) : new Color32(255, 0, 0, 255);
        ScreenAssert.Near(expected, pixel, 3, "graded cube");
    }
}
