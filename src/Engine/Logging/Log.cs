using System.Diagnostics;
using System.Text;

namespace Engine;

/// <summary>
/// The one place for messages. Errors, assertions and exceptions carry a stack trace with file and line; other
/// messages carry one only while a sink asks for it (<see cref="RequestAllTraces"/>), since taking a trace costs far
/// more than the message. Subscribers are called synchronously on the thread that logged, and may be added or
/// removed from any thread.
/// </summary>
public static class Log
{
    const int MaxNesting = 4;

    static readonly object SubscriberGate = new();
    static volatile Action<LogEntry>[] s_subscribers = [];

    static int s_traceRequests;

    [ThreadStatic]
    static int t_nesting;

    /// <summary>While the returned handle lives, info messages and warnings carry a stack trace too.</summary>
    public static IDisposable RequestAllTraces()
    {
        Interlocked.Increment(ref s_traceRequests);
        return new TraceRequest();
    }

    sealed class TraceRequest : IDisposable
    {
        int _released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _released, 1) == 0) Interlocked.Decrement(ref s_traceRequests);
        }
    }

    /// <summary>Raised for every message, on the logging thread.</summary>
    public static event Action<LogEntry> MessageReceived
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (SubscriberGate)
            {
                var current = s_subscribers;
                var next = new Action<LogEntry>[current.Length + 1];
                current.CopyTo(next, 0);
                next[^1] = value;
                s_subscribers = next;
            }
        }
        remove
        {
            if (value is null) return;
            lock (SubscriberGate)
            {
                var current = s_subscribers;
                int index = Array.IndexOf(current, value);
                if (index < 0) return;
                var next = new Action<LogEntry>[current.Length - 1];
                Array.Copy(current, 0, next, 0, index);
                Array.Copy(current, index + 1, next, index, current.Length - index - 1);
                s_subscribers = next;
            }
        }
    }

    public static void Info(string? message) => Write(LogType.Log, null, message);
    public static void Info(string? tag, string? message) => Write(LogType.Log, tag, message);
    public static void Warning(string? message) => Write(LogType.Warning, null, message);
    public static void Warning(string? tag, string? message) => Write(LogType.Warning, tag, message);
    public static void Error(string? message) => Write(LogType.Error, null, message);
    public static void Error(string? tag, string? message) => Write(LogType.Error, tag, message);
    public static void Assert(string? message) => Write(LogType.Assert, null, message);

    /// <summary>Logs message as an assertion when condition is false.</summary>
    public static void Assert(bool condition, string? message)
    {
        if (!condition) Write(LogType.Assert, null, message);
    }

    /// <summary>Logs an exception: its type and message, with the exception's own stack trace.</summary>
    public static void Exception(System.Exception exception) => Exception(null, exception);

    public static void Exception(string? tag, System.Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var subscribers = s_subscribers;
        if (subscribers.Length == 0) return;
        string message = exception.GetType().FullName + ": " + exception.Message;
        string trace = exception.StackTrace ?? string.Empty;
        if (exception.InnerException is { } inner) trace += "\n ---> " + inner;
        Deliver(subscribers, new LogEntry(LogType.Exception, WithTag(tag, message), trace));
    }

    /// <summary>Logs message with the given type; a non-empty tag is written as tag + ": " + message.</summary>
    public static void Write(LogType type, string? tag, string? message)
    {
        var subscribers = s_subscribers;
        if (subscribers.Length == 0) return;
        // File and line information costs a symbol lookup per frame: only errors and assertions carry it.
        bool withFiles = type is LogType.Error or LogType.Assert;
        string trace = withFiles || Volatile.Read(ref s_traceRequests) > 0 ? CaptureStackTrace(withFiles) : string.Empty;
        Deliver(subscribers, new LogEntry(type, WithTag(tag, message ?? "Null"), trace));
    }

    static string WithTag(string? tag, string message) => string.IsNullOrEmpty(tag) ? message : tag + ": " + message;

    static void Deliver(Action<LogEntry>[] subscribers, in LogEntry entry)
    {
        // A subscriber that logs may nest a little; deeper loops are cut off.
        if (t_nesting >= MaxNesting) return;
        t_nesting++;
        try
        {
            foreach (var subscriber in subscribers)
            {
                try
                {
                    subscriber(entry);
                }
                catch (System.Exception)
                {
                    // A failing subscriber must not stop logging or the caller.
                }
            }
        }
        finally
        {
            t_nesting--;
        }
    }

    static string CaptureStackTrace(bool withFiles)
    {
        var frames = new StackTrace(0, withFiles).GetFrames();
        var text = new StringBuilder(256);
        bool insideLog = true;
        foreach (var frame in frames)
        {
            var method = frame.GetMethod();
            if (method is null) continue;
            if (insideLog && method.DeclaringType == typeof(Log)) continue;
            insideLog = false;
            text.Append("   at ").Append(method.DeclaringType?.FullName ?? "?").Append('.').Append(method.Name).Append("()");
            string? file = frame.GetFileName();
            if (!string.IsNullOrEmpty(file))
            {
                text.Append(" in ").Append(file).Append(':').Append(frame.GetFileLineNumber());
            }
            text.Append('\n');
        }
        return text.ToString();
    }
}
