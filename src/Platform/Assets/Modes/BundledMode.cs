/*
 * Serves asset bytes and raw file paths from stored files that a subclass locates. A load finds
 * the asset's bundle in the manifest, then takes its open archive, or locates, checks, deciphers
 * and parses the stored file. A raw file is only located and checked, and the caller gets its
 * path. Open archives are kept under the stored file name while the release filter judges bundle
 * names, so a release maps one to the other through the current manifest.
 */
using System.Security.Cryptography;

namespace Platform.Assets;

/// <summary>
/// Loads from stored bundles: each stored file is checked by size and SHA-256 when it is read, then deciphered
/// through the decryption hook; opened bundle archives stay until the package releases them.
/// </summary>
internal abstract class BundledMode : PlayMode
{
    readonly IDecryptionServices? _decryption;
    /// <summary>
    /// Keyed by stored file name; an entry is added only once the file was checked, deciphered
    /// where needed, and parsed.
    /// </summary>
    readonly Dictionary<string, BundleArchive> _archives = new(StringComparer.Ordinal);
    /// <summary>
    /// Paths whose size and hash matched once, so later requests for a raw file skip the hashing;
    /// releasing bundles does not empty this set.
    /// </summary>
    readonly HashSet<string> _checkedRawFiles = new(StringComparer.Ordinal);

    protected BundledMode(PackageManifest manifest, IDecryptionServices? decryption) : base(manifest)
    {
        _decryption = decryption;
    }

    /// <summary>The path of the stored file to read, or null when the package does not have it.</summary>
    protected abstract string? LocateStoredFile(PackageBundle bundle);

    /// <summary>Called when a stored file failed its check, so a cached copy can be dropped.</summary>
    protected virtual void OnCorruptFile(PackageBundle bundle, string path) { }

    public override bool TryReadAsset(PackageAsset asset, out ReadOnlyMemory<byte> bytes, out string error)
    {
        bytes = default;
        var bundle = Manifest.FindBundle(asset.BundleName);
        // A raw file has no archive to look into, so it is refused here and served by
        // GetRawFilePath instead.
        if (bundle is null || bundle.IsRawFile)
        {
            error = "No bundle holds " + asset.Location;
            return false;
        }
        var archive = OpenArchive(bundle, out error);
        if (archive is null) return false;
        if (!archive.TryGet(asset.Location, out bytes))
        {
            error = "The bundle " + bundle.BundleName + " does not hold " + asset.Location;
            return false;
        }
        return true;
    }

    public override string? GetRawFilePath(PackageAsset asset, out string error)
    {
        var bundle = Manifest.FindBundle(asset.BundleName);
        if (bundle is null || !bundle.IsRawFile)
        {
            error = "Not a raw file: " + asset.Location;
            return null;
        }
        var path = LocateStoredFile(bundle);
        if (path is null)
        {
            error = "The file " + bundle.FileName + " is not downloaded";
            return null;
        }
        if (_checkedRawFiles.Contains(path))
        {
            error = string.Empty;
            return path;
        }
        if (ReadChecked(bundle, path, out error) is null) return null;
        _checkedRawFiles.Add(path);
        return path;
    }

    /// <summary>
    /// An archive that is already open is returned without touching the disk. A failed attempt
    /// stores nothing, so the next load starts again from locating the file.
    /// </summary>
    BundleArchive? OpenArchive(PackageBundle bundle, out string error)
    {
        if (_archives.TryGetValue(bundle.FileName, out var open))
        {
            error = string.Empty;
            return open;
        }
        var path = LocateStoredFile(bundle);
        if (path is null)
        {
            error = "The bundle " + bundle.FileName + " is not downloaded";
            return null;
        }
        // The check comes before deciphering because the manifest's size and hash describe the
        // bytes as stored, enciphered or not.
        var stored = ReadChecked(bundle, path, out error);
        if (stored is null) return null;
        try
        {
            byte[] plain;
            if (bundle.IsEncrypted)
            {
                if (_decryption is null)
                {
                    error = "No decryption hook for the enciphered bundle " + bundle.BundleName;
                    return null;
                }
                plain = _decryption.Decrypt(new DecryptFileInfo(bundle.BundleName, path), stored);
            }
            else
            {
                plain = stored;
            }
            var archive = BundleArchive.Read(plain);
            _archives[bundle.FileName] = archive;
            error = string.Empty;
            return archive;
        }
        catch (Exception e) when (e is CryptographicException or InvalidDataException or ArgumentException)
        {
            // Only cipher, format and argument errors become an error text; another exception type
            // passes on to the caller.
            error = "The bundle " + bundle.BundleName + " cannot be read: " + e.Message;
            return null;
        }
    }

    /// <summary>
    /// Returns the stored bytes, or null with the reason. A wrong size or hash also calls
    /// OnCorruptFile, whereas a file that cannot be read does not, since that says nothing about
    /// its content.
    /// </summary>
    byte[]? ReadChecked(PackageBundle bundle, string path, out string error)
    {
        byte[] stored;
        try
        {
            var info = new FileInfo(path);
            // The length is compared first to spare reading a file that cannot match: with 1000
            // listed and 900 on disk, it fails before any byte is read.
            if (info.Length != bundle.FileSize)
            {
                error = "The file " + bundle.FileName + " has " + info.Length + " bytes, not " + bundle.FileSize;
                OnCorruptFile(bundle, path);
                return null;
            }
            stored = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "Cannot read " + bundle.FileName + ": " + e.Message;
            return null;
        }
        // The size is compared again because the file can change between the two steps. The hash
        // comparison is case-sensitive, so the manifest must hold lowercase hex.
        if (stored.Length != bundle.FileSize || Convert.ToHexStringLower(SHA256.HashData(stored)) != bundle.FileHash)
        {
            error = "The file " + bundle.FileName + " does not match its hash";
            OnCorruptFile(bundle, path);
            return null;
        }
        error = string.Empty;
        return stored;
    }

    public override void ReleaseBundles(Func<string, bool> inUse)
    {
        List<string>? drop = null;
        foreach (var fileName in _archives.Keys)
        {
            var bundle = FindBundleByFile(fileName);
            // An archive whose file the current manifest no longer lists, as after a manifest
            // switch, is dropped without asking inUse.
            if (bundle is null || !inUse(bundle.BundleName)) (drop ??= new()).Add(fileName);
        }
        if (drop is null) return;
        foreach (var fileName in drop) _archives.Remove(fileName);
    }

    public override void ReleaseAllBundles() => _archives.Clear();

    PackageBundle? FindBundleByFile(string fileName)
    {
        foreach (var b in Manifest.Bundles)
        {
            if (b.FileName == fileName) return b;
        }
        return null;
    }
}
