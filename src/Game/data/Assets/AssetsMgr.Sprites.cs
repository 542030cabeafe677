using System.Collections;
using Engine;
using Platform.Assets;

public partial class AssetsMgr
{
    /// <summary>The game's sprite caches and its loose content folder: they outlive one manager, not the game.</summary>
    internal sealed class GameAssets
    {
        public Hashtable UISpriteCache = new();
        public readonly Dictionary<string, AssetHandle> UISpriteHandles = new(StringComparer.Ordinal);
        public readonly List<string> NeedLoadedSceneClearPaths = new();
        public string? LooseContentRoot;
    }

    static GameAssets Game => GameContext.Current.Local<GameAssets>();

    /// <summary>Sprites already delivered to UI callers, by short location; a failed load is kept as null.</summary>
    public static Hashtable UISpriteCache { get => Game.UISpriteCache; set => Game.UISpriteCache = value; }

    static Dictionary<string, AssetHandle> mUISpriteHandles => Game.UISpriteHandles;
    static List<string> mNeedLoadedSceneClearPaths => Game.NeedLoadedSceneClearPaths;

    /// <summary>
    /// A UI sprite through the class-wide cache: at once when cached; else one load per location whose
    /// waiting callbacks all get the sprite when it arrives.
    /// </summary>
    public void LoadSpriteAsync(string location, Action<Sprite?>? callback, bool useSync = false, bool loadedSceneClear = false)
    {
        location ??= string.Empty;
        if (UISpriteCache.ContainsKey(location))
        {
            callback?.Invoke(UISpriteCache[location] as Sprite);
        }
        else if (!mUISpriteHandles.TryGetValue(location, out var pending))
        {
            if (useSync)
            {
                var handle = LoadAssetSync<Sprite>(location);
                if (handle is not null)
                {
                    var sprite = handle.AssetObject as Sprite;
                    AddUISpriteCache(location, sprite);
                    callback?.Invoke(sprite);
                    mUISpriteHandles[location] = handle;
                }
            }
            else
            {
                var handle = LoadAssetAsync(location, callback, false);
                if (handle is not null)
                {
                    handle.Completed += h => AddUISpriteCache(location, h.AssetObject as Sprite);
                    mUISpriteHandles[location] = handle;
                }
            }
        }
        else if (callback is not null)
        {
            pending.Completed += h => callback(h.AssetObject as Sprite);
        }
        if (loadedSceneClear) mNeedLoadedSceneClearPaths.Add(location);
    }

    /// <summary>Adds the pair unless the location is already cached.</summary>
    public static void AddUISpriteCache(string location, Sprite? sprite)
    {
        if (location is null || UISpriteCache.ContainsKey(location)) return;
        UISpriteCache.Add(location, sprite);
    }

    /// <summary>Drops the sprites loaded with loadedSceneClear and releases their handles; the list is emptied after.</summary>
    public static void LoadedSceneClearCache()
    {
        if (mNeedLoadedSceneClearPaths.Count == 0) return;
        foreach (var location in mNeedLoadedSceneClearPaths)
        {
            UISpriteCache.Remove(location);
            if (mUISpriteHandles.Remove(location, out var handle))
            {
                if (Instance is { } manager) manager.Release(handle);
                else handle.Release();
            }
        }
        mNeedLoadedSceneClearPaths.Clear();
    }
}
