/*
 * Builds a manifest and a location-to-path map from one scan of a content folder, then answers
 * loads from that map. Each scanned file is its own bundle, named by its relative path, which
 * gives the manifest the same shape as in the bundled modes. Reads go directly to the file on
 * disk, with no size or hash check and no archive kept, so the release methods inherited from the
 * base class have nothing to do.
 */
namespace Platform.Assets;

/// <summary>
/// Loads straight from the loose content folder, without bundles or cipher: the development mode. The manifest
/// is made by listing the folder with the builder's location rules, so a location resolves to a listed file only.
/// </summary>
internal sealed class LooseContentMode : PlayMode
{
    public const string Version = "Simulate";

    /// <summary>
    /// Maps an asset location to the file's full path, case-sensitively; it is filled once in
    /// Create, so a file added to the folder later is not found.
    /// </summary>
    readonly Dictionary<string, string> _files;

    LooseContentMode(PackageManifest manifest, Dictionary<string, string> files) : base(manifest)
    {
        _files = files;
    }

    /// <summary>
    /// Scan problems go into the errors list and do not stop the set-up: the mode is still built
    /// from the files that were listed.
    /// </summary>
    public static LooseContentMode Create(string packageName, string contentRoot, List<string> errors)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        var bundles = new List<PackageBundle>();
        var assets = new List<PackageAsset>();
        foreach (var file in ContentCatalog.Scan(contentRoot, errors))
        {
            bundles.Add(new PackageBundle { BundleName = file.RelativePath, FileName = file.RelativePath, FileSize = 0, FileHash = string.Empty, IsRawFile = file.Kind == AssetKindRegistry.RawFile });
            assets.Add(new PackageAsset { Location = file.PackageLocation, AssetPath = file.RelativePath, Kind = file.Kind, BundleName = file.RelativePath });
            files[file.PackageLocation] = file.FullPath;
        }
        var manifest = new PackageManifest(packageName, Version, ContentLocations.ResourceRoot, bundles, assets);
        return new LooseContentMode(manifest, files);
    }

    public override bool TryReadAsset(PackageAsset asset, out ReadOnlyMemory<byte> bytes, out string error)
    {
        bytes = default;
        if (!_files.TryGetValue(asset.Location, out var path))
        {
            error = "Not in the content folder: " + asset.Location;
            return false;
        }
        try
        {
            // The file is read anew on each call, so an edit shows in the next load.
            bytes = File.ReadAllBytes(path);
            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "Cannot read " + asset.AssetPath + ": " + e.Message;
            return false;
        }
    }

    public override string? GetRawFilePath(PackageAsset asset, out string error)
    {
        // The file may have been deleted since the scan, so being in the map is not enough.
        if (_files.TryGetValue(asset.Location, out var path) && File.Exists(path))
        {
            error = string.Empty;
            return path;
        }
        error = "Not in the content folder: " + asset.Location;
        return null;
    }
}
