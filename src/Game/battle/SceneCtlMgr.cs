using Engine;

public delegate void ChangeNewSceneDelegate(ISceneCtl sceneCtl);

/// <summary>
/// The scene-controller manager: a component on the persistent scene object "SceneCtlMgr" that holds the current
/// scene controller and tells its listeners about scene changes.
/// </summary>
public sealed partial class SceneCtlMgr : Component
{
    public const string ObjectName = "SceneCtlMgr";

    /// <summary>The manager, set when its component is created.</summary>
    public static SceneCtlMgr? Instance { get => GameContext.Current.Get<SceneCtlMgr>(); private set => GameContext.Current.Set(value); }

    /// <summary>Listeners told before a change that loads a scene.</summary>
    public event ChangeNewSceneDelegate? ChangeNewSceneCallback;

    /// <summary>Creates the persistent "SceneCtlMgr" object with the manager; false when one exists.</summary>
    public static bool Create()
    {
        if (Alive(Instance)) return false;
        var sceneObject = new SceneObject(ObjectName);
        sceneObject.AddComponent<SceneCtlMgr>();
        sceneObject.KeepAcrossScenes();
        return true;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Tells the listeners that sceneCtl is about to load its scene.</summary>
    internal void InvokeChangeNewScene(ISceneCtl sceneCtl) => ChangeNewSceneCallback?.Invoke(sceneCtl);
}
