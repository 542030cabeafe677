using Engine;
using Orvel.AM;

/// <summary>
/// The battle's owner of the machine-config loader: kept across scene loads from battle entry until the battle
/// scene ends, when the loaded machine configs are forgotten and their assets released.
/// </summary>
public sealed class BattleDataLoader : Component
{
    public const string ObjectName = "BattleDataLoader";

    public static BattleDataLoader? Instance { get => GameContext.Current.Get<BattleDataLoader>(); private set => GameContext.Current.Set(value); }

    public IActionMachineLoader? ActionMachineLoader { get; private set; }

    /// <summary>Makes the kept loader object; false while one lives.</summary>
    public static bool Create()
    {
        if (Alive(Instance))
            return false;
        var sceneObject = new SceneObject(ObjectName);
        sceneObject.KeepAcrossScenes();
        sceneObject.AddComponent<BattleDataLoader>();
        return true;
    }

    protected override void Awake()
    {
        Instance = this;
        SetActionMachineLoader(new OmbrelActionMachineLoader());
    }

    /// <summary>Stores the loader and, when there is one, installs it as the registry's source of machine configs.</summary>
    public void SetActionMachineLoader(IActionMachineLoader? loader)
    {
        ActionMachineLoader = loader;
        if (loader is not null)
            ActionMachineHelper.Init(loader.LoadActionMachineConfig);
    }

    /// <summary>Empties the registry's machine-config cache (state configs stay), then releases the loader's assets.</summary>
    public void ClearHandles()
    {
        ActionMachineHelper.ClearLoadedConfig();
        ActionMachineComponent.ClearLoggedFaults();
        ActionMachineLoader?.ClearHandles();
    }

    protected override void OnDestroy()
    {
        ClearHandles();
        if (!ReferenceEquals(Instance, this))
            return;
        Instance = null;
        // A machine made after the battle would load through a loader nothing releases any more.
        ActionMachineHelper.Init(null);
    }
}
