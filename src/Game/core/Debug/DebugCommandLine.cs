using Engine;
using Engine.UI;

/// <summary>
/// The overlay's command line: Enter runs the typed line through the battle script API's cheat command road and
/// shows its answer: "OK", or the error the command logged when it could not run.
/// </summary>
public class DebugCommandLine : Component
{
    public const string DoneKey = "Debug_CommandDone";
    public const string FailedKey = "Debug_CommandFailed";

    public InputField? input;
    public Text? answer;

    string? mError;
    int mThread;
    Action<string>? mOnEndEdit;
    Action<LogEntry>? mOnLog;

    protected override void Start()
    {
        if (input is not null && Alive(input)) input.OnEndEdit.AddListener(mOnEndEdit ??= OnEndEdit);
    }

    void OnEndEdit(string line)
    {
        if (!Engine.Input.GetKeyDown(KeyCode.Enter) || string.IsNullOrWhiteSpace(line)) return;
        Show(line.Trim() + ": " + Run(line.Trim()));
        input?.SetTextWithoutNotify(string.Empty);
    }

    /// <summary>Runs one line and words its answer; an error logged meanwhile is the answer of a line that failed.</summary>
    public string Run(string line)
    {
        mError = null;
        // The command runs here, synchronously: what other threads log meanwhile is not its answer.
        mThread = Environment.CurrentManagedThreadId;
        Log.MessageReceived += mOnLog ??= OnLog;
        bool done;
        try
        {
            done = STBattle.ExecCheatCmd(line);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            done = false;
        }
        finally
        {
            Log.MessageReceived -= mOnLog;
        }
        if (done && mError is null) return DeveloperMode.Text(DoneKey, "OK");
        return DeveloperMode.Text(FailedKey, "failed") + (mError is null ? string.Empty : " (" + mError + ")");
    }

    void OnLog(LogEntry entry)
    {
        if (Environment.CurrentManagedThreadId != mThread) return;
        if (entry.Type is LogType.Error or LogType.Exception) mError ??= entry.Message;
    }

    void Show(string text)
    {
        if (answer is not null && Alive(answer)) answer.Text = text;
    }
}
