namespace Engine;

/// <summary>A log sink that keeps every message while it lives; for tests.</summary>
public sealed class LogCapture : IDisposable
{
    readonly object _gate = new();
    readonly List<LogEntry> _entries = new();
    readonly IDisposable? _traces;
    bool _disposed;

    /// <param name="allTraces">Ask for a stack trace on info messages and warnings too.</param>
    public LogCapture(bool allTraces = false)
    {
        if (allTraces) _traces = Log.RequestAllTraces();
        Log.MessageReceived += OnMessage;
    }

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
        lock (_gate) _entries.Add(entry);
    }
}
