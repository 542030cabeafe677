namespace Engine;

/// <summary>A built-in drawing program, found by name: "Standard" (lit by the sun) and "Unlit".</summary>
public sealed class Shader : Object
{
    public const string StandardName = "Standard";
    public const string UnlitName = "Unlit";

    static readonly Dictionary<string, Shader> BuiltIn = new(StringComparer.Ordinal);

    public static readonly Shader Standard = Add(StandardName, lit: true);
    public static readonly Shader Unlit = Add(UnlitName, lit: false);

    readonly string _name;

    Shader(string name, bool lit)
    {
        _name = name;
        IsLit = lit;
    }

    public override string Name
    {
        get => _name;
        set { }
    }

    /// <summary>Whether the program shades by the fixed sun.</summary>
    public bool IsLit { get; }

    /// <summary>The built-in program of that name, or null.</summary>
    public static Shader? Find(string? name)
    {
        if (name is null) return null;
        lock (BuiltIn) return BuiltIn.GetValueOrDefault(name);
    }

    static Shader Add(string name, bool lit)
    {
        var shader = new Shader(name, lit);
        lock (BuiltIn) BuiltIn[name] = shader;
        return shader;
    }
}
