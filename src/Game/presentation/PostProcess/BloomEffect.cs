using System.Numerics;
using Engine;
using Engine.Mathematics;

/// <summary>
/// A glow: the image is thresholded and halved level by level into a pyramid whose depth follows the screen and
/// the diffusion (its top level at half the source's size), combined back up to the level below the top, then
/// combined with the top and spread by a tent in one pass at the top's size, then composited over the source
/// with one read of each a pixel, or, with no grade to fold in, added onto the camera's picture from a halved copy
/// of it (the camera then draws straight to its target). The level images are kept between frames and rebuilt
/// only when the screen size, the depth or the levels' format changes.
/// </summary>
public sealed class BloomEffect : PostProcessSO
{
    const int PrefilterPass = 0;
    const int DownsamplePass = 1;
    const int UpsamplePass = 2;
    const int TentPass = 5;
    const int CompositePass = 6;
    const int CompositeGradedPass = 7;
    const int TopPass = 8;
    const int AddGlowPass = 9;
    const int HalvedPrefilterPass = 10;

    /// <summary>What the composite can hold when the chain would store it in an 8-bit image, and otherwise.</summary>
    static readonly Vector4 LowRange = new(0f, 1f, 0f, 0f);
    static readonly Vector4 HighRange = new(-65504f, 65504f, 0f, 0f);

    /// <summary>The engine's approximate vector comparison.</summary>
    const float SqrEpsilon = 9.9999994e-11f;

    public float Intensity = 2f;
    public float Threshold = 0.3f;
    public float SoftKnee = 0.5f;
    public int Diffusion = 7;
    [Newtonsoft.Json.JsonConverter(typeof(HtmlColorConverter))]
    public Color _BloomColor = Color.White;

    internal int miterations = 6;

    const string mThreadHoldKey = "_Threshold";
    const string mMainTexTexelSizeKey = "_MainTex_TexelSize";
    const string mBloomTexKey = "_BloomTex";
    const string mBloomColorKey = "_BloomColor";
    const string mBloomSettingsKey = "_Bloom_Settings";
    const string SampleScaleKey = "_SampleScale";
    const string CompositeRangeKey = "_CompositeRange";
    const string SpreadStepsKey = "_Bloom_Steps";
    const string LevelScaleKey = "_LevelScale";
    const string GlowTintKey = "_GlowTint";
    const string HalfMapKey = "_HalfMap";

    /// <summary>The largest step of 8-bit levels at the output that the look allows, as a fraction of one of its 8-bit levels.</summary>
    const float MaxLevelStep = 0.25f;

    internal RenderTexture?[]? textures;
    RenderTextureFormat mLevelFormat = RenderTextureFormat.DefaultHDR;
    RenderTextureFormat mLevelFormat_Old = RenderTextureFormat.DefaultHDR;
    Vector2 mScreenSize_Old;
    Vector2 mScreenSize;

    public int Iterations => miterations;

    /// <summary>Level count and sample scale for a screen: L = log2(max(w/2, h/2)) + min(diffusion, 10) - 10.</summary>
    public static (int Iterations, float SampleScale) PyramidDepth(int screenWidth, int screenHeight, int diffusion)
    {
        int rw = screenWidth / 2;
        int rh = screenHeight / 2;
        float l = MathF.Log2(MathF.Max(Math.Max(rw, rh), 1)) + Math.Min(diffusion, 10) - 10;
        float floor = MathF.Floor(l);
        return (Math.Clamp((int)floor, 1, 16), 0.5f + l - floor);
    }

    /// <summary>(t, t - k, 2k, 0.25 / k) with t the linear threshold and k = t x knee + 0.00001.</summary>
    public static Vector4 ThresholdVector(float threshold, float softKnee)
    {
        float t = ColorSpaces.GammaToLinear(threshold);
        float k = t * softKnee + 0.00001f;
        return new Vector4(t, t - k, 2f * k, 0.25f / k);
    }

    public static Vector4 SettingsVector(float intensity, int iterations) =>
        new(0.821928f, MathF.Exp(intensity / 10f * 0.6931472f) - 1f, 0f, iterations);

    static Vector4 Texel(float w, float h) => new(1f / w, 1f / h, w, h);

    /// <summary>The render draws every level and the composite itself.</summary>
    public override bool RendersOwnOutput => true;

    /// <summary>No glow is added when its strength or its colour is zero.</summary>
    public override bool LeavesImageUnchanged =>
        SettingsVector(Intensity, 0).Y == 0f || _BloomColor is { R: 0f, G: 0f, B: 0f };

