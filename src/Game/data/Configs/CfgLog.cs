/// <summary>The config code's one way into the log.</summary>
internal static class CfgLog
{
    /// <summary>Receives every line (error flag, message) until the engine log is wired in.</summary>
    internal static Action<bool, string>? Sink;

    public static void Error(string message)
    {
        if (Sink is null)
            Console.Error.WriteLine(message);
        else
            Sink(true, message);
    }

    public static void Info(string message)
    {
        if (Sink is null)
            Console.WriteLine(message);
        else
            Sink(false, message);
    }
}
