/*
 * Tests the listener that copies log messages to numbered files and keeps the latest lines in
 * memory. A test opens a CoreHost, prepares preferences or files in its data folder if needed, and
 * then calls Wake, which picks the file number and opens the file. Messages sent through Log are
 * then checked in the file with ReadLog and in memory with GetLastLogs. The last tests cover
 * quitting, failing files, many threads and destruction.
 */
using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace Game.Tests.Core.StartUp;

/// <summary>
/// Classes in one xunit collection do not run in parallel with each other, which matters here
/// because the log stream and the preferences are static.
/// </summary>
[Collection("Engine")]
public sealed class LogFileTests
{
    /// <summary>
    /// Adding the component starts the listener, so anything it should find at start-up must be in
    /// place before this call.
    /// </summary>
    static Log2FileListener Wake() => new SceneObject("Log2FileListener").AddComponent<Log2FileListener>();

    static string ReadLog(string path)
    {
        // The listener may still have the file open for writing, so the reader has to allow that
        // in its share mode.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // With detection off and an encoding without a preamble, the byte order mark stays in the
        // text as its first character. Tests that match from the start trim it.
        using var reader = new StreamReader(stream, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: false);
        return reader.ReadToEnd();
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(6, 7)]
    [InlineData(7, 1)]
    public void TheFileNumberFollowsTheSavedIndexAndWrapsAfterSeven(int? saved, int expected)
    {
        // The next number is the saved one plus 1, and 7 goes back to 1. Nothing saved counts as 0
        // and gives 1.
        using var host = new CoreHost();
        if (saved is { } value) Prefs.SetInt("LogIndex", value);

        var listener = Wake();

        // The default of -1 would show up here if the listener had not saved its number.
        Assert.Equal(expected, Prefs.GetInt("LogIndex", -1));
        Assert.Equal(host.DataPath + "/Log/outLog_" + expected + ".txt", listener.LogFilePath);
        Assert.True(File.Exists(listener.LogFilePath));
    }

    // Preferences that lose the saved index: the warning reaches the new file and no earlier log is deleted.
    [Theory]
    [InlineData("{\"Int\":{\"LogIndex\":\"one\"}}", "Int.LogIndex", 2)]
    [InlineData("{\"Int\":{\"LogIndex\":1},\"Str", "Prefs.json", 2)]
    [InlineData("", "Prefs.json", 2)]
    public void Unreadable_preferences_are_reported_in_the_log_file_and_keep_the_earlier_log(string prefs, string named, int expected)
    {
        using var host = new CoreHost();
        Directory.CreateDirectory(host.DataPath + "/Log");
        File.WriteAllText(host.DataPath + "/Log/outLog_1.txt", "the previous launch");
        // Written before Wake, so the listener meets the damaged preferences while it chooses its
        // number. Treating them as nothing saved would give 1 and empty the earlier log, so 2 is
        // expected.
        File.WriteAllText(Path.Combine(host.DataPath, "Prefs.json"), prefs);

        var listener = Wake();

        Assert.Equal(host.DataPath + "/Log/outLog_" + expected + ".txt", listener.LogFilePath);
        Assert.Equal("the previous launch", File.ReadAllText(host.DataPath + "/Log/outLog_1.txt"));
        // Anchored at the start: the warning has to be the first line of the new file.
        Assert.Matches(@"^\[\d\d-\d\d \d\d:\d\d:\d\d\]Warning:  Prefs: .*" + Regex.Escape(named), ReadLog(listener.LogFilePath).TrimStart('\uFEFF'));
        Assert.Equal(expected, Prefs.GetInt("LogIndex"));
    }

