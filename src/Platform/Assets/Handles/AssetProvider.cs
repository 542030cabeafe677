namespace Platform.Assets;

/// <summary>
/// One loaded asset of a package, shared by every handle of its location: the asset object is made once and
/// counted by its live handles; the package drops it when no handle holds it and unused assets are unloaded.
/// </summary>
internal sealed class AssetProvider
{
    public AssetProvider(PackageAsset asset)
    {
        Asset = asset;
    }

    public PackageAsset Asset { get; }

    public int RefCount;

    public bool Destroyed;

    public bool Loaded { get; private set; }

    public object? AssetObject { get; private set; }

    public string Error { get; private set; } = string.Empty;

    public IAssetKind? Kind { get; private set; }

    /// <summary>Reads and makes the asset object the first time; a failure is kept as the error.</summary>
    public void EnsureLoaded(PlayMode mode)
    {
        if (Loaded) return;
        Loaded = true;
        Kind = AssetKindRegistry.Find(Asset.Kind);
        if (Kind is null)
        {
            Error = "No loader for the asset kind " + Asset.Kind + ": " + Asset.Location;
            return;
        }
        if (!mode.TryReadAsset(Asset, out var bytes, out var error))
        {
            Error = error;
            return;
        }
        try
        {
            AssetObject = Kind.Load(new AssetLoadContext(Asset, bytes));
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or ArgumentException or InvalidOperationException)
        {
            Error = "Cannot load " + Asset.Location + ": " + e.Message;
        }
    }
}
