using System.Text;
using Engine;
using Engine.Backends.Headless;
using NLua;
using Platform.Assets;

namespace Game.Tests.Menus;

/// <summary>
/// One test's world for the menus: a temporary content folder read in the loose play mode through a real
/// <see cref="AssetsMgr"/>, a headless host on a manual clock with the shipped built-in resources, and a script host
/// whose entry module records every game event. Content is written before <see cref="Start"/>.
/// </summary>
internal sealed class MenuHost : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>An entry module that keeps every game event as a text "name" or "name:arg1,arg2".</summary>
    public const string RecordingLuaApp = """
        local LuaApp = {}
        events = {}
        function LuaApp.StartUp() end
        function LuaApp.OnExitGame() events[#events + 1] = 'OnExitGame' end
        function OnFireLuaGameEvent(name, ...)
          local parts = {}
          for i = 1, select('#', ...) do parts[#parts + 1] = tostring((select(i, ...))) end
          events[#events + 1] = #parts > 0 and (name .. ':' .. table.concat(parts, ',')) or name
        end
        return LuaApp
        """;

    readonly string _root;
    bool _started;

    public MenuHost(int screenWidth = 1920, int screenHeight = 1080)
    {
        ResetStatics();
        _root = Path.Combine(Path.GetTempPath(), "velmora-menus", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ContentRoot);
        Directory.CreateDirectory(DataPath);
        Host = new EngineHost(new EngineHostOptions
        {
            PersistentDataPath = DataPath,
            BuiltInResourcesPath = ShippedBuiltIn(),
            Clock = Clock,
            Backend = Backend,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        });
        ComponentRegistry.RegisterAssembly(typeof(UIManager).Assembly);
        Write("LuaScripts/Core/LuaApp.lua", RecordingLuaApp);
    }

    public EngineHost Host { get; }
    public HeadlessBackend Backend { get; } = new();
    public ManualClock Clock { get; } = new();
    public LogCapture Logs { get; } = new();
    public string ContentRoot => Path.Combine(_root, "content");
    public string DataPath => Path.Combine(_root, "data");

    public AssetsMgr Assets => AssetsMgr.Instance!;
    public LuaMgr Lua => LuaMgr.Instance!;

    public void Write(string relativePath, string text)
    {
        var path = Path.Combine(ContentRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text, new UTF8Encoding(false));
    }

    /// <summary>Copies a folder of the repository's content (for example "Configs") into the test's content folder.</summary>
    public void CopyRepoContent(string folder)
    {
        var source = Path.Combine(RepoRoot(), "content", folder);
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(ContentRoot, folder, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }

    /// <summary>The shipped scripts, with an entry module that records every game event before the shipped one handles it.</summary>
    public void UseShippedScripts()
    {
        CopyRepoContent("LuaScripts");
        File.Move(Path.Combine(ContentRoot, "LuaScripts", "Core", "LuaApp.lua"), Path.Combine(ContentRoot, "LuaScripts", "Core", "LuaAppShipped.lua"));
        Write("LuaScripts/Core/LuaApp.lua", """
            local App = require('Core/LuaAppShipped')
            events = {}
            local shipped = OnFireLuaGameEvent
            -- A table shows as its size, so two runs' logs compare equal.
            local function show(v)
              if type(v) ~= 'table' then return tostring(v) end
              local n = 0
              for _ in pairs(v) do n = n + 1 end
              return 'table[' .. n .. ']'
            end
            function OnFireLuaGameEvent(name, ...)
              local parts = {}
              for i = 1, select('#', ...) do parts[#parts + 1] = show((select(i, ...))) end
              events[#events + 1] = #parts > 0 and (name .. ':' .. table.concat(parts, ',')) or name
              shipped(name, ...)
            end
            return App
            """);
    }

    /// <summary>The shipped UI root and camera, panels, scenes (with the animations, materials and effect textures they use), the character views the avatar shows, tables and scripts.</summary>
    public MenuHost WithShippedMenus()
    {
        CopyRepoContent("Base");
        CopyRepoContent("UI");
        CopyRepoContent("Scenes");
        CopyRepoContent("Animations");
        CopyRepoContent("Animators");
        CopyRepoContent("Materials");
        CopyRepoContent("Effects");
        CopyRepoContent("Characters");
        CopyRepoContent("Other");
        CopyRepoContent("Configs");
        UseShippedScripts();
        return this;
    }

    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.sln"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("Velmora.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>A scene document with one root object of the given name.</summary>
    public void WriteScene(string name, string rootObject = "Backdrop") =>
        Write("Scenes/" + name + ".json", "{ \"objects\": [ { \"name\": \"" + rootObject + "\" } ] }");

    /// <summary>Sets the asset manager up over the content folder, then the script host with the entry module.</summary>
    public MenuHost Start(bool withScripts = true)
    {
        if (_started) return this;
        _started = true;
        AssetsMgr.LooseContentRoot = ContentRoot;
        Assert.True(AssetsMgr.Create());
        var init = Assets.InitAssetsSetting();
        RunUntil(() => init.IsCompleted);
        Assert.True(init.IsCompletedSuccessfully, init.Exception?.ToString());
        if (withScripts)
        {
            ScriptApiTypes.Register();
            beforeScripts?.Invoke();
            Assert.True(LuaMgr.Create());
            Lua.StartUpLua();
        }
        return this;
    }

    Action? beforeScripts;

    /// <summary>Runs before the script host is made (script types must be registered by then).</summary>
    public MenuHost BeforeScripts(Action action)
    {
        beforeScripts += action;
        return this;
    }

    public void Step(float seconds = Frame) => Host.Step(seconds);

    public void Steps(int count, float seconds = Frame)
    {
        for (int i = 0; i < count; i++) Host.Step(seconds);
    }

    public void RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            Host.Step(Frame);
            if (!condition()) Thread.Sleep(0);
        }
        Assert.True(condition(), "the condition did not hold within " + maxFrames + " frames");
    }

    /// <summary>The game events recorded so far, in order.</summary>
    public List<string> Events()
    {
        var list = new List<string>();
        if (Lua.Env!.Lua["events"] is not LuaTable table) return list;
        for (long i = 1; table[i] is string e; i++) list.Add(e);
        return list;
    }

    public void ClearEvents() => Lua.Env!.Lua.DoString("events = {}");

    public object?[] Run(string chunk) => Lua.Env!.Lua.DoString(chunk);

    public object? Value(string expression) => Lua.Env!.Lua.DoString("return " + expression).FirstOrDefault();

    public static string ShippedBuiltIn() => Path.Combine(RepoRoot(), "src", "Velmora", "BuiltIn");

    public void Dispose()
    {
        Logs.Dispose();
        ResetStatics();
        AssetPackageSystem.Destroy();
        Host.Dispose();
        ResetStatics();
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    static void ResetStatics()
    {
        LuaMgr.ResetForTests();
        LuaScriptTypes.ResetForTests();
        AssetsMgr.ResetForTests();
        GameLoop.ResetForTests();
        Singleton<App>.ResetForTests();
        App.PackageVersion = string.Empty;
        Language.ResetForTests();
        CoreSave.ResetForTests();
        ShieldedWordMgr.ResetForTests();
        CfgReader.ResetForTests();
        STCore.ResetDeviceForTests();
        BattleRunning.Query = null;
        Singleton<EventSystemMgr>.ResetForTests();
    }
}
