using System.Text;
using Engine;

namespace Platform.Assets;

/// <summary>A keyframed clip document ("Animations/...").</summary>
internal sealed class AnimationClipKind : IAssetKind
{
    public string Name => AssetKindRegistry.AnimationClip;

    public Type AssetType => typeof(AnimationClip);

    public object Load(in AssetLoadContext context) => DocumentKinds.Read(context, static (json, location) => AnimationDocuments.ReadClip(json, location));
}

/// <summary>A state machine document ("Animators/..."); its clips load from the same package.</summary>
internal sealed class AnimatorControllerKind : IAssetKind
{
    public string Name => AssetKindRegistry.AnimatorController;

    public Type AssetType => typeof(AnimatorController);

    public object Load(in AssetLoadContext context) =>
        DocumentKinds.Read(context, static (json, location) => AnimationDocuments.ReadController(json, location, static at => DocumentKinds.Find<AnimationClip>(at, AssetKindRegistry.AnimationClip)));
}

/// <summary>A material document ("Materials/...", "Other/..."); its textures load from the same package.</summary>
internal sealed class MaterialKind : IAssetKind
{
    public string Name => AssetKindRegistry.Material;

    public Type AssetType => typeof(Material);

    public object Load(in AssetLoadContext context) =>
        DocumentKinds.Read(context, static (json, location) => MaterialDocument.Read(json, location, static at => DocumentKinds.Find<Texture>(at, AssetKindRegistry.Sprite)));
}

internal static class DocumentKinds
{
    /// <summary>Reads a document asset; its faults become the load's error.</summary>
    internal static object Read(in AssetLoadContext context, Func<string, string, object> read)
    {
        try
        {
            return read(Encoding.UTF8.GetString(context.Bytes.Span), ShortLocationOf(context.Location));
        }
        catch (DocumentException e)
        {
            throw new InvalidDataException(e.Message);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException(ShortLocationOf(context.Location) + ": " + e.Message);
        }
    }

    /// <summary>An asset of the default package by location, or null (without an error) when there is no such asset.</summary>
    internal static T? Find<T>(string location, string kind) where T : class
    {
        if (AssetPackageSystem.DefaultPackage is not { } package) return null;
        if (package.GetAssetInfo(PackageAssetResolver.PackageLocationOf(location)).IsInvalid) return null;
        return AssetReferences.Resolver?.Resolve(new AssetReference(location, kind), typeof(T)) as T;
    }

    static string ShortLocationOf(string location) =>
        location.StartsWith(ContentLocations.ResourceRoot + "/", StringComparison.Ordinal) ? location[(ContentLocations.ResourceRoot.Length + 1)..] : location;
}
