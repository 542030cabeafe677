namespace Engine;

/// <summary>One logged message: its type, its text (with the tag prefix when it had one) and the stack trace where it was raised.</summary>
public readonly record struct LogEntry(LogType Type, string Message, string StackTrace);
