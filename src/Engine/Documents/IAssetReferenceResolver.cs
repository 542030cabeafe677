namespace Engine;

/// <summary>
/// Turns the asset references of documents into assets, and back. The asset package installs one
/// (<see cref="AssetReferences.Resolver"/>); without one, asset fields stay empty with an error.
/// </summary>
public interface IAssetReferenceResolver
{
    /// <summary>The asset for a field of fieldType, or null when there is none.</summary>
    object? Resolve(AssetReference reference, Type fieldType);

    /// <summary>The reference of an asset this resolver handed out, for writing documents; false when unknown.</summary>
    bool TryGetReference(object asset, out AssetReference reference);
}
