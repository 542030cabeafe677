/*
 * Carries the pose and parent from AssetHandle.InstantiateAsync until the handle's load is done,
 * then has the handle make the instance and finishes with its result or error.
 */
using System.Numerics;
using Engine;

namespace Platform.Assets;

/// <summary>An asynchronous instantiation of a template handle's asset; it completes in step 5 of a later frame.</summary>
public sealed class InstantiateOperation : AsyncOperation<InstantiateOperation>
{
    readonly AssetHandle _handle;
    readonly Vector3 _position;
    readonly Quaternion _rotation;
    readonly Transform? _parent;

    internal InstantiateOperation(AssetHandle handle, Vector3 position, Quaternion rotation, Transform? parent)
    {
        _handle = handle;
        _position = position;
        _rotation = rotation;
        _parent = parent;
    }

    /// <summary>The new instance once succeeded.</summary>
    public SceneObject? Result { get; private set; }

    protected override void OnUpdate()
    {
        // A released handle never becomes done, so it falls through and Instantiate reports the
        // release instead of this operation waiting forever.
        if (_handle.IsValid && !_handle.IsDone) return;
        Complete();
    }

    protected override void OnWaitForAsyncComplete()
    {
        _handle.WaitForAsyncComplete();
        Complete();
    }

    void Complete()
    {
        // The null test is separate from liveness, so a parent destroyed meanwhile fails instead
        // of leaving the instance unparented.
        Result = _handle.Instantiate(_position, _rotation, _parent, _parent is not null, out var error);
        Finish(Result is not null, error);
    }
}
