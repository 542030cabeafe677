using Engine;

/// <summary>
/// A manager that is a component on a persistent scene object "[MS]" + its type name, created on first use.
/// A newer component replaces the older one; once destroyed, <see cref="Instance"/> answers null and does not
/// create another. Each game (<see cref="GameContext"/>) holds its own instance.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>, new()
{
    /// <summary>One game's live component of T and whether it has been destroyed.</summary>
    sealed class Holder
    {
        public T? Instance;
        public bool IsDestroy;
    }

    static Holder Current => GameContext.Current.Get<Holder>() ?? GameContext.Current.GetOrAdd(static () => new Holder());

    /// <summary>Whether the instance survives scene changes; always true.</summary>
    public static bool IsDontDestroy { get; protected set; } = true;

    /// <summary>Set when the instance is destroyed, cleared when an instance wakes.</summary>
    public static bool IsDestroy => Current.IsDestroy;

    /// <summary>The live instance; created when none is live, null once the singleton has been destroyed.</summary>
    public static T? Instance
    {
        get
        {
            var holder = Current;
            if (Alive(holder.Instance)) return holder.Instance;
            if (IsDontDestroy && holder.IsDestroy) return null;
            lock (holder) Instantiate();
            return Alive(holder.Instance) ? holder.Instance : null;
        }
    }

    /// <summary>Creates the instance's scene object when none is live.</summary>
    protected static void Instantiate()
    {
        var holder = Current;
        if (Alive(holder.Instance)) return;
        var sceneObject = new SceneObject("[MS]" + typeof(T).Name);
        holder.Instance = sceneObject.AddComponent<T>();
    }

    protected sealed override void Awake()
    {
        var holder = Current;
        if (Alive(holder.Instance) && !ReferenceEquals(holder.Instance, this))
        {
            Destroy(holder.Instance);
            holder.Instance = null;
        }
        var instance = (T)this;
        holder.Instance = instance;
        OnAwake();
        holder.IsDestroy = false;
        if (IsDontDestroy) SceneObject.KeepAcrossScenes();
        instance.InitSingleton();
    }

    /// <summary>Overrides call the base operation.</summary>
    protected override void OnDestroy()
    {
        var holder = Current;
        if (ReferenceEquals(holder.Instance, this)) holder.IsDestroy = true;
    }

    /// <summary>The manager's own set-up, run when its component wakes.</summary>
    protected abstract void InitSingleton();

    /// <summary>Does nothing; callers that only want the instance to exist call it.</summary>
    public virtual void Create()
    {
    }

    /// <summary>Runs when the component wakes, before <see cref="InitSingleton"/>.</summary>
    protected virtual void OnAwake()
    {
    }

    /// <summary>Forgets the current game's instance and destroyed flag; for tests only.</summary>
    internal static void ResetForTests()
    {
        var holder = Current;
        holder.Instance = null;
        holder.IsDestroy = false;
    }
}
