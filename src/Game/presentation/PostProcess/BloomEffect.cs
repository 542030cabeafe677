using System.Numerics;
using Engine;
using Engine.Mathematics;

/// <summary>
/// A glow: the image is thresholded and halved level by level into a pyramid whose depth follows the screen and
/// the diffusion, combined back up, spread by a tent at the top level's size, then composited over the source
/// with one read a pixel. The level images are kept between frames and rebuilt only when the screen size or the
/// depth changes.
/// </summary>
public sealed class BloomEffect : PostProcessSO
{
    const int PrefilterPass = 0;
    const int DownsamplePass = 1;
    const int UpsamplePass = 2;
    const int TentPass = 5;
    const int CompositePass = 6;
    const int CompositeGradedPass = 7;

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

    internal RenderTexture?[]? textures;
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

    void Render(RenderTexture source, RenderTexture? destination, int compositePass)
    {
        if (Material is not { IsAlive: true } material) return;
        (miterations, float sampleScale) = PyramidDepth(Screen.Width, Screen.Height, Diffusion);
        int w = source.Width;
        int h = source.Height;
        mScreenSize = new Vector2(w, h);
        TryInitOrDiscardTexture();
        material.SetVector(mThreadHoldKey, ThresholdVector(Threshold, SoftKnee));
        material.SetFloat(SampleScaleKey, sampleScale);

        var levels = textures!;
        Texture current = source;
        for (int j = 0; j < miterations; j++)
        {
            material.SetVector(mMainTexTexelSizeKey, Texel(w, h));
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            levels[j] ??= RenderTexture.GetTemporary(w, h, 0, RenderTextureFormat.DefaultHDR);
            FullScreen.Draw(current, levels[j], material, j == 0 ? PrefilterPass : DownsamplePass);
            current = levels[j]!;
        }

        var last = levels[miterations - 1]!;
        float bw = last.Width * 4f;
        float bh = last.Height * 4f;
        for (int i = miterations - 2; i >= 0; i--)
        {
            var level = levels[i]!;
            var up = RenderTexture.GetTemporary(level.Width, level.Height, 0, RenderTextureFormat.DefaultHDR);
            material.SetVector(mMainTexTexelSizeKey, Texel(bw, bh));
            material.SetTexture(mBloomTexKey, level);
            FullScreen.Draw(current, up, material, UpsamplePass);
            RenderTexture.ReleaseTemporary(level);
            levels[i] = up;
            current = up;
            bw *= 2f;
            bh *= 2f;
        }

        material.SetVector(mMainTexTexelSizeKey, Texel(current.Width, current.Height));
        material.SetVector(mBloomSettingsKey, SettingsVector(Intensity, miterations));
        material.SetColor(mBloomColorKey, _BloomColor.Linear);
        var spread = RenderTexture.GetTemporary(current.Width, current.Height, 0, RenderTextureFormat.DefaultHDR);
        FullScreen.Draw(current, spread, material, TentPass);
        material.SetTexture(mBloomTexKey, spread);
        FullScreen.Draw(source, destination, material, compositePass);
        RenderTexture.ReleaseTemporary(spread);
    }

    /// <summary>Drops the kept images on a depth or size change; otherwise marks them to be rewritten.</summary>
    public void TryInitOrDiscardTexture()
    {
        if (textures is not null && (textures.Length != miterations || Vector2.DistanceSquared(mScreenSize, mScreenSize_Old) >= SqrEpsilon)) Release();
        if (textures is not null)
        {
            foreach (var texture in textures) texture?.DiscardContents();
        }
        else
        {
            textures = new RenderTexture?[miterations];
        }
        mScreenSize_Old = mScreenSize;
    }

    public void Release()
    {
        if (textures is null) return;
        foreach (var texture in textures) RenderTexture.ReleaseTemporary(texture);
        textures = null;
    }

    public override void OnDestroy() => Release();
}
