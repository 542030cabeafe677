namespace Engine;

/// <summary>How a program's output meets what is already drawn.</summary>
public enum ShaderBlend
{
    /// <summary>Replaces, writing depth.</summary>
    Opaque,
    /// <summary>Mixed by alpha, after the opaque world, without depth writes.</summary>
    AlphaBlend,
    /// <summary>Added on top (times alpha), after the opaque world, without depth writes.</summary>
    Additive,
}

/// <summary>
/// A built-in drawing program, found by name: "Standard" (lit by the sun), "Unlit", the particle and transparent
/// programs, and the full-screen passes ("PostProcess/Copy", "PostProcess/Bloom" with nine passes,
/// "PostProcess/ColorGrading").
/// </summary>
public sealed class Shader : Object
{
    public const string StandardName = "Standard";
    public const string UnlitName = "Unlit";
    public const string ParticlesAdditiveName = "Particles/Additive";
    public const string ParticlesAlphaBlendedName = "Particles/AlphaBlended";
    public const string UnlitTransparentName = "Unlit/Transparent";
    public const string CopyName = "PostProcess/Copy";
    public const string BloomName = "PostProcess/Bloom";
    public const string ColorGradingName = "PostProcess/ColorGrading";

    static readonly Dictionary<string, Shader> BuiltIn = new(StringComparer.Ordinal);

    public static readonly Shader Standard = Add(StandardName, lit: true);
    public static readonly Shader Unlit = Add(UnlitName, lit: false);
    public static readonly Shader ParticlesAdditive = Add(ParticlesAdditiveName, lit: false, ShaderBlend.Additive);
    public static readonly Shader ParticlesAlphaBlended = Add(ParticlesAlphaBlendedName, lit: false, ShaderBlend.AlphaBlend);
    public static readonly Shader UnlitTransparent = Add(UnlitTransparentName, lit: false, ShaderBlend.AlphaBlend);
    public static readonly Shader Copy = Add(CopyName, lit: false);
    public static readonly Shader Bloom = Add(BloomName, lit: false, passes: 11);
    public static readonly Shader ColorGrading = Add(ColorGradingName, lit: false);

    readonly string _name;

    Shader(string name, bool lit, ShaderBlend blend, int passes)
    {
        _name = name;
        IsLit = lit;
        Blend = blend;
        PassCount = passes;
    }

    public override string Name
    {
        get => _name;
        set { }
    }

    /// <summary>Whether the program shades by the fixed sun.</summary>
    public bool IsLit { get; }

    public ShaderBlend Blend { get; }

    /// <summary>The passes a full-screen draw may run.</summary>
    public int PassCount { get; }

    /// <summary>The built-in program of that name, or null.</summary>
    public static Shader? Find(string? name)
    {
        if (name is null) return null;
        lock (BuiltIn) return BuiltIn.GetValueOrDefault(name);
    }

    static Shader Add(string name, bool lit, ShaderBlend blend = ShaderBlend.Opaque, int passes = 1)
    {
        var shader = new Shader(name, lit, blend, passes);
        lock (BuiltIn) BuiltIn[name] = shader;
        return shader;
    }
}