    /// <summary>A grading right after the glow is applied by the composite itself (one full-size draw fewer).</summary>
    public override bool FoldsWith(PostProcessSO next) => next is ColorGradingEffect { GradingMaterial: not null };

    /// <summary>
    /// The composite then grades in the same draw: the sum is first held to what the chain's intermediate image
    /// (the source's format) would have stored, so the result matches the two draws in turn within rounding.
    /// </summary>
    public override void RenderFolded(PostProcessSO next, RenderTexture source, RenderTexture? destination)
    {
        if (next is not ColorGradingEffect { GradingMaterial: { } grading } || Material is not { IsAlive: true } material)
        {
            Render(source, destination);
            return;
        }
        ColorGradingEffect.CopyValues(grading, material);
        material.SetVector(CompositeRangeKey, source.ActualFormat == RenderTextureFormat.DefaultHDR ? HighRange : LowRange);
        Render(source, destination, CompositeGradedPass);
    }

    public override void Render(RenderTexture source, RenderTexture? destination) => Render(source, destination, CompositePass);

    /// <summary>Without a grade to fold in, the glow only adds onto the picture, and its first level is at half size.</summary>
    public override bool AddsOntoImage => true;

    /// <summary>
    /// The glow drawn from the picture halved on odd pixel pairs and added onto the camera's target: the prefilter
    /// reads the copy once at the corner of four texels, the mean of the same 4 x 4 pixels its four reads over the
    /// full picture take (along the picture's edge the copy's clamped border stands in for the edge pixel).
    /// </summary>
    public override void AddOnto(RenderTexture halfSize, int width, int height)
    {
        if (Material is not { IsAlive: true } material) return;
        material.SetVector(HalfMapKey, HalfMap(width, height));
        var spread = Spread(material, halfSize, width, height, out float strength, HalvedPrefilterPass);
        var c = _BloomColor.Linear;
        material.SetVector(GlowTintKey, new Vector4(strength * c.R, strength * c.G, strength * c.B, 0f));
        FullScreen.Draw(spread, null, material, AddGlowPass);
        RenderTexture.ReleaseTemporary(spread);
    }

    void Render(RenderTexture source, RenderTexture? destination, int compositePass)
    {
        if (Material is not { IsAlive: true } material) return;
        var spread = Spread(material, source, source.Width, source.Height, out _);
        material.SetColor(mBloomColorKey, _BloomColor.Linear);
        material.SetTexture(mBloomTexKey, spread);
        FullScreen.Draw(source, destination, material, compositePass);
        RenderTexture.ReleaseTemporary(spread);
    }

    /// <summary>
    /// The pyramid over a picture of width x height read from first (the picture, or a halved copy of it): the
    /// spread glow at the top level's size, to be released by the caller, and the composite's strength over it.
    /// </summary>
    RenderTexture Spread(Material material, RenderTexture first, int width, int height, out float strength, int prefilterPass = PrefilterPass)
    {
        (miterations, float sampleScale) = PyramidDepth(Screen.Width, Screen.Height, Diffusion);
        int w = width;
        int h = height;
        mScreenSize = new Vector2(w, h);
        var settings = SettingsVector(Intensity, miterations);
        (mLevelFormat, float bound) = LevelStore(first.ActualFormat, miterations, Threshold, SoftKnee, settings.Y);
        TryInitOrDiscardTexture();
        material.SetVector(mThreadHoldKey, ThresholdVector(Threshold, SoftKnee));
        material.SetFloat(SampleScaleKey, sampleScale);

        var levels = textures!;
        Texture current = first;
        float levelScale = 1f;
        for (int j = 0; j < miterations; j++)
        {
            material.SetVector(mMainTexTexelSizeKey, Texel(w, h));
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            levels[j] ??= RenderTexture.GetTemporary(w, h, 0, mLevelFormat);
            if (j == 0)
            {
                levelScale = levels[0]!.ActualFormat == RenderTextureFormat.Default && bound > 0f ? 1f / bound : 1f;
                material.SetFloat(LevelScaleKey, levelScale);
            }
            FullScreen.Draw(current, levels[j], material, j == 0 ? prefilterPass : DownsamplePass);
            current = levels[j]!;
        }

        // Combined back up to the level below the top; the top level is spread and combined in one pass.
        var last = levels[miterations - 1]!;
        float bw = last.Width * 4f;
        float bh = last.Height * 4f;
        for (int i = miterations - 2; i >= 1; i--)
        {
            var level = levels[i]!;
            var up = RenderTexture.GetTemporary(level.Width, level.Height, 0, mLevelFormat);
            material.SetVector(mMainTexTexelSizeKey, Texel(bw, bh));
            material.SetTexture(mBloomTexKey, level);
            FullScreen.Draw(current, up, material, UpsamplePass);
            RenderTexture.ReleaseTemporary(level);
            levels[i] = up;
            current = up;
            bw *= 2f;
            bh *= 2f;
        }

        var top = levels[0]!;
        strength = settings.Y / levelScale;
        material.SetVector(mBloomSettingsKey, settings with { Y = strength });
        var spread = RenderTexture.GetTemporary(top.Width, top.Height, 0, mLevelFormat);
        if (miterations == 1)
        {
            material.SetVector(mMainTexTexelSizeKey, Texel(top.Width, top.Height));
            FullScreen.Draw(top, spread, material, TentPass);
        }
        else
        {
            material.SetTexture(mBloomTexKey, top);
            material.SetVector(SpreadStepsKey, SpreadSteps(top.Width, top.Height, bw, bh, sampleScale, settings.X));
            FullScreen.Draw(current, spread, material, TopPass);
        }
        return spread;
    }

