using System.Numerics;
using Engine;

public static partial class STCore
{
    /// <summary>Loads an asset through the location's cached handle; the callback gets the asset (null when it does not load).</summary>
    public static void LoadAssetAsync(string location, Action<object?>? callback) =>
        AssetsMgr.Instance?.LoadAssetAsync<object>(location, callback is null ? null : asset => callback(asset));

    /// <summary>Loads and instantiates a template at the origin, unrotated, without parent; the callback gets the instance.</summary>
    public static void InstantiateAsync(string location, Action<SceneObject>? callback) =>
        AssetsMgr.Instance?.InstantiateAsync(location, Vector3.Zero, Quaternion.Identity, null, callback);

    /// <summary>A sprite through the UI sprite cache (asynchronous, kept across scene loads).</summary>
    public static void LoadSpriteAsync(string location, Action<Sprite?>? callback) =>
        AssetsMgr.Instance?.LoadSpriteAsync(location, callback);

    /// <summary>The asset at a location through its cached handle, loaded now; null when there is none.</summary>
    public static object? LoadAssetSync(string? location)
    {
        if (string.IsNullOrEmpty(location))
        {
            Engine.Log.Error("LoadAssetSync path is empty!");
            return null;
        }
        return AssetsMgr.Instance?.LoadAssetSync<object>(location)?.AssetObject;
    }
}
