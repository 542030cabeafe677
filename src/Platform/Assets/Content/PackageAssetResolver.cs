using Engine;

namespace Platform.Assets;

/// <summary>
/// Resolves the asset references of documents through the default package: the location (short, or already under
/// the resource root) loads synchronously as the field's type. One handle per location is kept, so later
/// instantiations of the same documents cost a lookup.
/// </summary>
internal sealed class PackageAssetResolver : IAssetReferenceResolver
{
    readonly Dictionary<string, AssetHandle> _handles = new(StringComparer.Ordinal);
    readonly Dictionary<object, AssetReference> _references = new(ReferenceEqualityComparer.Instance);

    public object? Resolve(AssetReference reference, Type fieldType)
    {
        if (AssetPackageSystem.DefaultPackage is not { } package || string.IsNullOrEmpty(reference.Location)) return null;
        var location = PackageLocationOf(reference.Location);
        if (!_handles.TryGetValue(location, out var handle) || !handle.IsValid || handle.Package != package)
        {
            // Images load as sprites; a texture field takes the sprite's texture.
            var type = fieldType == typeof(Texture) ? typeof(Sprite) : fieldType;
            handle = package.LoadAssetSync(location, type);
            _handles[location] = handle;
        }
        var asset = handle.AssetObject;
        if (asset is null)
        {
            Log.Error("Asset reference " + reference + " cannot be resolved: " + handle.Error);
            return null;
        }
        if (asset is Sprite sprite && fieldType == typeof(Texture)) asset = sprite.Texture;
        if (!fieldType.IsInstanceOfType(asset))
        {
            Log.Error("Asset reference " + reference + " is not a " + fieldType.Name);
            return null;
        }
        _references[asset] = reference;
        return asset;
    }

    public bool TryGetReference(object asset, out AssetReference reference) => _references.TryGetValue(asset, out reference);

    internal static string PackageLocationOf(string location) =>
        location.StartsWith(ContentLocations.ResourceRoot + "/", StringComparison.Ordinal) ? location : ContentLocations.PackageLocation(location);
}

/// <summary>Serves scene documents of the default package to the engine's scene loads.</summary>
internal sealed class PackageSceneSource : ISceneSource
{
    public DocumentRequest? OpenScene(string location)
    {
        if (AssetPackageSystem.DefaultPackage is not { } package) return null;
        var packageLocation = PackageAssetResolver.PackageLocationOf(location);
        var info = package.GetAssetInfo(packageLocation);
        if (info.IsInvalid || info.Kind != AssetKindRegistry.Scene) return null;
        var handle = package.LoadAssetSync<Document>(packageLocation);
        try
        {
            return handle.GetAssetObject<Document>() is { } document ? DocumentRequest.FromDocument(document) : DocumentRequest.FromError(handle.Error);
        }
        finally
        {
            handle.Release();
        }
    }
}
