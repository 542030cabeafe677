/// <summary>The config code's one way into the log.</summary>
internal static class CfgLog
{
    public static void Error(string message) => Engine.Log.Error(message);

    public static void Info(string message) => Engine.Log.Info(message);
}
