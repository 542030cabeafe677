namespace Platform.Assets;

/// <summary>
/// A load request of a package. It holds one reference to what it loaded until <see cref="Release"/>, after
/// which it is invalid: its asset reads as null and its pending completion never comes.
/// </summary>
public abstract class HandleBase<TSelf> : AsyncOperation<TSelf> where TSelf : HandleBase<TSelf>
{
    bool _released;

    private protected HandleBase(AssetPackage package, PackageAsset? asset, string location, string error)
    {
        Package = package;
        Asset = asset;
        Location = location;
        PendingError = error;
    }

    /// <summary>The package location that was asked for.</summary>
    public string Location { get; }

    internal AssetPackage Package { get; }

    internal PackageAsset? Asset { get; }

    /// <summary>The reason the request will fail, known when it was made (an unknown location); "" otherwise.</summary>
    private protected string PendingError { get; }

    public bool IsValid => !_released && IsHeld;

    /// <summary>Whether what the handle points at still exists (a force-unload ends it).</summary>
    private protected virtual bool IsHeld => !Package.IsDestroyed;

    internal override bool IsAbandoned => !IsValid;

    protected override bool AcceptsCallbacks => IsValid;

    /// <summary>Gives up the handle's reference; a second call does nothing.</summary>
    public void Release()
    {
        if (_released) return;
        _released = true;
        OnRelease();
    }

    private protected virtual void OnRelease() { }
}
