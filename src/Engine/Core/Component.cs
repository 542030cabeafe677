using System.Collections;

namespace Engine;

/// <summary>
/// A behaviour attached to a scene object. Override the hooks you need; the host calls
/// Awake, OnEnable, Start (before the first Update and the first FixedUpdate), Update, LateUpdate,
/// FixedUpdate, OnDisable and OnDestroy, and broadcasts OnApplicationPause and OnApplicationQuit.
/// </summary>
public abstract class Component : Object
{
    SceneObject? _sceneObject;
    internal bool _enabled = true;
    internal ComponentState _state;
    internal ComponentHooks Hooks;
    internal DispatchSlots Slots;
    internal List<Routine>? OwnedRoutines;

    protected Component()
    {
        Slots[0] = Slots[1] = Slots[2] = Slots[3] = -1;
    }

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("This component is not attached to a scene object; add it with AddComponent.");

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    /// <summary>Whether the component takes part in the frame while its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_sceneObject is null || _destroyed) return;
            if (value)
            {
                if (IsAwake && _sceneObject._activeInHierarchy) Lifecycle.Enable(this);
            }
            else
            {
                Lifecycle.Disable(this);
            }
        }
    }

    /// <summary>True between OnEnable and OnDisable.</summary>
    public bool IsActiveAndEnabled => _state is ComponentState.Pending or ComponentState.Running;

    /// <summary>Where the component is in its life.</summary>
    public ComponentState State => _state;

    /// <summary>True once Awake ran (and until OnDestroy).</summary>
    internal bool IsAwake => _state is not (ComponentState.Created or ComponentState.Destroyed);

    internal bool IsRunning => _state is ComponentState.Pending or ComponentState.Running;

    public override string ToString() => _sceneObject is null ? GetType().Name : _sceneObject.Name + " (" + GetType().Name + ")";

    internal void Attach(SceneObject sceneObject)
    {
        _sceneObject = sceneObject;
        Hooks = this is Transform ? ComponentHooks.None : ComponentHookCache.For(GetType());
    }

    // ---- hooks ----

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void RunOnApplicationQuit() => OnApplicationQuit();

    /// <summary>After OnDestroy (awake or not): the component lets go of the listeners its events hold.</summary>
    internal virtual void ReleaseEvents() { }

    // ---- lookups ----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => SceneObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren(results, includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();
    public T GetOrAddComponent<T>() where T : Component, new() => SceneObject.GetOrAddComponent<T>();

    // ---- routines ----

    /// <summary>Starts a routine owned by this component; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator? routine) => RoutineRunner.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops the routine of this component that was started with this enumerator.</summary>
    public void StopRoutine(IEnumerator? routine)
    {
        if (routine is null || OwnedRoutines is null) return;
        for (int i = 0; i < OwnedRoutines.Count; i++)
        {
            if (ReferenceEquals(OwnedRoutines[i].Root, routine))
            {
                OwnedRoutines[i].Stop();
                return;
            }
        }
    }

    public void StopAllRoutines()
    {
        if (OwnedRoutines is null) return;
        while (OwnedRoutines.Count > 0) OwnedRoutines[^1].Stop();
    }

    internal void DestroyNow()
    {
        if (_destroyed) return;
        if (this is Transform)
        {
            Log.Error("A Transform cannot be destroyed on its own; destroy its scene object instead.");
            return;
        }
        _destroyed = true;
        if (_sceneObject is null) return;
        Lifecycle.RunDestroyHooks(this);
        _sceneObject.Host.QueueDeadComponents(_sceneObject);
    }
}
