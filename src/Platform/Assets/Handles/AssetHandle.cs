using System.Numerics;
using Engine;

namespace Platform.Assets;

/// <summary>
/// The handle of one asset load. An asynchronous load completes in step 5 of a later frame, never inside the
/// call; <see cref="AsyncOperationBase.WaitForAsyncComplete"/> completes it at once. A template's handle
/// also instantiates it.
/// </summary>
public sealed class AssetHandle : HandleBase<AssetHandle>
{
    readonly AssetProvider? _provider;

    internal AssetHandle(AssetPackage package, AssetProvider? provider, Type assetType, string location, string error)
        : base(package, provider?.Asset, location, error)
    {
        _provider = provider;
        AssetType = assetType;
        if (provider is not null) provider.RefCount++;
    }

    /// <summary>The type the caller asked for.</summary>
    public Type AssetType { get; }

    /// <summary>The loaded asset while the handle is valid and succeeded; else null.</summary>
    public object? AssetObject => IsValid && Status == OperationStatus.Succeeded ? _provider!.AssetObject : null;

    public T? GetAssetObject<T>() where T : class => AssetObject as T;

    private protected override bool IsHeld => base.IsHeld && (_provider is null || !_provider.Destroyed);

    private protected override void OnRelease()
    {
        if (_provider is not null) _provider.RefCount--;
    }

    protected override void OnUpdate() => Complete();

    protected override void OnWaitForAsyncComplete() => Complete();

    void Complete()
    {
        if (!IsValid) return;
        if (_provider is null)
        {
            Finish(false, PendingError);
            return;
        }
        if (Package.Mode is not { } mode)
        {
            Finish(false, "The package " + Package.PackageName + " is not initialised");
            return;
        }
        _provider.EnsureLoaded(mode);
        if (_provider.Error.Length > 0)
        {
            Finish(false, _provider.Error);
            return;
        }
        if (_provider.AssetObject is not { } asset || !AssetType.IsInstanceOfType(asset))
        {
            Finish(false, "The asset " + Location + " is a " + _provider.Asset.Kind + ", not a " + AssetType.Name);
            return;
        }
        Finish(true);
    }

    // ---- instantiation ----

    public SceneObject? InstantiateSync() => InstantiateSync(Vector3.Zero, Quaternion.Identity, null);

    public SceneObject? InstantiateSync(Transform? parent) => InstantiateSync(Vector3.Zero, Quaternion.Identity, parent);

    /// <summary>A new instance of the loaded template at the world pose under parent; null with a logged error when there is none to make.</summary>
    public SceneObject? InstantiateSync(Vector3 position, Quaternion rotation, Transform? parent)
    {
        WaitForAsyncComplete();
        var instance = Instantiate(position, rotation, parent, parent is not null, out var error);
        if (instance is null) Log.Error(error);
        return instance;
    }

    public InstantiateOperation InstantiateAsync() => InstantiateAsync(Vector3.Zero, Quaternion.Identity, null);

    public InstantiateOperation InstantiateAsync(Transform? parent) => InstantiateAsync(Vector3.Zero, Quaternion.Identity, parent);

    /// <summary>Instantiates in step 5 of a later frame, once the template has loaded.</summary>
    public InstantiateOperation InstantiateAsync(Vector3 position, Quaternion rotation, Transform? parent)
    {
        var operation = new InstantiateOperation(this, position, rotation, parent);
        operation.Start();
        return operation;
    }

    internal SceneObject? Instantiate(Vector3 position, Quaternion rotation, Transform? parent, bool hadParent, out string error)
    {
        if (!IsValid)
        {
            error = "Cannot instantiate " + Location + ": the handle was released";
            return null;
        }
        if (Status != OperationStatus.Succeeded || _provider?.AssetObject is not { } template)
        {
            error = "Cannot instantiate " + Location + ": " + (Error.Length > 0 ? Error : "it has not loaded");
            return null;
        }
        if (_provider.Kind is not IInstantiableKind kind)
        {
            error = "Cannot instantiate " + Location + ": a " + _provider.Asset.Kind + " is not a template";
            return null;
        }
        if (hadParent && !Engine.Object.Alive(parent))
        {
            error = "Cannot instantiate " + Location + ": the parent was destroyed";
            return null;
        }
        var instance = kind.Instantiate(template, position, rotation, parent);
        error = instance is null ? "Cannot instantiate " + Location : string.Empty;
        return instance;
    }
}
