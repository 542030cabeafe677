/*
 * Tests the post-process chain and its two built-in passes, bloom and colour grading, without
 * looking at pixels. The results are read from side effects: a render texture whose contents were
 * discarded stops being so once it is written, and a material's MainTexture and values show what
 * it was last drawn with. The first tests run recording passes through PostProcessMulti, the next
 * cover when a chain may skip, fold or add its passes, and the rest check the bloom's arithmetic,
 * its level images and the reading of pass assets. Tests that render create a host first, with the
 * screen size that the bloom's depth depends on.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Game.Tests.Presentation.PostProcess;

public sealed class PostProcessTests
{
    /// <summary>
    /// The configuration types are registered before any test runs; the asset tests at the end read
    /// a pass by its type name.
    /// </summary>
    static PostProcessTests() => GameConfigTypes.Register();

    /// <summary>A pass that records what it was handed.</summary>
    sealed class Recorder : PostProcessSO
    {
        public readonly List<(RenderTexture Source, RenderTexture? Destination)> Calls = new();

        /// <summary>
        /// Lets one recorder stand for both kinds of pass: one the chain has to draw, and one that
        /// claims to have written its destination itself.
        /// </summary>
        public bool WritesOutput;

        public override bool RendersOwnOutput => WritesOutput;

        /// <summary>
        /// Nothing is drawn here, so whatever reaches the destination was put there by the chain.
        /// </summary>
        public override void Render(RenderTexture source, RenderTexture? destination) => Calls.Add((source, destination));
    }

    static Material Copying() => new("Pass") { Shader = Shader.Copy };

    /// <summary>
    /// Builds one pass per letter: 'e' is enabled with a material, 'o' is switched off, 'n' is
    /// enabled without a material. So "eneee" makes five passes of which four can run. ToArray runs
    /// the query at once, which fills the passes array before it is returned.
    /// </summary>
    static (PostProcessMulti Chain, Recorder[] Passes) Chain(string entries)
    {
        var chain = new SceneObject("Camera").AddComponent<PostProcessMulti>();
        var passes = new Recorder[entries.Length];
        chain.postProcessDatas = entries.Select((c, i) =>
        {
            passes[i] = new Recorder { Material = c == 'n' ? null : Copying() };
            return new PostProcessData { Enable = c != 'o', PostProcess = passes[i] };
        }).ToArray();
        return (chain, passes);
    }

    [Theory]
    [InlineData("")]
    [InlineData("oo")]
    [InlineData("n")]
    [InlineData("on")]
    public void Without_a_pass_that_can_run_the_image_is_copied_unchanged(string entries)
    {
        using var host = new Core.CoreHost();
        var (chain, passes) = Chain(entries);
        var source = new RenderTexture(64, 32);
        var output = new RenderTexture(64, 32);
        // Marks the output as holding nothing, so the last assertion can tell that the chain wrote
        // to it even though no pass was called.
        output.DiscardContents();
        chain.FilterImage(source, output);
        Assert.All(passes, p => Assert.Empty(p.Calls));
        Assert.False(output.ContentsDiscarded);
    }

    [Theory]
    [InlineData("e")]
    [InlineData("ee")]
    [InlineData("eoe")]
    [InlineData("eee")]
    [InlineData("eneee")]
    public void Passes_alternate_their_images_so_none_reads_what_it_writes_and_the_last_writes_the_output(string entries)
    {
        using var host = new Core.CoreHost();
        var (chain, passes) = Chain(entries);
        var source = new RenderTexture(64, 32);
        var output = new RenderTexture(64, 32);
        chain.FilterImage(source, output);
        // The calls are listed in the order of the entries, not by time, so the links checked
        // below also prove that the passes run in entry order.
        var calls = passes.SelectMany(p => p.Calls).ToList();
        Assert.Equal(entries.Count(c => c == 'e'), calls.Count);
        Assert.Same(source, calls[0].Source);
        Assert.Same(output, calls[^1].Destination);
        // For "eee" the images run source to A, A to B, B to output: each pass reads what the one
        // before wrote, and none reads its own destination.
        for (int i = 0; i < calls.Count; i++)
        {
            Assert.NotSame(calls[i].Source, calls[i].Destination);
            if (i > 0) Assert.Same(calls[i - 1].Destination, calls[i].Source);
        }
        // The search goes by type and gives the first recorder; a type that is not in the chain
        // gives null.
        Assert.Same(passes[0], chain.GetPostProcess<Recorder>());
        Assert.Null(chain.GetPostProcess<BloomEffect>());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_pass_is_drawn_through_its_material_after_its_render_only_when_the_render_did_not_write_the_output(bool rendersOwnOutput, bool drawn)
    {
        using var host = new Core.CoreHost();
        var (chain, passes) = Chain("e");
        passes[0].WritesOutput = rendersOwnOutput;
        var source = new RenderTexture(64, 32);
        var output = new RenderTexture(64, 32);
        output.DiscardContents();
        chain.FilterImage(source, output);
        Assert.Single(passes[0].Calls);
        // The recorder writes nothing itself. If it claims its own output, the chain draws nothing
        // and the output stays discarded; otherwise the chain draws the pass's material with the
        // source as its main texture.
        Assert.Equal(drawn, !output.ContentsDiscarded);
        Assert.Equal(drawn, passes[0].Material!.MainTexture == source);
    }

    /// <summary>
    /// The defaults of 1 are the values that leave an image as it is. A null tint is not written to
    /// the material at all, so the shader's own value holds.
    /// </summary>
    static ColorGradingEffect Grading(float exposure = 1f, float contrast = 1f, float saturation = 1f, Color? tint = null)
    {
        var material = new Material("Grade") { Shader = Shader.ColorGrading };
        material.SetFloat("_Exposure", exposure);
        material.SetFloat("_Contrast", contrast);
        material.SetFloat("_Saturation", saturation);
        if (tint is { } t) material.SetColor("_Tint", t);
        return new ColorGradingEffect { Material = material };
    }

    /// <summary>
    /// The entries are left at their default, which is enabled, so tests set Enable only to switch
    /// one off.
    /// </summary>
    static PostProcessMulti Chain(params PostProcessSO[] passes)
    {
        var chain = new SceneObject("Camera").AddComponent<PostProcessMulti>();
        chain.postProcessDatas = passes.Select(p => new PostProcessData { PostProcess = p }).ToArray();
        return chain;
    }

    public static TheoryData<string, PostProcessSO, bool> PassesThatChangeOrLeaveTheImage => new()
    {
        { "glow", Bloom(), true },
        { "no glow strength", With(Bloom(), b => b.Intensity = 0f), false },
        { "a black glow", With(Bloom(), b => b._BloomColor = Color.Black), false },
        { "a red glow", With(Bloom(), b => b._BloomColor = Color.Red), true },
        { "identity grade", Grading(), false },
        { "identity grade, values left to the program", new ColorGradingEffect { Material = new Material("Grade") { Shader = Shader.ColorGrading } }, false },
        { "exposure", Grading(exposure: 0.8f), true },
        { "contrast", Grading(contrast: 1.1f), true },
        { "saturation", Grading(saturation: 0f), true },
        { "tint", Grading(tint: new Color(1f, 0.9f, 1f)), true },
        { "grade through a copying material", new ColorGradingEffect { Material = Copying() }, true },
    };

    /// <summary>
    /// Changes the given pass and returns that same object, so a table row can adjust a new pass
    /// within one expression.
    /// </summary>
    static T With<T>(T pass, Action<T> change)
    {
        change(pass);
        return pass;
    }

    [Theory]
    [MemberData(nameof(PassesThatChangeOrLeaveTheImage))]
    public void A_chain_changes_the_image_only_when_a_running_pass_would(string what, PostProcessSO pass, bool changes)
    {
        using var host = new Core.CoreHost();
        var chain = Chain(pass);
        // Comparing inside Assert.True lets the row's description appear in the failure message.
        Assert.True(changes == chain.ChangesImage, what);
        chain.postProcessDatas[0].Enable = false;
        Assert.False(chain.ChangesImage, what + ", switched off");

        // Run directly, a chain whose passes all leave the image copies it without drawing them.
        chain.postProcessDatas[0].Enable = true;
        var source = new RenderTexture(64, 32);
        var output = new RenderTexture(64, 32);
        output.DiscardContents();
        chain.FilterImage(source, output);
        // The output is written in both cases. The next line tells them apart: a pass that drew
        // has a main texture, while after a plain copy its material still has none.
        Assert.False(output.ContentsDiscarded);
        Assert.Equal(changes, pass.Material!.MainTexture is not null);
    }

    [Fact]
    public void A_grade_right_after_the_glow_is_applied_by_the_glows_composite_into_the_output()
    {
        using var host = new Core.CoreHost(o => o with { ScreenWidth = 128, ScreenHeight = 64 });
        var bloom = Bloom();
        var grading = Grading(exposure: 0.8f, contrast: 1.1f, saturation: 0.5f, tint: new Color(1f, 0.9f, 0.8f));
        // A switched-off entry between the two does not keep them apart.
        var chain = Chain(bloom, Grading(exposure: 2f), grading);
        // Had the entry stayed on, its exposure of 2 would stand between the glow and the grade;
        // switched off, it must neither apply nor stop the fold.
        chain.postProcessDatas[1].Enable = false;
        var source = new RenderTexture(128, 64);
        var output = new RenderTexture(128, 64);
        output.DiscardContents();
        chain.FilterImage(source, output);

        Assert.False(output.ContentsDiscarded);
        // The grade's material was never drawn. Its four values are found on the bloom's material
        // instead, whose composite read the source and wrote the output in one draw.
        Assert.Null(grading.Material!.MainTexture);
        Assert.Same(source, bloom.Material!.MainTexture);
        var m = bloom.Material;
        Assert.Equal((0.8f, 1.1f, 0.5f, new Color(1f, 0.9f, 0.8f)), (m.GetFloat("_Exposure"), m.GetFloat("_Contrast"), m.GetFloat("_Saturation"), m.GetColor("_Tint")));
        // The source is 8-bit: the sum is held to what the skipped image between the two would have stored.
        Assert.Equal(new Vector4(0f, 1f, 0f, 0f), m.GetVector("_CompositeRange"));
    }

    [Fact]
    public void The_composite_folded_into_from_a_half_float_image_is_not_held_to_eight_bits()
    {
        using var host = new Core.CoreHost(o => o with { ScreenWidth = 128, ScreenHeight = 64 });
        var bloom = Bloom();
        var source = new RenderTexture(128, 64, 0, RenderTextureFormat.DefaultHDR);
        Chain(bloom, Grading(exposure: 0.8f)).FilterImage(source, new RenderTexture(128, 64));
        // Confirms that the image really is half-float; had it been stored in 8 bits, the range
        // below would prove nothing.
        Assert.Equal(RenderTextureFormat.DefaultHDR, source.ActualFormat);
        var range = bloom.Material!.GetVector("_CompositeRange");
        // A lower end under 0 and an upper end over 1 mean that sums outside the 8-bit range pass
        // through without being cut.
        Assert.True(range.X < 0f && range.Y > 1f, "range " + range);
    }

    /// <summary>
    /// Folding needs the grade to be the next running pass after the bloom; these rows break that
    /// by order and by a pass in between.
    /// </summary>
    public static TheoryData<string, PostProcessSO[]> ChainsThatKeepBothDraws => new()
    {
        { "grade before the glow", [Grading(exposure: 0.8f), Bloom()] },
        { "another pass between", [Bloom(), new Recorder { Material = Copying() }, Grading(exposure: 0.8f)] },
    };

    [Theory]
    [MemberData(nameof(ChainsThatKeepBothDraws))]
    public void Without_a_grade_right_after_the_glow_each_pass_draws_in_turn(string what, PostProcessSO[] passes)
    {
        using var host = new Core.CoreHost(o => o with { ScreenWidth = 128, ScreenHeight = 64 });
        var source = new RenderTexture(128, 64);
        var output = new RenderTexture(128, 64);
        Chain(passes).FilterImage(source, output);
        // The passes stand in a different order in each row, so they are found by type.
        var grading = passes.OfType<ColorGradingEffect>().Single();
        var bloom = passes.OfType<BloomEffect>().Single();
        Assert.True(grading.Material!.MainTexture is RenderTexture, what + ": the grade drew");
        // The bloom's material gets this value only when it takes over a grade, so its absence
        // shows that the grade was left to draw itself.
        Assert.False(bloom.Material!.HasProperty("_CompositeRange"), what + ": the glow's composite did not grade");
        Assert.Same(source, passes[0].Material!.MainTexture);
        // The first pass reads the source itself and the last reads an intermediate image, so two
        // separate draws took place.
        Assert.NotSame(source, passes[^1].Material!.MainTexture);
    }

    /// <summary>
    /// Adding can only put light on top of a picture. A grade changes the picture itself, so even
    /// one that the glow folds in rules adding out, while a grade at identity values does not run
    /// and leaves the glow alone. A glow of no strength has nothing to add.
    /// </summary>
    public static TheoryData<string, PostProcessSO[], bool> ChainsThatMayAddOntoThePicture => new()
    {
        { "the glow alone", [Bloom()], true },
        { "the glow and a grade that leaves the image", [Bloom(), Grading()], true },
        { "the glow and a grade it folds in", [Bloom(), Grading(exposure: 0.8f)], false },
        { "a grade before the glow", [Grading(exposure: 0.8f), Bloom()], false },
        { "the glow and another pass", [Bloom(), new Recorder { Material = Copying() }], false },
        { "a glow of no strength", [With(Bloom(), b => b.Intensity = 0f)], false },
        { "a grade alone", [Grading(exposure: 0.8f)], false },
        { "nothing", [], false },
    };

    [Theory]
    [MemberData(nameof(ChainsThatMayAddOntoThePicture))]
    public void Only_a_chain_whose_one_running_pass_is_the_glow_adds_onto_the_picture(string what, PostProcessSO[] passes, bool adds)
    {
        using var host = new Core.CoreHost(o => o with { ScreenWidth = 128, ScreenHeight = 64 });
        var chain = Chain(passes);
        Assert.True(adds == chain.AddsOntoImage, what);
    }

    [Fact]
    public void Added_onto_the_picture_the_glow_starts_from_the_halved_copy_and_draws_its_spread_scaled_by_its_strength_and_colour()
    {
        using var host = new Core.CoreHost(o => o with { ScreenWidth = 128, ScreenHeight = 64 });
        var bloom = With(Bloom(), b => b._BloomColor = new Color(1f, 0.5f, 0.25f));
        // The copy has one texel less than half the screen each way: 128 / 2 - 1 = 63 and 64 / 2 -
        // 1 = 31. The spread image checked below is the full half, 64 x 32.
        var halved = new RenderTexture(63, 31);
        Chain(bloom).AddOntoImage(halved, 128, 64);

        var m = bloom.Material!;
        var spread = Assert.IsType<RenderTexture>(m.MainTexture);
        Assert.Equal((64, 32), (spread.Width, spread.Height));
        Assert.Equal(BloomEffect.HalfMap(128, 64), m.GetVector("_HalfMap"));
        float strength = m.GetVector("_Bloom_Settings").Y;
        var c = bloom._BloomColor.Linear;
        // The glow's colour is made linear before it is multiplied by the strength, and the fourth
        // component is 0.
        Assert.Equal(new Vector4(strength * c.R, strength * c.G, strength * c.B, 0f), m.GetVector("_GlowTint"));
    }

    /// <summary>
    /// The first level's pixel i (at uv (i + 0.5) / (w / 2)) must read the halved copy (w / 2 - 1 texels, texel k of
    /// pixels 2k + 1 and 2k + 2) at the corner between its texels i - 1 and i: the mean of pixels 2i - 1 to 2i + 2.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1281, 719)]
    [InlineData(64, 6)]
    public void The_half_map_puts_each_first_level_pixel_on_the_corner_of_the_copy_texels_its_box_covers(int width, int height)
    {
        var map = BloomEffect.HalfMap(width, height);
        // Whole-number division drops an odd pixel: 1281 x 719 gives a first level of 640 x 359.
        int w = width / 2, h = height / 2;
        foreach (int i in new[] { 0, 1, w / 2, w - 1 })
        {
            // In texel units of the copy, the corner between texels i - 1 and i lies at i, so u
            // times w - 1 must be i. For a width of 1280, pixel 0 lands at u = 0 and pixel 639 at
            // u = 1, the two edges of the 639-texel copy.
            float u = (i + 0.5f) / w * map.X + map.Z;
            Assert.Equal(i, u * (w - 1), 3);
        }
        // The first and last rows are enough, since the map is linear; at height 6 these are rows
        // 0 and 2.
        foreach (int j in new[] { 0, h - 1 })
        {
            float v = (j + 0.5f) / h * map.Y + map.W;
            Assert.Equal(j, v * (h - 1), 3);
        }
    }

    /// <summary>
    /// The rows fit log2 of half the longer side, plus the diffusion (at most 10), minus 10. For
    /// 2340, log2(1170) is 10.19, so diffusion 7 gives 7.19: 7 levels and a scale of 0.5 + 0.19.
    /// Diffusion 12 acts as 10. A 20 x 20 screen gives 0.32, which is raised to one level while the
    /// scale keeps the fraction, 0.82.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 7, 7, 0.69f)]
    [InlineData(1080, 2340, 12, 10, 0.69f)]
    [InlineData(1080, 2340, 10, 10, 0.69f)]
    [InlineData(20, 20, 7, 1, 0.82f)]
    [InlineData(1280, 720, 7, 6, 0.82f)]
    public void The_pyramid_depth_follows_the_screen_and_the_diffusion(int width, int height, int diffusion, int levels, float sampleScale)
    {
        var (iterations, scale) = BloomEffect.PyramidDepth(width, height, diffusion);
        Assert.Equal(levels, iterations);
        Assert.Equal(sampleScale, scale, 0.01f);
    }

    [Fact]
    public void The_threshold_vector_uses_the_linear_threshold_and_the_knee()
    {
        float t = ColorSpaces.GammaToLinear(0.3f);
        Assert.Equal(0.07324f, t, 4);
        // The small constant keeps the knee above zero, so 0.25 / k stays finite even when the
        // threshold or the soft knee is 0.
        float k = t * 0.5f + 0.00001f;
        Assert.Equal(new Vector4(t, t - k, 2f * k, 0.25f / k), BloomEffect.ThresholdVector(0.3f, 0.5f));
    }

    /// <summary>
    /// The value is 2^(intensity / 10) - 1: 10 gives 2 - 1 = 1, 20 gives 4 - 1 = 3, and 0 gives no
    /// glow at all.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(20f, 3f)]
    public void The_settings_vector_carries_two_to_the_intensity_over_ten_minus_one(float intensity, float value)
    {
        var settings = BloomEffect.SettingsVector(intensity, 7);
        Assert.Equal(value, settings.Y, 4);
        // The second argument returns as the last component, and the other two do not change with
        // the intensity.
        Assert.Equal((0.821928f, 0f, 7f), (settings.X, settings.Z, settings.W));
    }

    [Theory]
    [InlineData(0.95f, 0.5f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.8f, 0f)]
    [InlineData(0.6f, 1f)]
    public void The_threshold_peak_is_the_most_it_leaves_of_a_channel_of_at_most_one(float threshold, float softKnee)
    {
        // The prefilter's curve: the brightest channel b becomes max(w x clamp(b - y, 0, z)^2, b - x).
        var t = BloomEffect.ThresholdVector(threshold, softKnee);
        float most = 0f;
        // Tries 1001 brightness values from 0 to 1. Neither part of the curve falls as b grows, so
        // the maximum is at b = 1. For threshold 0.3 and knee 0.5 the linear part leaves 1 -
        // 0.0732 = 0.927 there, and the knee part only about 0.037.
        for (int i = 0; i <= 1000; i++)
        {
            float b = i / 1000f;
            float knee = Math.Clamp(b - t.Y, 0f, t.Z);
            most = MathF.Max(most, MathF.Max(t.W * knee * knee, b - t.X));
        }
        Assert.Equal(most, BloomEffect.PeakAfterThreshold(threshold, softKnee), 5);
    }

    /// <summary>
    /// Over an 8-bit source, strength times the bound decides. Intensity 1 at threshold 0.95 gives
    /// about 0.072 x 1.04 = 0.07 and keeps 8 bits; intensity 3 at 0.5 gives about 0.23 x 4.7 =
    /// 1.09, which is over 0.25 and needs half-float. A half-float source keeps its format whatever
    /// the strength.
    /// </summary>
    [Theory]
    [InlineData(RenderTextureFormat.Default, 1f, 0.95f, RenderTextureFormat.Default)]
    [InlineData(RenderTextureFormat.Default, 3f, 0.5f, RenderTextureFormat.DefaultHDR)]
    [InlineData(RenderTextureFormat.Default, 2f, 0.3f, RenderTextureFormat.DefaultHDR)]
    [InlineData(RenderTextureFormat.DefaultHDR, 1f, 0.95f, RenderTextureFormat.DefaultHDR)]
    public void The_levels_are_8_bit_only_over_an_8_bit_source_where_their_step_stays_fine(RenderTextureFormat source, float intensity, float threshold, RenderTextureFormat levels)
    {
        float strength = BloomEffect.SettingsVector(intensity, 6).Y;
        var (format, bound) = BloomEffect.LevelStore(source, 6, threshold, 0.5f, strength);
        Assert.Equal(levels, format);
        // The bound is the most that six levels can add up to, six times the peak after the
        // threshold. It is reported for an 8-bit source even when half-float levels are chosen,
        // and is 0 for a half-float source.
        Assert.Equal(source == RenderTextureFormat.Default ? 6f * BloomEffect.PeakAfterThreshold(threshold, 0.5f) : 0f, bound, 5);
        if (format == RenderTextureFormat.Default) Assert.True(strength * bound <= 0.25f, "one step of the levels at the output: " + strength * bound / 255f);
    }

    [Theory]
    [InlineData(RenderTextureFormat.Default, 1f, 0.95f)]
    [InlineData(RenderTextureFormat.Default, 3f, 0.5f)]
    [InlineData(RenderTextureFormat.DefaultHDR, 1f, 0.95f)]
    public void Scaled_levels_leave_the_composite_strength_as_it_was(RenderTextureFormat format, float intensity, float threshold)
    {
        using var host = new Core.CoreHost(o => o with { ScreenWidth = 1280, ScreenHeight = 720 });
        var bloom = Bloom();
        bloom.Intensity = intensity;
        bloom.Threshold = threshold;
        bloom.SoftKnee = 0.5f;
        bloom.Render(new RenderTexture(1280, 720, 0, format), new RenderTexture(1280, 720, 0, format));
        var material = bloom.Material!;
        float scale = material.GetFloat("_LevelScale");
        bool eightBit = bloom.textures![0]!.ActualFormat == RenderTextureFormat.Default;
        // In 8 bits the levels are scaled by one over their largest possible sum, so that adding
        // them up cannot pass 1. Half-float levels need no scaling and use 1.
        Assert.Equal(eightBit ? 1f / (bloom.Iterations * BloomEffect.PeakAfterThreshold(threshold, 0.5f)) : 1f, scale, 5);
        Assert.All(bloom.textures!, level => Assert.Equal(bloom.textures[0]!.ActualFormat, level!.ActualFormat));
        // The composite's strength is divided by the level scale, so multiplying the two gives the
        // plain strength and the glow looks equally bright in either format.
        Assert.Equal(BloomEffect.SettingsVector(intensity, bloom.Iterations).Y, material.GetVector("_Bloom_Settings").Y * scale, 5);
    }

    static BloomEffect Bloom() => new() { Material = new Material("Bloom") { Shader = Shader.Bloom } };

    [Fact]
    public void The_level_images_are_kept_between_frames_and_rebuilt_on_a_size_change()
    {
        using var host = new Core.CoreHost(o => o with { ScreenWidth = 1080, ScreenHeight = 2340 });
        var bloom = Bloom();
        var output = new RenderTexture(540, 1170);
        bloom.Render(new RenderTexture(540, 1170), output);
        // The depth comes from the 1080 x 2340 screen, not from the smaller source: the source's
        // own size would give only six levels.
        Assert.Equal(7, bloom.Iterations);
        // A copy of the array, so the old images can still be compared after later renders have
        // changed what the pass holds.
        var first = bloom.textures!.ToArray();
        Assert.Equal((270, 585), (first[0]!.Width, first[0]!.Height));
        // Each level halves the one before and rounds down: after seven halvings 540 becomes 4 and
        // 1170 becomes 9.
        Assert.Equal((4, 9), (first[6]!.Width, first[6]!.Height));

        bloom.Render(new RenderTexture(540, 1170), output);
        var second = bloom.textures!.ToArray();
        // The second source is a different object of the same size, so it is the size and not the
        // image that decides whether the levels are kept.
        Assert.Same(first[6], second[6]);
        Assert.Equal(first.Select(t => (t!.Width, t.Height)), second.Select(t => (t!.Width, t.Height)));

        bloom.Render(new RenderTexture(512, 1024), output);
        // After a size change none of the earlier images may remain, not even one that might still
        // fit.
        Assert.DoesNotContain(bloom.textures!, t => first.Contains(t));
        Assert.Equal((256, 512), (bloom.textures![0]!.Width, bloom.textures[0]!.Height));
        bloom.Release();
        Assert.Null(bloom.textures);
    }

    [Fact]
    public void A_tiny_screen_gets_one_level_and_no_upsampling()
    {
        using var host = new Core.CoreHost(o => o with { ScreenWidth = 20, ScreenHeight = 20 });
        var bloom = Bloom();
        var output = new RenderTexture(20, 20);
        output.DiscardContents();
        bloom.Render(new RenderTexture(20, 20), output);
        // With a single level there is nothing to blend upwards, so the composite has to work from
        // that 10 x 10 image and still write the output.
        Assert.Single(bloom.textures!);
        Assert.Equal((10, 10), (bloom.textures![0]!.Width, bloom.textures[0]!.Height));
        Assert.False(output.ContentsDiscarded);
    }

    [Fact]
    public void A_pass_asset_reads_its_registered_type_and_settings()
    {
        var pass = PostProcessKind.Read("""
            {"$type": "BloomEffect, Game", "Desc": "glow", "Material": null, "Intensity": 3, "Threshold": 0.5, "Diffusion": 9}
            """, "PostProcess/Test");
        var bloom = Assert.IsType<BloomEffect>(pass);
        // SoftKnee is not in the text and keeps its default of 0.5, and a null Material is
        // accepted.
        Assert.Equal(("glow", 3f, 0.5f, 9, 0.5f), (bloom.Desc, bloom.Intensity, bloom.Threshold, bloom.Diffusion, bloom.SoftKnee));
    }

    /// <summary>
    /// The rows fail in different ways: a value of the wrong type, an unknown member, a type that
    /// is not a registered pass, and text that breaks off. Callers get the same exception type for
    /// all four, with the asset's location in its message.
    /// </summary>
    [Theory]
    [InlineData("""{"$type": "BloomEffect, Game", "Intensity": "high"}""")]
    [InlineData("""{"$type": "BloomEffect, Game", "Glow": 1}""")]
    [InlineData("""{"$type": "System.IO.FileInfo, System.IO.FileSystem"}""")]
    [InlineData("""{"$type": "BloomEffect, Game", """)]
    public void A_pass_asset_that_does_not_read_is_the_kinds_error_naming_its_location(string json)
    {
        var e = Assert.Throws<InvalidDataException>(() => PostProcessKind.Read(json, "PostProcess/Broken"));
        Assert.Contains("PostProcess/Broken", e.Message);
    }
}
