namespace Platform.Assets;

/// <summary>What the package knows of a location: the asset's path, kind and bundle, or the reason it has none.</summary>
public sealed class AssetInfo
{
    internal AssetInfo(string location, PackageAsset? asset, string error)
    {
        Location = location;
        Asset = asset;
        Error = error;
    }

    public string Location { get; }

    /// <summary>The source path under the content folder; "" when the location is not in the package.</summary>
    public string AssetPath => Asset?.AssetPath ?? string.Empty;

    public string Kind => Asset?.Kind ?? string.Empty;

    public string BundleName => Asset?.BundleName ?? string.Empty;

    public string Error { get; }

    public bool IsInvalid => Asset is null;

    internal PackageAsset? Asset { get; }

    public override string ToString() => Location;
}
