using LogType = Engine.LogType;

namespace Orvel;

/// <summary>A static logger writing to the engine's log under one tag; it can be switched off as a whole.</summary>
public static class SuperLog
{
    public static string tag { get; set; } = "Orvel";

    public static bool enable { get; set; } = true;

    /// <summary>Writes "tag: msg" with the given type, when enabled.</summary>
    public static void Log(LogType type, string msg)
    {
        if (enable)
            global::Engine.Log.Write(type, tag, msg);
    }

    public static void Log(string msg) => Log(LogType.Log, msg);

    public static void LogWarning(string msg) => Log(LogType.Warning, msg);

    public static void LogError(string msg) => Log(LogType.Error, msg);

    public static void Assert(bool condition, string message)
    {
        if (!condition)
            Log(LogType.Assert, message);
    }

    public static void Assert(bool condition)
    {
    }

    /// <summary>Writes the exception whether or not the logger is enabled.</summary>
    public static void LogException(Exception exception) => global::Engine.Log.Exception(exception);
}
