/// <summary>The engine services the script host uses: game time and the log.</summary>
internal static class ScriptHostServices
{
    public static float GameTime() => 0f;

    public static void Info(string message) => Console.WriteLine(message);

    public static void Warning(string message) => Console.Error.WriteLine(message);
}
