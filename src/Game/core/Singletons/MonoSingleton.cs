using Engine;

/// <summary>
/// A manager that is a component on a persistent scene object "[MS]" + its type name, created on first use.
/// A newer component replaces the older one; once destroyed, <see cref="Instance"/> answers null and does not
/// create another.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>, new()
{
    static readonly object mLock = new();
    static T? mInstance;

    /// <summary>Whether the instance survives scene changes; always true.</summary>
    public static bool IsDontDestroy { get; protected set; } = true;

    /// <summary>Set when the instance is destroyed, cleared when an instance wakes.</summary>
    public static bool IsDestroy { get; private set; }

    /// <summary>The live instance; created when none is live, null once the singleton has been destroyed.</summary>
    public static T? Instance
    {
        get
        {
            if (Alive(mInstance)) return mInstance;
            if (IsDontDestroy && IsDestroy) return null;
            lock (mLock) Instantiate();
            return Alive(mInstance) ? mInstance : null;
        }
    }

    /// <summary>Creates the instance's scene object when none is live.</summary>
    protected static void Instantiate()
    {
        if (Alive(mInstance)) return;
        var sceneObject = new SceneObject("[MS]" + typeof(T).Name);
        mInstance = sceneObject.AddComponent<T>();
    }

    protected sealed override void Awake()
    {
        if (Alive(mInstance) && !ReferenceEquals(mInstance, this))
        {
            Destroy(mInstance);
            mInstance = null;
        }
        var instance = (T)this;
        mInstance = instance;
        OnAwake();
        IsDestroy = false;
        if (IsDontDestroy) SceneObject.KeepAcrossScenes();
        instance.InitSingleton();
    }

    /// <summary>Overrides call the base operation.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(mInstance, this)) IsDestroy = true;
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

    /// <summary>Forgets the instance and the destroyed flag; for tests only.</summary>
    internal static void ResetForTests()
    {
        mInstance = null;
        IsDestroy = false;
    }
}
