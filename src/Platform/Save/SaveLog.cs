namespace Platform.Save;

/// <summary>Where the save file reports what it recovered from.</summary>
internal static class SaveLog
{
    internal static Action<string> Sink = _ => { };

    public static void Error(string message) => Sink(message);
}
