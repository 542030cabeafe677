namespace Engine;

/// <summary>The host's loaded scenes in load order, the active one, and the scene of objects kept across loads.</summary>
internal sealed class SceneRegistry
{
    internal const string FirstSceneName = "Untitled";
    internal const string KeptSceneName = "KeptAcrossScenes";

    readonly List<Scene> _loaded = new();

    internal SceneRegistry()
    {
        Kept = new Scene(KeptSceneName);
        Active = Create(FirstSceneName);
    }

    internal Scene Active { get; private set; }

    internal Scene Kept { get; }

    internal int LoadedCount => _loaded.Count;

    internal Scene LoadedAt(int index) => _loaded[index];

    /// <summary>Loaded scenes in order, then the kept scene: the order of global searches.</summary>
    internal int SearchOrderCount => _loaded.Count + 1;

    internal Scene SearchOrderAt(int index) => index < _loaded.Count ? _loaded[index] : Kept;

    internal Scene Create(string name)
    {
        var scene = new Scene(name);
        _loaded.Add(scene);
        return scene;
    }

    internal void SetActive(Scene scene)
    {
        if (!_loaded.Contains(scene)) throw new ArgumentException("Scene " + scene.Name + " is not loaded.", nameof(scene));
        Active = scene;
    }

    /// <summary>Destroys the scene's objects and drops it; when it was active, the first loaded scene (or a new empty one) becomes active.</summary>
    internal void Unload(Scene scene)
    {
        if (!_loaded.Remove(scene)) return;
        scene.IsLoaded = false;
        var roots = ListPool<SceneObject>.Rent();
        scene.AppendRootObjects(roots);
        foreach (var root in roots) root.DestroyNow();
        ListPool<SceneObject>.Return(roots);
        if (Active == scene) Active = _loaded.Count > 0 ? _loaded[0] : Create(FirstSceneName);
    }

    /// <summary>Every live root object: loaded scenes in order, then the kept ones.</summary>
    internal void AppendAllRoots(List<SceneObject> results)
    {
        for (int i = 0; i < SearchOrderCount; i++) SearchOrderAt(i).AppendRootObjects(results);
    }
}