    /// <summary>
    /// Maps the first level's uv (its pixel i at (i + 0.5) / (w / 2)) onto the corner between texels i - 1 and i of
    /// a copy halved on odd pixel pairs without the outermost ring ((w / 2 - 1) texels, texel k of pixels 2k + 1 and
    /// 2k + 2): scale in xy, offset in zw.
    /// </summary>
    public static Vector4 HalfMap(int width, int height)
    {
        float w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
        float cw = Math.Max(1f, w - 1f), ch = Math.Max(1f, h - 1f);
        return new Vector4(w / cw, h / ch, -0.5f / cw, -0.5f / ch);
    }

    /// <summary>
    /// The largest value the threshold leaves of a channel of at most 1 (an 8-bit source): the curve grows with the
    /// brightness, so it is the value at 1.
    /// </summary>
    public static float PeakAfterThreshold(float threshold, float softKnee)
    {
        var t = ThresholdVector(threshold, softKnee);
        float knee = Math.Clamp(1f - t.Y, 0f, t.Z);
        return MathF.Max(t.W * knee * knee, 1f - t.X);
    }

    /// <summary>
    /// The level images' format, and the largest value a level can hold (0: no bound). Over an 8-bit source every
    /// level holds at most levels x the threshold's peak, so 8-bit levels scaled by its inverse never clip; they are
    /// asked for where the composite's strength keeps their step under a quarter of an output level, half floats
    /// otherwise (where half floats cannot be drawn into, the levels are 8-bit and scaled all the same).
    /// </summary>
    public static (RenderTextureFormat Format, float Bound) LevelStore(RenderTextureFormat source, int levels, float threshold, float softKnee, float strength)
    {
        float bound = levels * PeakAfterThreshold(threshold, softKnee);
        if (source != RenderTextureFormat.Default || bound <= 0f) return (RenderTextureFormat.DefaultHDR, 0f);
        return (strength * bound <= MaxLevelStep ? RenderTextureFormat.Default : RenderTextureFormat.DefaultHDR, bound);
    }

    /// <summary>
    /// The top pass's steps in uv: the composite's tent over a top level of w x h (xy), and the last combine's tent
    /// (sampleScale over the combine's size bw x bh) followed by the composite's tent, as one step (zw): tents of
    /// steps a and b in turn spread as one of step sqrt(a^2 + b^2).
    /// </summary>
    public static Vector4 SpreadSteps(int width, int height, float bw, float bh, float sampleScale, float spread)
    {
        float x = spread / width;
        float y = spread / height;
        return new Vector4(x, y, MathF.Sqrt(x * x + sampleScale * sampleScale / (bw * bw)), MathF.Sqrt(y * y + sampleScale * sampleScale / (bh * bh)));
    }

    /// <summary>Drops the kept images on a depth, size or format change; otherwise marks them to be rewritten.</summary>
    public void TryInitOrDiscardTexture()
    {
        if (textures is not null && (textures.Length != miterations || mLevelFormat != mLevelFormat_Old || Vector2.DistanceSquared(mScreenSize, mScreenSize_Old) >= SqrEpsilon)) Release();
        if (textures is not null)
        {
            foreach (var texture in textures) texture?.DiscardContents();
        }
        else
        {
            textures = new RenderTexture?[miterations];
        }
        mScreenSize_Old = mScreenSize;
        mLevelFormat_Old = mLevelFormat;
    }

    public void Release()
    {
        if (textures is null) return;
        foreach (var texture in textures) RenderTexture.ReleaseTemporary(texture);
        textures = null;
    }

    public override void OnDestroy() => Release();
}
