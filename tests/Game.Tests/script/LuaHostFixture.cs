using System.Text;
using Engine;
using Engine.Backends.Headless;

namespace Game.Tests.Script;

/// <summary>A fresh script host over in-memory modules (location to text), with a headless engine host on a
/// manual clock and its own temporary data folder.</summary>
internal sealed class LuaHostFixture : IDisposable
{
    private readonly string _dataPath;

    public Dictionary<string, byte[]> Assets { get; } = new();
    public List<string> Requested { get; } = [];
    public EngineHost Engine { get; }
    public LogCapture Logs { get; } = new();

    public LuaHostFixture(Action? beforeCreate = null)
    {
        _dataPath = Path.Combine(Path.GetTempPath(), "velmora-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataPath);
        Engine = new EngineHost(new EngineHostOptions { PersistentDataPath = _dataPath, Clock = new ManualClock(), Backend = new HeadlessBackend() });
        LuaMgr.ResetForTests();
        LuaScriptTypes.ResetForTests();
        LuaMgr.ScriptBytesSource = location =>
        {
            Requested.Add(location);
            return Assets.TryGetValue(location, out var bytes) ? bytes : null;
        };
        beforeCreate?.Invoke();
        Assert.True(LuaMgr.Create());
    }

    public LuaMgr Host => LuaMgr.Instance!;

    public LuaEnv Env => Host.Env!;

    public void AddModule(string name, string text) => Assets["LuaScripts/" + name] = Encoding.UTF8.GetBytes(text);

    /// <summary>Adds the content folder's real script files.</summary>
    public void AddContentScripts()
    {
        string root = ContentRoot();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "LuaScripts"), "*.lua", SearchOption.AllDirectories))
        {
            string location = Path.GetRelativePath(root, file).Replace('\\', '/');
            Assets[location[..^".lua".Length]] = File.ReadAllBytes(file);
        }
    }

    public object?[] Run(string chunk) => Env.Lua.DoString(chunk);

    public object? Value(string expression) => Env.Lua.DoString("return " + expression).FirstOrDefault();

    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "LuaScripts"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/LuaScripts not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Runs one engine frame of <paramref name="seconds"/>; the host's object gets its frame from it.</summary>
    public void Frame(float seconds) => Engine.Step(seconds);

    /// <summary>Minimises (true) or restores (false) the pretend window and runs a short frame, in which the
    /// engine tells every awake component that the application went to the background or came back. A short frame
    /// runs first, so that managers made since the last frame have started, as they have in a running game.</summary>
    public void Minimise(bool minimised)
    {
        Engine.Step(ShortFrame);
        ((HeadlessBackend)Engine.Backend).SetMinimised(minimised);
        Engine.Step(ShortFrame);
    }

    /// <summary>Asks the application to quit: the engine tells every awake component at once.</summary>
    public void Quit() => Engine.RequestQuit();

    /// <summary>A frame too short to reach the next script update after one that ran.</summary>
    public const float ShortFrame = 0.001f;

    public void Dispose()
    {
        LuaMgr.ResetForTests();
        LuaScriptTypes.ResetForTests();
        Logs.Dispose();
        Engine.Dispose();
        try
        {
            Directory.Delete(_dataPath, true);
        }
        catch (IOException)
        {
        }
    }
}
