using System.Globalization;
using Engine;
using Platform.Assets;

/// <summary>
/// Named materials under "Materials/": loaded once and cached, handed out shared or as copies, copies pooled
/// by name; everything is released when the scene changes.
/// </summary>
public sealed class MaterialMgr : Singleton<MaterialMgr>
{
    public const string PathFmt = "Materials/{0}";
    const string CloneSuffix = "(Clone)";
    const string InstanceSuffix = " (Instance)";

    readonly Dictionary<string, Material?> mCacheMats = new(StringComparer.Ordinal);
    readonly Dictionary<string, bool> mLoadingMats = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<Action<Material?>>> mCacheCallbacks = new(StringComparer.Ordinal);
    readonly Dictionary<string, Stack<Material>> mPoolMats = new(StringComparer.Ordinal);
    readonly List<AssetHandle> mHandles = new();
    SceneCtlMgr? mSceneCtlMgr;
    /// <summary>The current game's instance.</summary>
    static MaterialMgr? sMade { get => GameContext.Current.Get<MaterialMgr>(); set => GameContext.Current.Set(value); }

    protected override void InitSingleton()
    {
        sMade = this;
        mSceneCtlMgr = SceneCtlMgr.Instance;
        if (mSceneCtlMgr is not null) mSceneCtlMgr.ChangeNewSceneCallback += OnChangeScene;
    }

    public static string GetPath(string matrialName) => string.Format(CultureInfo.InvariantCulture, PathFmt, matrialName);

    /// <summary>
    /// Gives the callback a pooled copy, else the cached material (a new copy with isNeedNew), else loads it now;
    /// null when it is not a material.
    /// </summary>
    public void GetMaterial(string matrialName, Action<Material?>? callback, bool isNeedNew)
    {
        if (callback is null || string.IsNullOrEmpty(matrialName)) return;
        if (mPoolMats.TryGetValue(matrialName, out var pool))
        {
            while (pool.Count > 0)
            {
                var pooled = pool.Pop();
                if (!Engine.Object.Alive(pooled)) continue;
                callback(pooled);
                return;
            }
        }
        if (mCacheMats.TryGetValue(matrialName, out var cached))
        {
            callback(Give(cached, isNeedNew));
            return;
        }
        if (mLoadingMats.TryGetValue(matrialName, out bool loading) && loading)
        {
            if (!mCacheCallbacks.TryGetValue(matrialName, out var waiting)) mCacheCallbacks[matrialName] = waiting = new();
            waiting.Add(callback);
            return;
        }
        var material = Load(matrialName);
        mCacheMats[matrialName] = material;
        callback(Give(material, isNeedNew));
        if (mCacheCallbacks.Remove(matrialName, out var callbacks))
        {
            foreach (var waiter in callbacks) waiter(Give(material, isNeedNew));
        }
    }

    /// <summary>Keeps a copy for the next request of its name (the copy suffixes removed).</summary>
    public void Recycle(Material? mat)
    {
        if (!Engine.Object.Alive(mat)) return;
        string name = mat.Name.Replace(CloneSuffix, string.Empty).Replace(InstanceSuffix, string.Empty);
        if (!mPoolMats.TryGetValue(name, out var pool)) mPoolMats[name] = pool = new();
        pool.Push(mat);
    }

    /// <summary>Releases every cached material and handle and empties the tables.</summary>
    public void OnChangeScene(ISceneCtl sceneCtl) => Clear();

    void Clear()
    {
        mCacheMats.Clear();
        mLoadingMats.Clear();
        mCacheCallbacks.Clear();
        mPoolMats.Clear();
        foreach (var handle in mHandles) handle.Release();
        mHandles.Clear();
    }

    Material? Load(string matrialName)
    {
        if (AssetsMgr.Instance is not { } assets || assets.GetDefaultPackage() is not { } package) return null;
        var handle = package.LoadAssetSync<Material>(assets.GetLocation(GetPath(matrialName)));
        mHandles.Add(handle);
        if (handle.Status != OperationStatus.Succeeded) Log.Error("MaterialMgr: " + GetPath(matrialName) + " did not load: " + handle.Error);
        return handle.AssetObject as Material;
    }

    static Material? Give(Material? material, bool isNeedNew) =>
        isNeedNew && material is not null ? new Material(material) { Name = material.Name + CloneSuffix } : material;

    /// <summary>Test hooks: what is cached and pooled now.</summary>
    internal int CachedCount => mCacheMats.Count;

    internal int HandleCount => mHandles.Count;

    /// <summary>Forgets the instance and its scene subscription; for tests only.</summary>
    internal static void ForgetForTests()
    {
        if (sMade is { mSceneCtlMgr: { } sceneCtlMgr } made) sceneCtlMgr.ChangeNewSceneCallback -= made.OnChangeScene;
        sMade = null;
        ResetForTests();
    }
}
