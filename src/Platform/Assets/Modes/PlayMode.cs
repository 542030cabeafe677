namespace Platform.Assets;

/// <summary>Where a package's manifest and stored files come from: the loose content folder, the built-in folder, or both with a cache.</summary>
internal abstract class PlayMode
{
    protected PlayMode(PackageManifest manifest)
    {
        Manifest = manifest;
    }

    /// <summary>The manifest loads resolve through.</summary>
    public PackageManifest Manifest { get; protected set; }

    /// <summary>The asset's bytes, or false with the reason.</summary>
    public abstract bool TryReadAsset(PackageAsset asset, out ReadOnlyMemory<byte> bytes, out string error);

    /// <summary>The local path of a raw file, checked, or null with the reason.</summary>
    public abstract string? GetRawFilePath(PackageAsset asset, out string error);

    /// <summary>Forgets opened bundles whose name inUse rejects.</summary>
    public virtual void ReleaseBundles(Func<string, bool> inUse) { }

    public virtual void ReleaseAllBundles() { }
}
