/// <summary>
/// A manager that is a plain object, created on first use of <see cref="Instance"/> under a lock of its own
/// type and then given <see cref="InitSingleton"/>. Other threads see it only once its set-up has finished;
/// the creating thread may read it during <see cref="InitSingleton"/>. A set-up that throws leaves no
/// instance, so the next use tries again. Each game (<see cref="GameContext"/>) holds its own instance.
/// </summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    /// <summary>One game's instance of T, its set-up in progress, and the lock they are made under.</summary>
    sealed class Holder
    {
        public volatile T? Published;

        /// <summary>The instance under set-up; only the thread holding the lock reaches it.</summary>
        public T? Creating;
    }

    protected Singleton()
    {
    }

    public static T Instance
    {
        get
        {
            var holder = HolderOf(GameContext.Current);
            var instance = holder.Published;
            if (instance is not null) return instance;
            lock (holder)
            {
                if (holder.Published is { } published) return published;
                if (holder.Creating is { } underSetUp) return underSetUp;
                var created = new T();
                holder.Creating = created;
                try
                {
                    created.InitSingleton();
                }
                finally
                {
                    holder.Creating = null;
                }
                holder.Published = created;
                return created;
            }
        }
    }

    static Holder HolderOf(GameContext context) => context.Get<Holder>() ?? context.GetOrAdd(static () => new Holder());

    /// <summary>The manager's own set-up, run once right after creation.</summary>
    protected abstract void InitSingleton();

    /// <summary>Does nothing; callers that only want the instance to exist call it.</summary>
    public virtual void Create()
    {
    }

    /// <summary>Forgets the current game's instance; for tests only.</summary>
    internal static void ResetForTests()
    {
        var holder = HolderOf(GameContext.Current);
        lock (holder) holder.Published = null;
    }
}
