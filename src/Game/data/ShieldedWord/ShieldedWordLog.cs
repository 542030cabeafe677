/// <summary>The word filter's way into the log.</summary>
internal static class ShieldedWordLog
{
    internal static Action<string> Sink = message => Console.Error.WriteLine(message);

    public static void Error(string message) => Sink(message);
}
