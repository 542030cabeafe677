namespace Engine;

/// <summary>
/// An object in a scene: a name, tag and layer, an active flag, a transform and components.
/// A new object is a root of the active scene, active, with only its transform.
/// </summary>
public sealed class SceneObject : Object
{
    public const string Untagged = "Untagged";

    string? _name;
    INameSource? _nameSource;
    string _tag = Untagged;
    int _layer;
    internal bool _activeSelf;
    internal bool _activeInHierarchy;
    internal bool _hasDeadComponents;
    internal readonly List<Component> _components = new(4);

    /// <summary>The scene holding this object, set on roots only.</summary>
    internal Scene? _scene;

    internal readonly EngineHost Host;

    public SceneObject(string name = "New Object") : this(name, null, true, null)
    {
    }

    /// <summary>
    /// Makes an object under parent (or a root of scene, or of the active scene). Built with activeSelf false
    /// nothing wakes until it is activated, so a whole tree can be built first and woken after.
    /// </summary>
    internal SceneObject(string name, Transform? parent, bool activeSelf, Scene? scene)
    {
        Host = EngineHost.Require();
        _name = name ?? string.Empty;
        _activeSelf = activeSelf;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (parent is { IsAlive: true })
        {
            Transform._parent = parent;
            parent._children.Add(Transform);
            _activeInHierarchy = activeSelf && parent.SceneObject._activeInHierarchy;
        }
        else
        {
            _scene = scene ?? Host.SceneRegistry.Active;
            _scene._roots.Add(this);
            _activeInHierarchy = activeSelf;
        }
    }

    /// <summary>Makes an inactive object whose tree is built before anything wakes; <see cref="SetActive"/> wakes it.</summary>
    internal static SceneObject CreateDormant(string name, Transform? parent, Scene? scene = null) => new(name, parent, false, scene);

    public override string Name
    {
        get => _name ??= _nameSource?.BuildName() ?? string.Empty;
        set
        {
            _name = value ?? string.Empty;
            _nameSource = null;
        }
    }

