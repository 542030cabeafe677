/// <summary>
/// A manager that is a plain object, created on first use of <see cref="Instance"/> under a lock of its own
/// type and then given <see cref="InitSingleton"/>. Other threads see it only once its set-up has finished;
/// the creating thread may read it during <see cref="InitSingleton"/>. A set-up that throws leaves no
/// instance, so the next use tries again.
/// </summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    static readonly object mLock = new();
    static volatile T? mInstance;

    /// <summary>The instance under set-up; only the thread holding the lock reaches it.</summary>
    static T? mCreating;

    protected Singleton()
    {
    }

    public static T Instance
    {
        get
        {
            var instance = mInstance;
            if (instance is not null) return instance;
            lock (mLock)
            {
                if (mInstance is { } published) return published;
                if (mCreating is { } underSetUp) return underSetUp;
                var created = new T();
                mCreating = created;
                try
                {
                    created.InitSingleton();
                }
                finally
                {
                    mCreating = null;
                }
                mInstance = created;
                return created;
            }
        }
    }

    /// <summary>The manager's own set-up, run once right after creation.</summary>
    protected abstract void InitSingleton();

    /// <summary>Does nothing; callers that only want the instance to exist call it.</summary>
    public virtual void Create()
    {
    }

    /// <summary>Forgets the instance; for tests only.</summary>
    internal static void ResetForTests()
    {
        lock (mLock) mInstance = null;
    }
}
