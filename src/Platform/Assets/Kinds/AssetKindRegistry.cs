namespace Platform.Assets;

/// <summary>
/// The asset kinds by name. The package's own kinds are registered here; later kinds (audio clips, materials
/// and others) add one line each to <see cref="RegisterBuiltIn"/>.
/// </summary>
public static class AssetKindRegistry
{
    public const string Text = "Text";
    public const string Template = "Template";
    public const string Sprite = "Sprite";
    public const string Scene = "Scene";
    public const string RawFile = "RawFile";
    public const string ShaderVariants = "ShaderVariants";
    public const string AudioClip = "AudioClip";
    public const string Font = "Font";
    public const string AnimationClip = "AnimationClip";
    public const string AnimatorController = "AnimatorController";
    public const string Material = "Material";
    public const string PathGrid = "PathGrid";
    public const string NoiseProfile = "NoiseProfile";

    static readonly Dictionary<string, IAssetKind> s_kinds = new(StringComparer.Ordinal);
    static readonly object s_gate = new();

    static AssetKindRegistry() => RegisterBuiltIn();

    static void RegisterBuiltIn()
    {
        Register(new TextKind());
        Register(new SpriteKind());
        Register(new FontKind());
        Register(new TemplateKind());
        Register(new SceneKind());
        Register(new ShaderVariantsKind());
        Register(new AudioClipKind());
        Register(new AnimationClipKind());
        Register(new AnimatorControllerKind());
        Register(new MaterialKind());
        Register(new NoiseProfileKind());
    }

    /// <summary>Adds or replaces the handler of a kind.</summary>
    public static void Register(IAssetKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        lock (s_gate) s_kinds[kind.Name] = kind;
    }

    public static IAssetKind? Find(string? name)
    {
        if (name is null) return null;
        lock (s_gate) return s_kinds.TryGetValue(name, out var kind) ? kind : null;
    }
}
