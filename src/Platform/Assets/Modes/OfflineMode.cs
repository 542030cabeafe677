/*
 * Resolves stored files in one fixed folder and leaves checking, deciphering and archive keeping
 * to the base class.
 */
namespace Platform.Assets;

/// <summary>Loads from the built-in package only; nothing is downloaded.</summary>
internal sealed class OfflineMode : BundledMode
{
    readonly string _builtinFolder;

    public OfflineMode(PackageManifest manifest, string builtinFolder, IDecryptionServices? decryption) : base(manifest, decryption)
    {
        _builtinFolder = builtinFolder;
    }

    protected override string? LocateStoredFile(PackageBundle bundle)
    {
        // A name that does not resolve inside the folder counts as absent.
        var path = PlainName.ResolveInside(_builtinFolder, bundle.FileName);
        return path is not null && File.Exists(path) ? path : null;
    }
}