    [Fact]
    public void SevenLaunchesCycleThroughEveryFileAndTheEighthReusesTheFirst()
    {
        using var host = new CoreHost();
        // Each call moves the saved index on as well as returning a name, so one call stands for
        // one launch.
        var names = Enumerable.Range(0, 8).Select(_ => Log2FileListener.GetLogName()).ToArray();

        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 1 }.Select(n => "/outLog_" + n + ".txt"), names);
    }

    [Fact]
    public void EachLineHasTheTimeTheTypeAndTheMessageWithTheStackOnlyForErrorsAndExceptions()
    {
        using var host = new CoreHost();
        var listener = Wake();

        Log.Info("plain info");
        Log.Warning("a warning");
        Log.Assert("an assert");
        Log.Error("an error");
        try
        {
            // Actually thrown, not just constructed, so that the exception has a stack trace to
            // log.
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException e)
        {
            Log.Exception(e);
        }
        Log.Info("Tag", "tagged");

        string text = ReadLog(listener.LogFilePath);
        var bytes = File.ReadAllBytes(listener.LogFilePath);
        // The file starts with the UTF-8 byte order mark.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes.Take(3));
        text = text.TrimStart('\uFEFF');

        const string Stamp = @"\[\d\d-\d\d \d\d:\d\d:\d\d\]";
        string nl = Regex.Escape(Environment.NewLine);
        Assert.Matches("^" + Stamp + "Log:  plain info" + nl, text);
        // The warning and the assert are followed directly by the next stamp, which proves they
        // have no stack. An error's stack follows after a plain \n, while whole entries end with
        // the platform's line break.
        Assert.Matches(Stamp + "Warning:  a warning" + nl + Stamp + "Assert:  an assert" + nl + Stamp + "Error:  an error\n   at ", text);
        Assert.Matches(Stamp + @"Exception:  System\.InvalidOperationException: boom\n   at .*LogFileTests", text);
        Assert.Matches(Stamp + "Log:  Tag: tagged" + nl + "$", text);
        // Colour tags belong to the lines kept in memory and must not reach the file.
        Assert.DoesNotContain("<color", text);
        // Compared only as far as the hour, because minutes and seconds may move on between
        // logging and this check.
        string stampNow = DateTime.Now.ToString("MM-dd HH:", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains("[" + stampNow, text);
    }

    [Fact]
    public void ALineIsInTheFileWhenTheLogCallReturns()
    {
        using var host = new CoreHost();
        var listener = Wake();

        Log.Warning("first");
        // Read while the listener is still open, so the line must have been flushed before the log
        // call returned.
        Assert.Contains("Warning:  first", ReadLog(listener.LogFilePath));
        Log.Warning("second");
        Assert.Contains("Warning:  second", ReadLog(listener.LogFilePath));
    }

    [Fact]
    public void TheFileOfTheCurrentNumberIsEmptiedAtStartUp()
    {
        using var host = new CoreHost();
        Directory.CreateDirectory(host.DataPath + "/Log");
        File.WriteAllText(host.DataPath + "/Log/outLog_3.txt", "an earlier launch\n");
        // A saved 2 makes this launch use file 3, the one filled above.
        Prefs.SetInt("LogIndex", 2);

        var listener = Wake();
        Log.Info("this launch");

        string text = ReadLog(listener.LogFilePath);
        Assert.DoesNotContain("an earlier launch", text);
        Assert.Contains("Log:  this launch", text);
    }

    [Fact]
    public void TheLast50LinesAreKeptOldestFirstWithErrorsInRed()
    {
        using var host = new CoreHost();
        var listener = Wake();

        for (int i = 1; i <= 60; i++)
        {
            if (i % 10 == 0) Log.Error("line " + i);
            else Log.Info("line " + i);
        }

        var lines = listener.GetLastLogs();
        Assert.Equal(50, lines.Count);
        Assert.EndsWith("Log:  line 11", lines[0]);
        Assert.StartsWith("<color=#ff0000ff>[", lines[^1]);
        // The stack comes after the line break, and the closing colour tag after the stack, so the
        // whole entry is red.
        Assert.Contains("Error:  line 60\n", lines[^1]);
        Assert.EndsWith("</color>", lines[^1]);
        Assert.Equal(5, lines.Count(l => l.StartsWith("<color=#ff0000ff>", StringComparison.Ordinal)));
    }

    [Fact]
    public void AQuitClosesTheFileAndLaterLinesStayInMemoryOnly()
    {
        using var host = new CoreHost();
        var listener = Wake();
        Log.Info("before quit");

        host.Host.RequestQuit();
        // The file is closed by now, but the listener still hears the message and keeps it in
        // memory.
        Log.Info("after quit");

        string text = ReadLog(listener.LogFilePath);
        Assert.Contains("before quit", text);
        Assert.DoesNotContain("after quit", text);
        Assert.EndsWith("Log:  after quit", listener.GetLastLogs()[^1]);
        File.Delete(listener.LogFilePath);
    }

    [Fact]
    public void AFolderThatCannotBeMadeGivesOneErrorAndLogsInMemory()
    {
        using var host = new CoreHost();
        // A file where the folder should be.
        File.WriteAllText(host.DataPath + "/Log", "not a folder");
        // Opened before Wake, because the error is raised while the listener starts.
        using var capture = new LogCapture();

        var listener = Wake();
        Log.Info("still kept");

        Assert.Equal(1, capture.Count(LogType.Error));
        Assert.EndsWith("Log:  still kept", listener.GetLastLogs()[^1]);
    }

    [Fact]
    public void LinesFromManyThreadsNeverInterleave()
    {
        using var host = new CoreHost();
        var listener = Wake();

        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 50; i++) Log.Warning("thread " + t + " line " + i);
        });

        var lines = ReadLog(listener.LogFilePath).TrimStart('\uFEFF').Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // 8 threads with 50 lines each make 400. The pattern below is anchored at both ends, so
        // two messages mixed into one line would fail it.
        Assert.Equal(400, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\[\d\d-\d\d \d\d:\d\d:\d\d\]Warning:  thread \d line \d+$", l));
    }

    [Fact]
    public void ADestroyedListenerLeavesTheLogStream()
    {
        using var host = new CoreHost();
        var listener = Wake();
        Log.Info("kept");

        Engine.Object.Destroy(listener.SceneObject);
        // Sent after the destruction, so it must be missing even from the lines in memory.
        Log.Info("not kept");

        Assert.Null(Log2FileListener.Instance);
        Assert.EndsWith("Log:  kept", listener.GetLastLogs()[^1]);
    }

    [Fact]
    public void AFailedWriteClosesTheFileKeepsTheLinesAndNeverReachesTheCaller()
    {
        using var host = new CoreHost();
        var listener = Wake();
        Log.Info("written");
        // The file goes away under the listener, so its next write fails.
        var writer = (TextWriter)typeof(Log2FileListener).GetField("fileWriter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(listener)!;
        // Writing to a disposed writer throws, and the listener has to catch that itself;
        // otherwise the next Log call would fail this test.
        writer.Dispose();
        using var capture = new LogCapture();

        Log.Info("after the failure");
        Log.Info("and later");

        var lines = listener.GetLastLogs();
        Assert.Contains(lines, l => l.EndsWith("Log:  after the failure", StringComparison.Ordinal));
        Assert.EndsWith("Log:  and later", lines[^1]);
        // Two messages follow the failure but only one error is reported, since the file is closed
        // after the first and not tried again.
        Assert.Single(capture.Messages(LogType.Error), m => m.StartsWith("Log file closed after a failed write", StringComparison.Ordinal));
        Assert.Contains("written", ReadLog(listener.LogFilePath));
    }
}
