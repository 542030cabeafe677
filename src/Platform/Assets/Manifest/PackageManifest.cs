namespace Platform.Assets;

/// <summary>One stored file of a package: an enciphered bundle of assets, or a raw file kept as it is.</summary>
public sealed class PackageBundle
{
    public required string BundleName { get; init; }

    /// <summary>Plain file name in the built-in folder, the cache and on the server; it carries the content hash.</summary>
    public required string FileName { get; init; }

    public required long FileSize { get; init; }

    /// <summary>SHA-256 of the stored file, lower-case hex.</summary>
    public required string FileHash { get; init; }

    public string[] Tags { get; init; } = [];

    public bool IsRawFile { get; init; }

    public bool IsEncrypted { get; init; }

    public bool HasTag(string tag) => Array.IndexOf(Tags, tag) >= 0;
}

/// <summary>One asset of a package: its location, where it came from, its kind and the bundle that holds it.</summary>
public sealed class PackageAsset
{
    /// <summary>The package location: resource root + "/" + short location.</summary>
    public required string Location { get; init; }

    /// <summary>The source file's path under the content folder.</summary>
    public required string AssetPath { get; init; }

    /// <summary>The asset kind's name in <see cref="AssetKindRegistry"/>.</summary>
    public required string Kind { get; init; }

    public required string BundleName { get; init; }
}

/// <summary>The version, bundles and assets of one package. Build it once; lookups are by ordinal name.</summary>
public sealed class PackageManifest
{
    public const int CurrentFormat = 1;

    readonly Dictionary<string, PackageBundle> _bundles = new(StringComparer.Ordinal);
    readonly Dictionary<string, PackageAsset> _assets = new(StringComparer.Ordinal);

    public PackageManifest(string packageName, string packageVersion, string resourceRoot,
        IReadOnlyList<PackageBundle> bundles, IReadOnlyList<PackageAsset> assets)
    {
        PackageName = packageName;
        PackageVersion = packageVersion;
        ResourceRoot = resourceRoot;
        Bundles = bundles;
        Assets = assets;
        foreach (var bundle in bundles)
        {
            if (!_bundles.TryAdd(bundle.BundleName, bundle)) throw new ManifestException("Duplicate bundle " + bundle.BundleName);
        }
        foreach (var asset in assets)
        {
            if (!_bundles.ContainsKey(asset.BundleName)) throw new ManifestException("Asset " + asset.Location + " names the missing bundle " + asset.BundleName);
            if (!_assets.TryAdd(asset.Location, asset)) throw new ManifestException("Duplicate asset location " + asset.Location);
        }
    }

    /// <summary>An empty manifest of no version, for a package that has none yet.</summary>
    public static PackageManifest Empty(string packageName, string resourceRoot) => new(packageName, string.Empty, resourceRoot, [], []);

    public string PackageName { get; }

    public string PackageVersion { get; }

    public string ResourceRoot { get; }

    public IReadOnlyList<PackageBundle> Bundles { get; }

    public IReadOnlyList<PackageAsset> Assets { get; }

    public PackageAsset? FindAsset(string? location) => location is not null && _assets.TryGetValue(location, out var a) ? a : null;

    public PackageBundle? FindBundle(string? bundleName) => bundleName is not null && _bundles.TryGetValue(bundleName, out var b) ? b : null;

    /// <summary>Whether a stored file name belongs to this manifest.</summary>
    public bool ListsFile(string fileName)
    {
        foreach (var bundle in Bundles)
        {
            if (bundle.FileName == fileName) return true;
        }
        return false;
    }
}

/// <summary>A manifest that cannot be read, or breaks a rule (duplicate or unsafe names, bad sizes or hashes).</summary>
public sealed class ManifestException(string message) : Exception(message);
