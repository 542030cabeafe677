using System.Security.Cryptography;
using Engine;
using Platform.Save;

namespace Platform.Assets;

/// <summary>
/// Loads from the built-in package and from the package's cache folder, and brings the cache up to date from
/// the content server. Every name taken from a manifest is a plain file name resolved inside its folder.
/// </summary>
internal sealed class HostMode : BundledMode
{
    public const string FilesFolderName = "Files";
    public const string TempSuffix = ".tmp";

    readonly IBuiltinQueryServices? _builtinQuery;

    public HostMode(string packageName, PackageManifest manifest, string builtinFolder, string cacheFolder,
        IBuiltinQueryServices? builtinQuery, IDecryptionServices? decryption, ECDsa? publicKey,
        string defaultServer, string fallbackServer, ContentTransport transport)
        : base(manifest, decryption)
    {
        PackageName = packageName;
        BuiltinFolder = builtinFolder;
        CacheFolder = cacheFolder;
        FilesFolder = Path.Combine(cacheFolder, FilesFolderName);
        _builtinQuery = builtinQuery;
        PublicKey = publicKey;
        DefaultServer = defaultServer;
        FallbackServer = fallbackServer;
        Transport = transport;
    }

    public string PackageName { get; }

    public string BuiltinFolder { get; }

    /// <summary>The package's cache folder: version file and manifests; stored files in <see cref="FilesFolder"/>.</summary>
    public string CacheFolder { get; }

    public string FilesFolder { get; }

    public ECDsa? PublicKey { get; }

    public string DefaultServer { get; }

    public string FallbackServer { get; }

    public ContentTransport Transport { get; }

    public void Activate(PackageManifest manifest) => Manifest = manifest;

    bool IsBuiltin(PackageBundle bundle) => _builtinQuery is not null && _builtinQuery.Query(bundle.FileName);

    public string? CachedFilePath(string fileName) => PlainName.ResolveInside(FilesFolder, fileName);

    /// <summary>Stored files of the manifest that neither the built-in folder nor the cache holds (a cached copy of the wrong size counts as missing).</summary>
    public List<PackageBundle> MissingFiles()
    {
        var missing = new List<PackageBundle>();
        foreach (var bundle in Manifest.Bundles)
        {
            if (IsBuiltin(bundle)) continue;
            var cached = CachedFilePath(bundle.FileName);
            if (cached is null) continue;
            var info = new FileInfo(cached);
            if (info.Exists && info.Length == bundle.FileSize) continue;
            missing.Add(bundle);
        }
        return missing;
    }

    protected override string? LocateStoredFile(PackageBundle bundle)
    {
        if (IsBuiltin(bundle))
        {
            var builtin = PlainName.ResolveInside(BuiltinFolder, bundle.FileName);
            if (builtin is not null && File.Exists(builtin)) return builtin;
        }
        var cached = CachedFilePath(bundle.FileName);
        return cached is not null && File.Exists(cached) ? cached : null;
    }

    protected override void OnCorruptFile(PackageBundle bundle, string path)
    {
        // Only a cached copy is dropped, so the next update downloads it again.
        var cached = CachedFilePath(bundle.FileName);
        if (cached is null || !string.Equals(Path.GetFullPath(path), cached, StringComparison.Ordinal)) return;
        try
        {
            File.Delete(cached);
            Log.Warning("Deleted the damaged cached file " + bundle.FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Saves a checked manifest file in the cache folder.</summary>
    public void SaveManifest(string version, byte[] signedFile)
    {
        var path = PlainName.ResolveInside(CacheFolder, PackageFileNames.ManifestFile(PackageName, version))
            ?? throw new IOException("Unsafe manifest name");
        AtomicFile.Write(path, signedFile);
    }

    /// <summary>Saves the version the next start begins with.</summary>
    public void SaveVersion(string version)
    {
        var path = PlainName.ResolveInside(CacheFolder, PackageFileNames.VersionFile(PackageName))
            ?? throw new IOException("Unsafe version file name");
        AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(version));
    }
}
