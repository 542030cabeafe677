namespace Engine;

/// <summary>The running host's scenes: the active one, the loaded ones in order, and the objects kept across loads.</summary>
public static partial class Scenes
{
    static SceneRegistry Registry => EngineHost.Require().SceneRegistry;

    public static Scene ActiveScene => Registry.Active;

    public static string ActiveSceneName => EngineHost.Current?.SceneRegistry.Active.Name ?? string.Empty;

    /// <summary>Number of loaded scenes (the scene of kept objects is not counted).</summary>
    public static int SceneCount => EngineHost.Current?.SceneRegistry.LoadedCount ?? 0;

    public static Scene GetSceneAt(int index) => Registry.LoadedAt(index);

    /// <summary>The scene that holds objects kept across scene loads.</summary>
    public static Scene KeptScene => Registry.Kept;

    /// <summary>Fills results (cleared first) with the root objects of the loaded scenes in order, then the kept ones.</summary>
    public static void GetAllRootObjects(List<SceneObject> results)
    {
        results.Clear();
        EngineHost.Current?.SceneRegistry.AppendAllRoots(results);
    }

    internal static Scene CreateScene(string name) => Registry.Create(name);

    internal static void SetActiveScene(Scene scene) => Registry.SetActive(scene);

    internal static void UnloadScene(Scene scene) => Registry.Unload(scene);
}
