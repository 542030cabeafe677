namespace Platform.Assets;

/// <summary>A collection of shader variants to compile ahead of use; the desktop renderer needs none, so warming up does nothing.</summary>
public sealed class ShaderVariantCollection
{
    public ShaderVariantCollection(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public bool IsWarmedUp { get; private set; }

    public void WarmUp() => IsWarmedUp = true;

    public override string ToString() => Name;
}

internal sealed class ShaderVariantsKind : IAssetKind
{
    public string Name => AssetKindRegistry.ShaderVariants;

    public Type AssetType => typeof(ShaderVariantCollection);

    public object Load(in AssetLoadContext context)
    {
        int slash = context.Location.LastIndexOf('/');
        return new ShaderVariantCollection(context.Location[(slash + 1)..]);
    }
}
