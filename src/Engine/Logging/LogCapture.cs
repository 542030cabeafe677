namespace Engine;

/// <summary>
/// A log sink that keeps messages while it lives; for tests. It hears what is logged under its own host: on the
/// thread that made it, and under any host built on that thread (its frames, and worker threads inside that
/// host's <see cref="EngineHost.Enter"/>). So captures of tests running side by side never hear each other.
/// A capture made with <c>everyThread</c> hears every thread of the process.
/// </summary>
public sealed class LogCapture : IDisposable
{
    readonly object _gate = new();
    readonly List<LogEntry> _entries = new();
    readonly IDisposable? _traces;
    readonly int _owner;
    bool _disposed;

    /// <param name="allTraces">Ask for a stack trace on info messages and warnings too.</param>
    /// <param name="everyThread">Hear messages of every thread, not only those logged under this capture's host.</param>
    public LogCapture(bool allTraces = false, bool everyThread = false)
    {
        _owner = everyThread ? EveryThread : OwnerOfCallingThread();
        if (allTraces) _traces = Log.RequestAllTraces();
        Log.MessageReceived += OnMessage;
    }

    const int EveryThread = 0;

    /// <summary>The thread a message logged here belongs to: the thread that built the current host, else this one.</summary>
    static int OwnerOfCallingThread() => EngineHost.Current?.MainThreadId ?? Environment.CurrentManagedThreadId;

    /// <summary>A copy of the messages received so far, in order.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate) return _entries.ToArray();
        }
    }

    /// <summary>The messages of one type, in order.</summary>
    public IReadOnlyList<string> Messages(LogType type)
    {
        lock (_gate) return _entries.Where(e => e.Type == type).Select(e => e.Message).ToArray();
    }

    public int Count(LogType type)
    {
        lock (_gate) return _entries.Count(e => e.Type == type);
    }

    /// <summary>True when a message of the type contains the text.</summary>
    public bool Contains(LogType type, string text)
    {
        lock (_gate) return _entries.Any(e => e.Type == type && e.Message.Contains(text, StringComparison.Ordinal));
    }

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Log.MessageReceived -= OnMessage;
        _traces?.Dispose();
    }

    void OnMessage(LogEntry entry)
    {
        if (_owner != EveryThread && _owner != OwnerOfCallingThread()) return;
        lock (_gate) _entries.Add(entry);
    }
}
