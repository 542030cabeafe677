namespace Engine;

/// <summary>
/// A log sink that keeps messages while it lives; for tests. An exact capture hears what is logged under its own
/// host: on the thread that made it, and under any host built on that thread (its frames, and worker threads inside
/// that host's <see cref="EngineHost.Enter"/>), so captures of tests running side by side never hear each other.
/// Otherwise it hears every thread of the process. <see cref="ExactByDefault"/> picks for captures that do not say.
/// </summary>
public sealed class LogCapture : IDisposable
{
    readonly object _gate = new();
    readonly List<LogEntry> _entries = new();
    readonly IDisposable? _traces;
    readonly int _owner;
    bool _disposed;

    /// <summary>
    /// Whether a capture that does not say is exact; a test assembly that runs its tests side by side sets it once,
    /// as it loads. Off, a capture hears every thread (window tests hear their window thread).
    /// </summary>
    public static bool ExactByDefault { get; set; }

    /// <param name="allTraces">Ask for a stack trace on info messages and warnings too.</param>
    /// <param name="everyThread">Hear every thread (true) or only this capture's host (false); unset, <see cref="ExactByDefault"/> decides.</param>
    public LogCapture(bool allTraces = false, bool? everyThread = null)
    {
        _owner = everyThread ?? !ExactByDefault ? EveryThread : OwnerOfCallingThread();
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
