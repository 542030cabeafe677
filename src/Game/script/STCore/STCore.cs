using Engine;

/// <summary>
/// The core script API: what the Lua scripts reach of logging, assets, the local save, language and texts, the
/// word filter, pause and the scene flow, the network managers, device queries and a few data utilities. Split by
/// concern over several files; every member is a plain static function.
/// </summary>
public static partial class STCore
{
    public static void Log(string? message) => Engine.Log.Info(message);

    public static void LogWarning(string? message) => Engine.Log.Warning(message);

    public static void LogError(string? message) => Engine.Log.Error(message);
}
