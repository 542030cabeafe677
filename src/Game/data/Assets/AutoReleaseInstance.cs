/*
 * Ties an asset handle's lifetime to a scene object: AutoRelease attaches the component and stores
 * the handle, and OnDestroy gives it back.
 */
using Engine;
using Platform.Assets;

/// <summary>Releases an instance's asset handle when the instance is destroyed.</summary>
public class AutoReleaseInstance : Component
{
    public AssetHandle? Handle { get; set; }

    public static AutoReleaseInstance AutoRelease(SceneObject instance, AssetHandle handle)
    {
        var component = instance.AddComponent<AutoReleaseInstance>();
        component.Handle = handle;
        return component;
    }

    public void SetHandle(AssetHandle handle) => Handle = handle;

    protected override void OnDestroy()
    {
        var handle = Handle;
        if (handle is null || !handle.IsValid) return;
        // When no manager instance exists, the handle is released directly instead.
        if (AssetsMgr.Instance is { } manager) manager.Release(handle);
        else handle.Release();
        Handle = null;
    }
}
