using System.Text.Json;
using ContentBuilder;
using Engine;
using Engine.Backends.Headless;
using Platform.Assets;

namespace Game.Tests.Core.StartUp;

/// <summary>
/// One start-up test's world: the sample content built once per run into a package with its local update server,
/// a built-in folder with the executable's built-in resources and that package, a data folder, and a headless host
/// on a manual clock. Every process-wide static the start-up touches is reset before and after.
/// </summary>
internal sealed class StartUpWorld : IDisposable
{
    static readonly Lazy<string> s_build = new(BuildSampleContent);

    readonly bool _ownsData;
    bool _disposed;

    public StartUpWorld(LaunchMode mode = LaunchMode.Normal, string? dataPath = null, int memoryMB = 8192)
    {
        ResetStatics();
        Root = Path.Combine(Path.GetTempPath(), "velmora-startup", Guid.NewGuid().ToString("N"));
        _ownsData = dataPath is null;
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "velmora-startup-data", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(BuiltinRoot);
        Directory.CreateDirectory(DataPath);
        InstallBuiltIn(mode);

        string build = s_build.Value;
        string defaults = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, GameSettings.FolderName, GameSettings.DefaultsFileName));
        string overlay = File.ReadAllText(Path.Combine(build, "Settings", GameSettings.OverlayFileName));
        string server = new Uri(Path.Combine(build, "server") + "/").AbsoluteUri;
        Host = new EngineHost(new EngineHostOptions
        {
            PersistentDataPath = DataPath,
            BuiltInResourcesPath = BuiltinRoot,
            Clock = Clock,
            Backend = new HeadlessBackend(),
            Device = new DeviceFacts("Test Model", 8, 2400, "Test CPU", memoryMB, "Test GPU", 2048),
        });
        // The settings and the package system's test switches are the host's game's.
        GameSettings.UseForTests(GameSettings.Parse(defaults, overlay).With(GameSettings.ContentServerUrlKey, server));
        ResourceDownloader.RetryDelay = TimeSpan.Zero;
        AssetPackageSystem.TimeoutOverride = TimeSpan.FromSeconds(10);
        ComponentRegistry.RegisterAssembly(typeof(App).Assembly);
    }

    public string Root { get; }
    public string BuiltinRoot => Path.Combine(Root, "builtin");
    public string DataPath { get; }
    public ManualClock Clock { get; } = new();
    public EngineHost Host { get; }

    /// <summary>Loads the built-in first scene as the executable does.</summary>
    public void LoadFirstScene() => Scenes.LoadAsync("FirstScene");

    public Launcher? Launcher => FindComponent<Launcher>("Launcher");

    public static T? FindComponent<T>(string objectName) where T : Component => SceneObject.Find(objectName)?.GetComponent<T>();

    public void Frame() => Host.Step(1f / 60f);

    /// <summary>Runs frames until the condition holds (real time passes too: the update and the SDKs use worker threads).</summary>
    public void RunUntil(Func<bool> condition, double seconds = 30)
    {
        var limit = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > limit) Assert.Fail("The condition did not hold within " + seconds + " s");
            Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Loads the first scene and runs frames until the launcher's road has ended.</summary>
    public Launcher StartUp()
    {
        LoadFirstScene();
        RunUntil(() => Launcher?.StartUpTask is { IsCompleted: true });
        var launcher = Launcher!;
        // The shader warm-up and the first scene change complete on later frames.
        for (int i = 0; i < 5; i++) Frame();
        return launcher;
    }

    /// <summary>The analytics events recorded so far, in order.</summary>
    public List<(string Name, JsonElement Properties)> AnalyticsEvents()
    {
        string path = Path.Combine(DataPath, "Sdk", "analytics.jsonl");
        var events = new List<(string, JsonElement)>();
        if (!File.Exists(path)) return events;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            if (line.Length == 0) continue;
            var root = JsonDocument.Parse(line).RootElement;
            if (root.TryGetProperty("event", out var name) && root.TryGetProperty("properties", out var properties))
                events.Add((name.GetString()!, properties.Clone()));
        }
        return events;
    }

    void InstallBuiltIn(LaunchMode mode)
    {
        string source = Path.Combine(RepositoryRoot(), "src", "Velmora", "BuiltIn");
        foreach (var file in Directory.EnumerateFiles(source))
        {
            File.Copy(file, Path.Combine(BuiltinRoot, Path.GetFileName(file)), true);
        }
        string scene = File.ReadAllText(Path.Combine(BuiltinRoot, "FirstScene.json"));
        File.WriteAllText(Path.Combine(BuiltinRoot, "FirstScene.json"), scene.Replace("\"LaunchMode\": \"Normal\"", "\"LaunchMode\": \"" + mode + "\"", StringComparison.Ordinal));
        string package = Path.Combine(BuiltinRoot, "Packages", AssetsMgr.DefaultPackageName);
        Directory.CreateDirectory(package);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(s_build.Value, "package")))
        {
            File.Copy(file, Path.Combine(package, Path.GetFileName(file)), true);
        }
    }

    static string BuildSampleContent()
    {
        string repository = RepositoryRoot();
        string output = Path.Combine(Path.GetTempPath(), "velmora-startup-build", Guid.NewGuid().ToString("N"));
        ContentBuild.Run(new BuilderOptions
        {
            ContentRoot = Path.Combine(repository, "content"),
            BuiltinRoot = Path.Combine(repository, "src", "Velmora", "BuiltIn"),
            OutputRoot = output,
            KeysRoot = Path.Combine(output, "keys"),
        });
        return output;
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.sln"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("Velmora.sln");
    }

    /// <summary>Disposes the host but keeps the data folder for a later launch; the caller deletes it.</summary>
    public void DisposeHost()
    {
        if (_disposed) return;
        _disposed = true;
        Host.Dispose();
        ResetStatics();
    }

    public void Dispose()
    {
        DisposeHost();
        AssetPackageSystem.TimeoutOverride = null;
        ResourceDownloader.RetryDelay = TimeSpan.FromMilliseconds(500);
        DeleteFolder(Root);
        if (_ownsData) DeleteFolder(DataPath);
    }

    public static void DeleteFolder(string path)
    {
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    static void ResetStatics() => StartUpTestReset.ResetForTests();
}