    /// <summary>Names the object by source, built on the first read of <see cref="Name"/>: objects renamed on every reuse build no text nobody reads.</summary>
    public void SetNameSource(INameSource source)
    {
        _name = null;
        _nameSource = source;
    }

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>Physics and drawing layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value >= LayerMask.LayerCount)
            {
                Log.Error("A layer must be between 0 and 31, not " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }
            if (_layer == value) return;
            int old = _layer;
            _layer = value;
            Host.RaiseLayerChanged(this, old);
        }
    }

    public Transform Transform { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>The scene of this object's root.</summary>
    public Scene Scene
    {
        get
        {
            var root = Transform.Root.SceneObject;
            return root._scene ?? Host.SceneRegistry.Active;
        }
    }

    /// <summary>Activates or deactivates the object; components below wake on first activation and are disabled on deactivation.</summary>
    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value) return;
        _activeSelf = value;
        RefreshActivity();
    }

    /// <summary>Moves this root object into the scene that survives scene loads.</summary>
    public void KeepAcrossScenes()
    {
        if (_destroyed) return;
        if (Transform._parent is not null)
        {
            Log.Warning("KeepAcrossScenes only works for root objects: " + Name);
            return;
        }
        var kept = Host.SceneRegistry.Kept;
        if (_scene == kept) return;
        _scene?._roots.Remove(this);
        _scene = kept;
        kept._roots.Add(this);
    }

    /// <summary>Recomputes ActiveInHierarchy after a change of the active flag or the parent, running the hooks.</summary>
    internal void RefreshActivity()
    {
        var parent = Transform._parent;
        bool now = _activeSelf && (parent is null || parent.SceneObject._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        var changed = ListPool<SceneObject>.Rent();
        CollectActivityChange(this, now, changed);
        if (now) Lifecycle.Activated(changed);
        else Lifecycle.Deactivated(changed);
        ListPool<SceneObject>.Return(changed);
    }

    static void CollectActivityChange(SceneObject node, bool now, List<SceneObject> into)
    {
        node._activeInHierarchy = now;
        into.Add(node);
        var children = node.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child._destroyed || !child._activeSelf || child._activeInHierarchy == now) continue;
            CollectActivityChange(child, now, into);
        }
    }

    // ---- components ----

    /// <summary>Adds a component; on an active object its Awake and OnEnable run inside this call.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (typeof(Transform).IsAssignableFrom(typeof(T))) return (T)AddTransform(typeof(T));
        return (T)AttachComponent(new T());
    }

    /// <summary>Adds a component of a type known at run time (a non-abstract component type with a public parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new ArgumentException("Not a component type that can be added: " + type.FullName, nameof(type));
        }
        if (typeof(Transform).IsAssignableFrom(type)) return AddTransform(type);
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>Attaches a component made by a factory, waking it when the object is active.</summary>
    internal Component AttachComponent(Component component)
    {
        component.Attach(this);
        if (_destroyed)
        {
            Log.Error("Cannot add a component to the destroyed object " + Name);
            component._destroyed = true;
            return component;
        }
        _components.Add(component);
        if (_activeInHierarchy) Lifecycle.Wake(component);
        return component;
    }

    Component AddTransform(Type type)
    {
        if (type.IsInstanceOfType(Transform)) return Transform;
        if (!Transform.GetType().IsAssignableFrom(type))
        {
            throw new InvalidOperationException("An object has one transform; " + type.Name + " cannot replace " + Transform.GetType().Name);
        }
        var replacement = (Transform)Activator.CreateInstance(type, nonPublic: true)!;
        replacement.Attach(this);
        replacement.TakeOver(Transform);
        Transform._destroyed = true;
        Transform = replacement;
        _components[0] = replacement;
        return replacement;
    }

    public T? GetComponent<T>() where T : class
    {
        var components = _components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c._destroyed && c is T found) return found;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var components = _components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c._destroyed && type.IsInstanceOfType(c)) return c;
        }
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        AppendComponents(list);
        return list.ToArray();
    }

    /// <summary>Fills results (cleared first) with this object's components of type T, in order.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        AppendComponents(results);
    }

    void AppendComponents<T>(List<T> results) where T : class
    {
        var components = _components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c._destroyed && c is T found) results.Add(found);
        }
    }

    /// <summary>The first component of type T on this object or below, depth first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (_destroyed || (!includeInactive && !_activeInHierarchy)) return null;
        var found = GetComponent<T>();
        if (found is not null) return found;
        var children = Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        AppendInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills results (cleared first) with components of type T on this object and below, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        AppendInChildren(results, includeInactive);
    }

    void AppendInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (_destroyed || (!includeInactive && !_activeInHierarchy)) return;
        AppendComponents(results);
        var children = Transform._children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.AppendInChildren(results, includeInactive);
    }

    /// <summary>The first component of type T on this object or a parent, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t._parent)
        {
            var node = t.SceneObject;
            if (node._destroyed || (!includeInactive && !node._activeInHierarchy)) continue;
            var found = node.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // ---- global lookups ----

    /// <summary>
    /// The first active object with this name, searching the loaded scenes' roots in order and then the kept objects.
    /// A name with '/' is a path; a leading '/' anchors it at a root.
    /// </summary>
    public static SceneObject? Find(string? name)
    {
        if (string.IsNullOrEmpty(name) || EngineHost.Current is not { } host) return null;
        bool anchored = name[0] == '/';
        string path = anchored ? name[1..] : name;
        int slash = path.IndexOf('/');
        string head = slash < 0 ? path : path[..slash];
        string rest = slash < 0 ? string.Empty : path[(slash + 1)..];
        var scenes = host.SceneRegistry;
        for (int s = 0; s < scenes.SearchOrderCount; s++)
        {
            var roots = scenes.SearchOrderAt(s)._roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = FindFrom(roots[i].Transform, head, rest, anchored);
                if (found is not null) return found;
            }
        }
        return null;
    }

    static SceneObject? FindFrom(Transform node, string head, string rest, bool rootOnly)
    {
        var so = node.SceneObject;
        if (so._destroyed) return null;
        if (so.Name == head)
        {
            var target = rest.Length == 0 ? node : node.Find(rest);
            if (target is not null && target.SceneObject._activeInHierarchy) return target.SceneObject;
        }
        if (rootOnly) return null;
        var children = node._children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindFrom(children[i], head, rest, false);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first active object with this tag, or null.</summary>
    public static SceneObject? FindWithTag(string? tag) => FindTagged(tag, null);

    /// <summary>Every active object with this tag, in hierarchy order.</summary>
    public static SceneObject[] FindAllWithTag(string? tag)
    {
        var results = new List<SceneObject>();
        FindAllWithTag(tag, results);
        return results.ToArray();
    }

    /// <summary>Fills results (cleared first) with every active object with this tag, in hierarchy order; allocates nothing once results is large enough.</summary>
    public static void FindAllWithTag(string? tag, List<SceneObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        FindTagged(tag, results);
    }

    /// <summary>Walks the active objects of every scene in order: the first tagged one when all is null, else every one into all.</summary>
    static SceneObject? FindTagged(string? tag, List<SceneObject>? all)
    {
        if (EngineHost.Current is not { } host) return null;
        var scenes = host.SceneRegistry;
        for (int s = 0; s < scenes.SearchOrderCount; s++)
        {
            var roots = scenes.SearchOrderAt(s)._roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = FindTagged(roots[i], tag, all);
                if (found is not null) return found;
            }
        }
        return null;
    }

    static SceneObject? FindTagged(SceneObject node, string? tag, List<SceneObject>? all)
    {
        if (node._destroyed || !node._activeInHierarchy) return null;
        if (node._tag == tag)
        {
            if (all is null) return node;
            all.Add(node);
        }
        var children = node.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindTagged(children[i].SceneObject, tag, all);
            if (found is not null) return found;
        }
        return null;
    }

    // ---- destruction ----

    internal void DestroyNow()
    {
        if (_destroyed) return;
        var nodes = ListPool<SceneObject>.Rent();
        CollectPostOrder(this, nodes);
        foreach (var node in nodes)
        {
            node._destroyed = true;
            node._activeInHierarchy = false;
            foreach (var c in node._components) c._destroyed = true;
        }
        foreach (var node in nodes) Lifecycle.RunDestroyHooks(node);
        Host.QueueDestroyedObject(this);
        ListPool<SceneObject>.Return(nodes);
    }

    static void CollectPostOrder(SceneObject node, List<SceneObject> into)
    {
        var children = node.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child._destroyed) CollectPostOrder(child, into);
        }
        into.Add(node);
    }

    /// <summary>End of frame: drops destroyed components from the list.</summary>
    internal void RemoveDeadComponents()
    {
        _hasDeadComponents = false;
        _components.RemoveAll(static c => c._destroyed && c is not Engine.Transform);
    }
}
