using System.Globalization;
using System.Text;
using Engine;

/// <summary>
/// Writes every log message, from any thread, as a line to this launch's log file ("/Log/outLog_" + N + ".txt"
/// under the persistent data folder, N cycling through 1 to 7 across launches) and keeps the last 50 lines for
/// the on-screen log. The file is closed when the application quits; later messages reach the kept lines only.
/// </summary>
public sealed class Log2FileListener : Component
{
    public const string LogIndexKey = "LogIndex";
    public const string LogFolderName = "/Log";
    public const int LogFileCount = 7;

    const string ErrorColorOpen = "<color=#ff0000ff>";
    const string ColorClose = "</color>";
    const string TimeFormat = "[MM-dd HH:mm:ss]";

    public static Log2FileListener? Instance { get => GameContext.Current.Get<Log2FileListener>(); private set => GameContext.Current.Set(value); }

    readonly object mLock = new();
    readonly StringBuilder tempStringBuilder = new(256);
    readonly List<string> logTextList = new();
    readonly int countLimit = 50;
    string logFilePath = string.Empty;
    TextWriter? fileWriter;
    // Lines logged while the file is being opened; null once it is open (or could not be).
    List<string>? pendingLines;
    bool mSubscribed;

    /// <summary>The full path of this launch's log file; "" before <see cref="Init"/>.</summary>
    public string LogFilePath => logFilePath;

    protected override void Awake()
    {
        Instance = this;
        SceneObject.KeepAcrossScenes();
        Init();
    }

    /// <summary>
    /// Subscribes to the log stream, then opens the log file (an error when it cannot be opened); always true.
    /// Messages logged while the file is being chosen and opened (a preference warning, say) are written first.
    /// </summary>
    public bool Init()
    {
        if (!mSubscribed)
        {
            mSubscribed = true;
            Log.MessageReceived += OnMessage;
        }
        string? failure = null;
        lock (mLock) pendingLines ??= new List<string>();
        try
        {
            string folder = Application.PersistentDataPath + LogFolderName;
            Directory.CreateDirectory(folder);
            string path = folder + GetLogName();
            logFilePath = path;
            if (File.Exists(path)) File.Delete(path);
            // A new file begins with the UTF-8 byte-order mark.
            var writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete), new UTF8Encoding(true));
            lock (mLock)
            {
                foreach (string line in pendingLines!) writer.WriteLine(line);
                writer.Flush();
                fileWriter = writer;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            lock (mLock) fileWriter = null;
            failure = e.Message;
        }
        finally
        {
            lock (mLock) pendingLines = null;
        }
        if (failure is not null) Log.Error(failure);
        return true;
    }

    /// <summary>
    /// The next log file name: "LogIndex" + 1, wrapping to 1 after 7, saved back. When no index is saved (a first
    /// launch, or preferences that could not be read) the first free file is taken, else the oldest, so no newer
    /// log is overwritten.
    /// </summary>
    public static string GetLogName()
    {
        int saved = Prefs.GetInt(LogIndexKey, -1);
        int index = saved is >= 0 and <= LogFileCount ? saved % LogFileCount + 1 : FreeOrOldestIndex();
        Prefs.SetInt(LogIndexKey, index);
        return FileName(index);
    }

    static string FileName(int index) => "/outLog_" + index.ToString(CultureInfo.InvariantCulture) + ".txt";

    static int FreeOrOldestIndex()
    {
        string folder = Application.PersistentDataPath + LogFolderName;
        int oldest = 1;
        var oldestTime = DateTime.MaxValue;
        for (int index = 1; index <= LogFileCount; index++)
        {
            var info = new FileInfo(folder + FileName(index));
            if (!info.Exists) return index;
            if (info.LastWriteTimeUtc < oldestTime)
            {
                oldestTime = info.LastWriteTimeUtc;
                oldest = index;
            }
        }
        return oldest;
    }

    void OnMessage(LogEntry entry) => HandleLog(entry.Message, entry.StackTrace, entry.Type);

    /// <summary>Writes one message to the file (flushed at once) and keeps its line; never throws.</summary>
    public void HandleLog(string logString, string stackTrace, LogType type)
    {
        string? writeFailure = null;
        lock (mLock)
        {
            try
            {
                bool withTrace = type is LogType.Error or LogType.Exception;
                var sb = tempStringBuilder;
                sb.Clear();
                sb.Append(DateTime.Now.ToString(TimeFormat, CultureInfo.InvariantCulture));
                sb.Append(TypeName(type)).Append(":  ").Append(logString);
                if (withTrace) sb.Append('\n').Append(stackTrace);

                if (pendingLines is { } pending) pending.Add(sb.ToString());
                else if (fileWriter is { } writer)
                {
                    try
                    {
                        writer.WriteLine(sb);
                        writer.Flush();
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                    {
                        CloseFile();
                        writeFailure = e.Message;
                    }
                }

                string line = withTrace ? ErrorColorOpen + sb + ColorClose : sb.ToString();
                logTextList.Add(line);
                if (logTextList.Count > countLimit) logTextList.RemoveRange(0, logTextList.Count - countLimit);
            }
            catch (Exception)
            {
                // Logging never fails its caller.
            }
        }
        if (writeFailure is not null) Log.Error("Log file closed after a failed write: " + writeFailure);
    }

    /// <summary>A copy of the kept lines, oldest first.</summary>
    public List<string> GetLastLogs()
    {
        lock (mLock) return new List<string>(logTextList);
    }

    /// <summary>Appends every kept line followed by "\n", oldest first, read under the listener's lock.</summary>
    public void AppendLastLogs(StringBuilder target)
    {
        lock (mLock)
        {
            foreach (string line in logTextList) target.Append(line).Append('\n');
        }
    }

    /// <summary>Does nothing; the file stays open until the application quits.</summary>
    public void Release()
    {
    }

    protected override void OnApplicationQuit()
    {
        lock (mLock) CloseFile();
    }

    /// <summary>The listener only dies with its host: it leaves the log stream and closes the file.</summary>
    protected override void OnDestroy()
    {
        if (mSubscribed)
        {
            mSubscribed = false;
            Log.MessageReceived -= OnMessage;
        }
        lock (mLock) CloseFile();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    void CloseFile()
    {
        var writer = fileWriter;
        fileWriter = null;
        if (writer is null) return;
        try
        {
            writer.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
        }
        try
        {
            writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
        }
    }

    static string TypeName(LogType type) => type switch
    {
        LogType.Error => "Error",
        LogType.Assert => "Assert",
        LogType.Warning => "Warning",
        LogType.Exception => "Exception",
        _ => "Log",
    };

    /// <summary>Forgets the instance; for tests only.</summary>
    internal static void ResetForTests() => Instance = null;
}
