using System.Text;

namespace Game.Tests.Script;

/// <summary>A fresh script host over in-memory modules (location to text) and a stepped game clock.</summary>
internal sealed class LuaHostFixture : IDisposable
{
    public Dictionary<string, byte[]> Assets { get; } = new();
    public List<string> Requested { get; } = [];
    public float Time { get; set; }

    public LuaHostFixture(Action? beforeCreate = null)
    {
        LuaMgr.ResetForTests();
        LuaScriptTypes.ResetForTests();
        LuaMgr.ScriptBytesSource = location =>
        {
            Requested.Add(location);
            return Assets.TryGetValue(location, out var bytes) ? bytes : null;
        };
        LuaMgr.GameTime = () => Time;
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

    public void Dispose()
    {
        LuaMgr.ResetForTests();
        LuaScriptTypes.ResetForTests();
    }
}
