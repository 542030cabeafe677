using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Velmora;

/// <summary>
/// With VELMORA_STARTUP_TRACE set, prints each message of the start-up to standard error with the milliseconds since
/// the process started (and, once a host runs, its frame count), until the first scene change is done: the start-up
/// benchmark splits its time and frames by these lines.
/// </summary>
static class StartUpTrace
{
    public const string Variable = "VELMORA_STARTUP_TRACE";
    const string DoneMessage = "Load Scene done";

    static DateTime s_processStart;

    public static void BeginIfAsked()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return;
        s_processStart = Process.GetCurrentProcess().StartTime;
        Mark("main");
        Log.MessageReceived += OnMessage;
    }

    public static void Mark(string step)
    {
        if (s_processStart == default) return;
        double ms = (DateTime.Now - s_processStart).TotalMilliseconds;
        // Marks made inside a host also carry its frame count.
        string frame = EngineHost.Current is null ? string.Empty : " [frame " + Time.FrameCount.ToString(CultureInfo.InvariantCulture) + "]";
        Console.Error.WriteLine("startup " + ms.ToString("F1", CultureInfo.InvariantCulture) + " " + step + frame);
    }

    static void OnMessage(LogEntry entry)
    {
        if (entry.Type != LogType.Log) return;
        Mark(entry.Message);
        if (entry.Message.StartsWith(DoneMessage, StringComparison.Ordinal)) Log.MessageReceived -= OnMessage;
    }
}
