using System.Security.Cryptography;
using System.Text;

namespace Platform.Assets;

/// <summary>Reads a package's version file and signed manifest from a local folder, checking both.</summary>
internal static class ManifestStore
{
    const int MaxVersionFileSize = 1024;

    /// <summary>The version named by the folder's version file, or null when it is missing or not a plain version.</summary>
    public static string? ReadVersion(string folder, string packageName)
    {
        var path = PlainName.ResolveInside(folder, PackageFileNames.VersionFile(packageName));
        if (path is null || !File.Exists(path)) return null;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxVersionFileSize) return null;
            var version = ParseVersion(File.ReadAllBytes(path));
            return version;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A version text as served: trimmed, and only a plain name counts.</summary>
    public static string? ParseVersion(ReadOnlySpan<byte> bytes)
    {
        var text = Encoding.UTF8.GetString(bytes).Trim();
        return PlainName.IsValid(text) ? text : null;
    }

    /// <summary>The checked manifest of a version stored in folder, or null with the reason.</summary>
    public static PackageManifest? Load(string folder, string packageName, string version, ECDsa? publicKey, out string error)
    {
        var path = PlainName.IsValid(version) ? PlainName.ResolveInside(folder, PackageFileNames.ManifestFile(packageName, version)) : null;
        if (path is null || !File.Exists(path))
        {
            error = "No manifest of version " + version;
            return null;
        }
        byte[] file;
        try
        {
            if (new FileInfo(path).Length > SignedManifest.MaxFileSize)
            {
                error = "The manifest file is too large";
                return null;
            }
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "Cannot read the manifest: " + e.Message;
            return null;
        }
        return Parse(file, packageName, version, publicKey, out error);
    }

    /// <summary>Checks a signed manifest file's signature, then its rules, its package name and its version.</summary>
    public static PackageManifest? Parse(ReadOnlySpan<byte> file, string packageName, string version, ECDsa? publicKey, out string error)
    {
        var body = SignedManifest.Verify(file, publicKey, out error);
        if (body is null) return null;
        PackageManifest manifest;
        try
        {
            manifest = ManifestJson.Read(body);
        }
        catch (ManifestException e)
        {
            error = e.Message;
            return null;
        }
        if (manifest.PackageName != packageName)
        {
            error = "The manifest belongs to the package " + manifest.PackageName;
            return null;
        }
        if (manifest.PackageVersion != version)
        {
            error = "The manifest is of version " + manifest.PackageVersion + ", not " + version;
            return null;
        }
        if (manifest.ResourceRoot != ContentLocations.ResourceRoot)
        {
            error = "The manifest has the resource root " + manifest.ResourceRoot;
            return null;
        }
        error = string.Empty;
        return manifest;
    }
}
