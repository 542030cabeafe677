using Engine;
using Nodes;

/// <summary>
/// The game on one engine host: its managers' instances (application managers, and the battle managers while
/// they are attached), the logic tree's registry and update tables, and the "[Game]" of that host. The current
/// game is the one of the host this thread runs a frame of (or holds); with no host, the detached game of this
/// flow of execution answers, for code that runs without an engine: it is made on first use and flows on to the
/// threads and tasks started from there, so two tests without a host never share one.
/// </summary>
public sealed partial class GameContext
{
    static readonly AsyncLocal<GameContext?> s_detached = new();
    static int s_slotKinds;

    readonly object _lock = new();
    object?[] _slots = new object?[64];

    GameContext(EngineHost? host) => Host = host;

    /// <summary>The game of the current host, or the detached game when no host is current.</summary>
    public static GameContext Current
    {
        get
        {
            var host = EngineHost.Current;
            if (host is null) return s_detached.Value ?? NewDetached();
            return host.AppState as GameContext ?? Attach(host);
        }
    }

    static GameContext NewDetached()
    {
        var made = new GameContext(null);
        s_detached.Value = made;
        return made;
    }

    /// <summary>The host this game lives on; null for the detached game.</summary>
    public EngineHost? Host { get; }

    /// <summary>The game of host, made on first use.</summary>
    public static GameContext For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.AppState as GameContext ?? Attach(host);
    }

    static GameContext Attach(EngineHost host)
    {
        lock (host)
        {
            if (host.AppState is GameContext made) return made;
            var context = new GameContext(host);
            context.AdoptDetachedState(s_detached.Value);
            host.AppState = context;
            return context;
        }
    }

    /// <summary>The instance of T this game holds, or null.</summary>
    public T? Get<T>() where T : class
    {
        var slots = Volatile.Read(ref _slots);
        int index = Slot<T>.Index;
        return index < slots.Length ? slots[index] as T : null;
    }

    /// <summary>Holds value as this game's T (null forgets it); only T's owner calls this.</summary>
    internal void Set<T>(T? value) where T : class
    {
        int index = Slot<T>.Index;
        lock (_lock)
        {
            var slots = _slots;
            if (index >= slots.Length)
            {
                if (value is null) return;
                Array.Resize(ref slots, Math.Max(index + 1, slots.Length * 2));
                Volatile.Write(ref _slots, slots);
            }
            slots[index] = value;
        }
    }

    /// <summary>The instance of T, made by create under this game's lock when there is none.</summary>
    internal T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (Get<T>() is { } held) return held;
        lock (_lock)
        {
            if (Get<T>() is { } raced) return raced;
            var made = create();
            Set(made);
            return made;
        }
    }

    /// <summary>This game's T, made on first use: the home of a small state that is the game's rather than one manager's.</summary>
    internal T Local<T>() where T : class, new() => Get<T>() ?? GetOrAdd(static () => new T());

    /// <summary>The lock under which this game's instances are made.</summary>
    internal object SyncRoot => _lock;

    /// <summary>One index per kind of instance, the same in every game.</summary>
    static class Slot<T>
    {
        internal static readonly int Index = Interlocked.Increment(ref s_slotKinds) - 1;
    }
}

/// <summary>The logic loop's state of this game.</summary>
public sealed partial class GameContext
{
    GameLoopState _loop = new();

    internal GameLoopState Loop => _loop;

    /// <summary>Starts the loop state afresh: no "[Game]", no nodes, clocks at zero; for tests only.</summary>
    internal void ResetLoopForTests() => _loop = new GameLoopState();
}
