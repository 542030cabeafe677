using System.Numerics;
using Raylib_cs;

namespace Engine.Backends.Raylib;

using RShader = Raylib_cs.Shader;

/// <summary>How a full-screen program reads a material value.</summary>
internal enum PostValueKind
{
    Float,
    Vector,
    Color,
    Texture,
}

/// <summary>A material value a full-screen program reads, with the value it takes when the material has none.</summary>
internal readonly record struct PostValue(string Name, PostValueKind Kind, Vector4 Default);

/// <summary>A pass of a full-screen program: its fragment program, its values, and whether it adds onto what it draws over.</summary>
internal readonly record struct PostSource(string Fragment, PostValue[] Values, bool Adds = false);

/// <summary>One compiled pass of a full-screen program and the places of its values.</summary>
internal sealed class PostPass : IDisposable
{
    public PostPass(PostSource source)
    {
        Shader = RL.LoadShaderFromMemory(PostShaders.Vertex, source.Fragment);
        var values = source.Values;
        Values = values;
        Adds = source.Adds;
        Locations = new int[values.Length];
        Ids = new int[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            Locations[i] = RL.GetShaderLocation(Shader, values[i].Name);
            Ids[i] = ShaderProperty.ToId(values[i].Name);
        }
    }

    public RShader Shader { get; }
    public PostValue[] Values { get; }
    public int[] Locations { get; }
    public int[] Ids { get; }

    /// <summary>The pass's output is added onto the destination (one plus one) instead of replacing it.</summary>
    public bool Adds { get; }

    public bool IsValid => RL.IsShaderValid(Shader);

    public void Dispose() => RL.UnloadShader(Shader);
}

