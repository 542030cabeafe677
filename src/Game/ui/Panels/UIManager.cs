using Engine;

/// <summary>
/// The panel manager: the component of the persistent UI root. Opens panels by name from "UI/" + name on one of
/// four layers, records the instance open under each name, keeps each panel template once, parks reusable UI
/// objects in a keyed cache and converts between world, screen and canvas coordinates.
/// </summary>
public sealed partial class UIManager : Component
{
    public const string UICameraLocation = "Base/UICamera";
    public const string UIRootLocation = "Base/UIRoot";
    public const string PanelFolder = "UI/";
    public const string CachedRootName = "CachedRoot";

    public static UIManager? Instance { get => GameContext.Current.Get<UIManager>(); private set => GameContext.Current.Set(value); }

    public SceneObject? StatusLayer;
    public SceneObject? BaseLayer;
    public SceneObject? DialogLayer;
    public SceneObject? PopupLayer;

    SceneObject? cachedRoot;

    /// <summary>Creates the UI camera and the UI root, both kept across scene loads; false when a manager exists
    /// or either template does not give what it should.</summary>
    public static bool Create()
    {
        if (Alive(Instance)) return false;
        if (AssetsMgr.Instance is not { } assets)
        {
            Log.Error("UIManager.Create without an asset manager");
            return false;
        }
        var cameraObject = assets.InstantiateSync(UICameraLocation);
        var rootObject = assets.InstantiateSync(UIRootLocation);
        var camera = cameraObject?.GetComponent<Camera>();
        var manager = rootObject?.GetComponent<UIManager>();
        if (camera is null || manager is null)
        {
            Log.Error("UIManager.Create: " + UICameraLocation + " needs a Camera and " + UIRootLocation + " a UIManager");
            if (cameraObject is not null) Destroy(cameraObject);
            if (rootObject is not null) Destroy(rootObject);
            return false;
        }
        cameraObject!.KeepAcrossScenes();
        rootObject!.KeepAcrossScenes();
        manager.Init(camera);
        return true;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The layer object of a layer; null for a value outside the four.</summary>
    public SceneObject? GetLayerObject(EUILayer uiLayer) => uiLayer switch
    {
        EUILayer.Status => StatusLayer,
        EUILayer.Base => BaseLayer,
        EUILayer.Dialog => DialogLayer,
        EUILayer.Popup => PopupLayer,
        _ => null,
    };

    void MakeCachedRoot(Transform parent)
    {
        var root = new SceneObject(CachedRootName);
        root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        root.Transform.LocalScale = System.Numerics.Vector3.One;
        root.SetActive(false);
        cachedRoot = root;
    }
}
