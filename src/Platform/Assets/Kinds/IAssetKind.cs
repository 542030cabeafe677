using System.Numerics;
using Engine;

namespace Platform.Assets;

/// <summary>What a kind's loader is given: the asset's package location, its manifest entry and its bytes.</summary>
public readonly struct AssetLoadContext(PackageAsset asset, ReadOnlyMemory<byte> bytes)
{
    public PackageAsset Asset { get; } = asset;

    public string Location => Asset.Location;

    public ReadOnlyMemory<byte> Bytes { get; } = bytes;
}

/// <summary>
/// A stateless handler that turns an asset's stored bytes into its asset object. One instance per kind,
/// registered by name in <see cref="AssetKindRegistry"/>.
/// </summary>
public interface IAssetKind
{
    /// <summary>The kind's name as the manifest writes it.</summary>
    string Name { get; }

    /// <summary>The type of the asset objects it makes.</summary>
    Type AssetType { get; }

    /// <summary>Makes the asset object; throws <see cref="InvalidDataException"/> for bytes it cannot read.</summary>
    object Load(in AssetLoadContext context);
}

/// <summary>A kind whose assets are templates of scene objects.</summary>
public interface IInstantiableKind
{
    /// <summary>A new instance of the template at the world pose, under parent when given, woken as the engine wakes instances; null when it cannot be made.</summary>
    SceneObject? Instantiate(object template, Vector3 position, Quaternion rotation, Transform? parent);
}
