using System.Security.Cryptography;
using System.Text;
using Platform.Assets;

namespace ContentBuilder;

/// <summary>The files of a built package: every stored file by name, and the signed manifest with its version file.</summary>
public sealed class BuiltPackage
{
    public required PackageManifest Manifest { get; init; }

    /// <summary>The manifest JSON that is signed.</summary>
    public required byte[] ManifestBody { get; init; }

    /// <summary>Every file of the package folder by name, in name order: stored files, the signed manifest and the version file.</summary>
    public required SortedDictionary<string, byte[]> Files { get; init; }
}

/// <summary>
/// Packs a content folder: one enciphered bundle per content folder, raw files stored as they are, and a
/// manifest naming every stored file by size and SHA-256. The same content and keys give the same bytes.
/// </summary>
public static class PackageBuilder
{
    public const string RootBundleName = "Root";

    public static BuiltPackage Build(string packageName, IReadOnlyList<ContentFile> content, byte[] bundleKey, string? packageVersion,
        Func<byte[], byte[]> sign)
    {
        var stored = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var bundles = new List<PackageBundle>();
        var assets = new List<PackageAsset>();
        var usedFileStems = new HashSet<string>(StringComparer.Ordinal);

        // Raw files: each its own stored file, kept as it is.
        foreach (var file in content.Where(static f => f.Kind == AssetKindRegistry.RawFile))
        {
            var bytes = File.ReadAllBytes(file.FullPath);
            var hash = Hex(SHA256.HashData(bytes));
            var ext = PlainPart(Path.GetExtension(file.RelativePath));
            var fileName = UniqueStem(PlainPart(StripExtension(file.RelativePath)), usedFileStems) + "_" + hash[..16] + ext;
            stored[fileName] = bytes;
            bundles.Add(new PackageBundle
            {
                BundleName = file.RelativePath,
                FileName = fileName,
                FileSize = bytes.Length,
                FileHash = hash,
                Tags = [TopFolder(file.RelativePath)],
                IsRawFile = true,
            });
            assets.Add(new PackageAsset { Location = file.PackageLocation, AssetPath = file.RelativePath, Kind = file.Kind, BundleName = file.RelativePath });
        }

        // Everything else: one bundle per folder, entries in location order.
        var groups = content.Where(static f => f.Kind != AssetKindRegistry.RawFile)
            .GroupBy(static f => FolderOf(f.RelativePath), StringComparer.Ordinal)
            .OrderBy(static g => g.Key, StringComparer.Ordinal);
        foreach (var group in groups)
        {
            var members = group.OrderBy(static f => f.PackageLocation, StringComparer.Ordinal).ToList();
            var entries = members.Select(static f => (f.PackageLocation, File.ReadAllBytes(f.FullPath))).ToList();
            var plain = BundleArchive.Pack(entries);
            var bundleName = group.Key;
            var cipher = BundleCipher.Encipher(bundleKey, bundleName, plain);
            var hash = Hex(SHA256.HashData(cipher));
            var fileName = UniqueStem(PlainPart(bundleName), usedFileStems) + "_" + hash[..16] + ".bundle";
            stored[fileName] = cipher;
            bundles.Add(new PackageBundle
            {
                BundleName = bundleName,
                FileName = fileName,
                FileSize = cipher.Length,
                FileHash = hash,
                Tags = [TopFolder(members[0].RelativePath)],
                IsEncrypted = true,
            });
            foreach (var f in members)
            {
                assets.Add(new PackageAsset { Location = f.PackageLocation, AssetPath = f.RelativePath, Kind = f.Kind, BundleName = bundleName });
            }
        }

        bundles.Sort(static (a, b) => string.CompareOrdinal(a.BundleName, b.BundleName));
        assets.Sort(static (a, b) => string.CompareOrdinal(a.Location, b.Location));
        var version = packageVersion ?? DeriveVersion(bundles);
        if (!PlainName.IsValid(version)) throw new ArgumentException("The package version must be a plain name: " + version);

        var manifest = new PackageManifest(packageName, version, ContentLocations.ResourceRoot, bundles, assets);
        var body = ManifestJson.Write(manifest);
        var files = new SortedDictionary<string, byte[]>(stored, StringComparer.Ordinal)
        {
            [PackageFileNames.ManifestFile(packageName, version)] = sign(body),
            [PackageFileNames.VersionFile(packageName)] = Encoding.UTF8.GetBytes(version),
        };
        return new BuiltPackage { Manifest = manifest, ManifestBody = body, Files = files };
    }

    /// <summary>A version from the stored files' names (which carry their hashes): content that changes gets a new version.</summary>
    static string DeriveVersion(List<PackageBundle> bundles)
    {
        var text = new StringBuilder();
        foreach (var b in bundles) text.Append(b.FileName).Append('\n');
        return Hex(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..12];
    }

    static string FolderOf(string relativePath)
    {
        int slash = relativePath.LastIndexOf('/');
        return slash < 0 ? RootBundleName : relativePath[..slash];
    }

    static string TopFolder(string relativePath)
    {
        int slash = relativePath.IndexOf('/');
        return slash < 0 ? RootBundleName : relativePath[..slash];
    }

    static string StripExtension(string path)
    {
        var ext = Path.GetExtension(path);
        return ext.Length > 0 ? path[..^ext.Length] : path;
    }

    /// <summary>The text with every character outside [A-Za-z0-9._-] turned into '_' ('/' included).</summary>
    static string PlainPart(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            sb.Append(c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '.' or '_' or '-' ? c : '_');
        }
        var s = sb.ToString().Trim('.');
        if (s.Length > 80) s = s[..80];
        return s.Length == 0 ? "_" : s;
    }

    static string UniqueStem(string stem, HashSet<string> used)
    {
        var candidate = stem;
        for (int n = 2; !used.Add(candidate.ToLowerInvariant()); n++) candidate = stem + "-" + n;
        return candidate;
    }

    static string Hex(byte[] bytes) => Convert.ToHexStringLower(bytes);
}