/// <summary>
/// The GLSL of the built-in full-screen programs: copy, the bloom passes (prefilter, downsample, upsample, the
/// composite with its tent and graded, the tent alone, the composite of a level the tent ran over and graded, the top
/// level's spread, the spread glow added onto the picture, the prefilter over a halved copy) and colour grading.
/// </summary>
internal static class PostShaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 uv;
        void main()
        {
            uv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Head = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        uniform vec4 _MainTex_TexelSize;
        out vec4 finalColor;
        vec3 box4(sampler2D t, vec2 at, vec2 texel)
        {
            vec4 d = texel.xyxy * vec4(-1.0, -1.0, 1.0, 1.0);
            return (texture(t, at + d.xy).rgb + texture(t, at + d.zy).rgb + texture(t, at + d.xw).rgb + texture(t, at + d.zw).rgb) * 0.25;
        }
        // The 3 x 3 tent ([1 2 1] x [1 2 1] / 16 at offsets of one texel step) as four bilinear taps at 1/sqrt(2)
        // of the step: the same spread (second moment) over the image's linear reconstruction for under half
        // the texture reads, which is most of a full-screen pass's cost on a software rasteriser.
        vec3 tent4(sampler2D t, vec2 at, vec2 texel) { return box4(t, at, texel * 0.70710678); }

        """;

    const string CopySource = Head + """
        void main() { finalColor = texture(texture0, uv); }
        """;

    // _LevelScale: the scale the levels hold the glow at (1 for half floats; below 1 so that 8-bit levels never clip).
    const string Bright = """
        uniform vec4 _Threshold;
        uniform float _LevelScale;
        vec4 bright(vec3 s)
        {
            float peak = max(s.r, max(s.g, s.b));
            float knee = clamp(peak - _Threshold.y, 0.0, _Threshold.z);
            knee = _Threshold.w * knee * knee;
            return vec4(s * (max(knee, peak - _Threshold.x) / max(peak, 1e-5) * _LevelScale), 1.0);
        }

        """;

    const string PrefilterSource = Head + Bright + """
        void main() { finalColor = bright(box4(texture0, uv, _MainTex_TexelSize.xy)); }
        """;

    // The same over a copy halved on odd pixel pairs: one read at the corner of four of its texels is the box of
    // the four reads above. _HalfMap maps the level's uv onto that corner (xy scale, zw offset).
    const string HalvedPrefilterSource = Head + Bright + """
        uniform vec4 _HalfMap;
        void main() { finalColor = bright(texture(texture0, uv * _HalfMap.xy + _HalfMap.zw).rgb); }
        """;

    const string DownsampleSource = Head + """
        void main() { finalColor = vec4(box4(texture0, uv, _MainTex_TexelSize.xy), 1.0); }
        """;

    const string UpsampleSource = Head + """
        uniform sampler2D _BloomTex;
        uniform float _SampleScale;
        void main()
        {
            vec3 s = tent4(texture0, uv, _MainTex_TexelSize.xy * _SampleScale);
            finalColor = vec4(s + texture(_BloomTex, uv).rgb, 1.0);
        }
        """;

    const string CompositeUniforms = """
        uniform sampler2D _BloomTex;
        uniform vec4 _Bloom_Settings;
        uniform vec4 _BloomColor;

        """;

    // The source is read texel for texel (the output has its size): a fetch, without the filter's work.
    const string Composite = """
        vec4 composite()
        {
            vec4 base = texelFetch(texture0, ivec2(uv * vec2(textureSize(texture0, 0))), 0);
            return vec4(base.rgb + glow() * _Bloom_Settings.y * _BloomColor.rgb, base.a);
        }

        """;

    // The glow under a pixel: the composite's tent over the last level, or one read of a level the tent already ran over.
    const string TentGlow = """
        vec3 glow() { return tent4(_BloomTex, uv, _MainTex_TexelSize.xy * _Bloom_Settings.x); }

        """;

    const string FilteredGlow = """
        vec3 glow() { return texture(_BloomTex, uv).rgb; }

        """;

    // The composite's tent run once over the last level at its own size, so the full-size composite reads it once.
    const string TentSource = Head + """
        uniform vec4 _Bloom_Settings;
        void main() { finalColor = vec4(tent4(texture0, uv, _MainTex_TexelSize.xy * _Bloom_Settings.x), 1.0); }
        """;

    // The glow's top level in one pass at its own size: the composite's tent over the top level, plus the level below
    // read through the last combine's tent and the composite's tent at once (the two spreads add, so one tent of the
    // combined step stands for both). _Bloom_Steps: the top level's step (xy) and the combined one (zw), in uv.
    const string TopSource = Head + """
        uniform sampler2D _BloomTex;
        uniform vec4 _Bloom_Steps;
        void main() { finalColor = vec4(tent4(_BloomTex, uv, _Bloom_Steps.xy) + tent4(texture0, uv, _Bloom_Steps.zw), 1.0); }
        """;

    // The spread glow alone, scaled by the composite's strength and colour (_GlowTint), for adding onto the picture:
    // the same sum as the composite's, with the picture's alpha kept (the added alpha is 0).
    const string AddGlowSource = Head + """
        uniform vec4 _GlowTint;
        void main() { finalColor = texture(texture0, uv) * _GlowTint; }
        """;

    const string Grade = """
        uniform float _Exposure;
        uniform float _Contrast;
        uniform float _Saturation;
        uniform vec4 _Tint;
        vec4 grade(vec4 c)
        {
            vec3 rgb = c.rgb * _Exposure;
            rgb = (rgb - 0.5) * _Contrast + 0.5;
            float grey = dot(rgb, vec3(0.2126, 0.7152, 0.0722));
            rgb = mix(vec3(grey), rgb, _Saturation);
            return vec4(max(rgb * _Tint.rgb, 0.0), c.a);
        }

        """;

    const string CompositeMain = """
        void main() { finalColor = composite(); }
        """;

    // The composite held to what the image between the two passes would store (_CompositeRange), then graded.
    const string CompositeGradedMain = """
        uniform vec4 _CompositeRange;
        void main() { finalColor = grade(clamp(composite(), _CompositeRange.x, _CompositeRange.y)); }
        """;

    const string CompositeSource = Head + CompositeUniforms + TentGlow + Composite + CompositeMain;
    const string CompositeGradedSource = Head + CompositeUniforms + TentGlow + Composite + Grade + CompositeGradedMain;
    const string FilteredCompositeSource = Head + CompositeUniforms + FilteredGlow + Composite + CompositeMain;
    const string FilteredCompositeGradedSource = Head + CompositeUniforms + FilteredGlow + Composite + Grade + CompositeGradedMain;

    const string GradingSource = Head + Grade + """
        void main() { finalColor = grade(texture(texture0, uv)); }
        """;

    static readonly PostValue TexelSize = new("_MainTex_TexelSize", PostValueKind.Vector, Vector4.Zero);
    static readonly PostValue BloomTexture = new("_BloomTex", PostValueKind.Texture, Vector4.Zero);
    static readonly PostValue BloomSettings = new("_Bloom_Settings", PostValueKind.Vector, Vector4.Zero);
    static readonly PostValue[] BrightValues = [new("_Threshold", PostValueKind.Vector, Vector4.Zero), new("_LevelScale", PostValueKind.Float, Vector4.One)];
    static readonly PostValue[] CompositeValues = [TexelSize, BloomTexture, BloomSettings, new("_BloomColor", PostValueKind.Color, Vector4.One)];
    static readonly PostValue CompositeRange = new("_CompositeRange", PostValueKind.Vector, new Vector4(0f, 1f, 0f, 0f));
    static readonly PostValue[] GradingValues =
    [
        new("_Exposure", PostValueKind.Float, Vector4.One), new("_Contrast", PostValueKind.Float, Vector4.One),
        new("_Saturation", PostValueKind.Float, Vector4.One), new("_Tint", PostValueKind.Color, Vector4.One),
    ];

    /// <summary>The passes of a built-in full-screen program in order, or null for a program that is not one.</summary>
    public static PostSource[]? Sources(Engine.Shader shader) => shader.Name switch
    {
        Engine.Shader.CopyName => [new(CopySource, [])],
        Engine.Shader.BloomName =>
        [
            new(PrefilterSource, [TexelSize, .. BrightValues]),
            new(DownsampleSource, [TexelSize]),
            new(UpsampleSource, [TexelSize, BloomTexture, new("_SampleScale", PostValueKind.Float, Vector4.One)]),
            new(CompositeSource, CompositeValues),
            new(CompositeGradedSource, [.. CompositeValues, .. GradingValues, CompositeRange]),
            new(TentSource, [TexelSize, BloomSettings]),
            new(FilteredCompositeSource, CompositeValues),
            new(FilteredCompositeGradedSource, [.. CompositeValues, .. GradingValues, CompositeRange]),
            new(TopSource, [BloomTexture, new("_Bloom_Steps", PostValueKind.Vector, Vector4.Zero)]),
            new(AddGlowSource, [new("_GlowTint", PostValueKind.Vector, Vector4.Zero)], Adds: true),
            new(HalvedPrefilterSource, [.. BrightValues, new("_HalfMap", PostValueKind.Vector, new Vector4(1f, 1f, 0f, 0f))]),
        ],
        Engine.Shader.ColorGradingName => [new(GradingSource, GradingValues)],
        _ => null,
    };
}
