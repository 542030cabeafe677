/*
 * Gives asset tests an isolated content tree, engine host and asset manager, and drives their
 * frames by hand. A test writes documents with Write, then either calls CreateManager directly to
 * read the loose files, or calls Build, Install and CreateManager in that order to read a built
 * package. Work that spans frames advances only when Frame, Frames or RunUntil steps the host.
 * Much of the state is static and shared by the whole process, so the constructor and Dispose both
 * reset it, and two worlds must not be alive at once.
 */
using System.Text;
using ContentBuilder;
using Engine;
using Engine.Backends.Headless;
using Platform.Assets;

namespace Game.Tests.Data.Assets;

/// <summary>
/// One game test's world: a content folder, a built-in folder with "BaseVersion", a data folder and build outputs
/// in a temporary folder; a headless host on a manual clock; the asset manager's and package's statics reset
/// before and after.
/// </summary>
internal sealed class GameAssetWorld : IDisposable
{
    public const string BaseVersion = "1.0.0";

    public GameAssetWorld()
    {
        // Runs before the host and settings are made, so nothing left by an earlier test reaches
        // them and nothing set below is wiped.
        ResetStatics();
        // A new GUID for each world keeps its folders apart from those of other runs on the same
        // machine.
        Root = Path.Combine(Path.GetTempPath(), "velmora-game-assets", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ContentRoot);
        Directory.CreateDirectory(BuiltinRoot);
        Directory.CreateDirectory(DataPath);
        // The text is padded with a space and a newline, so it equals BaseVersion only after
        // trimming.
        File.WriteAllText(Path.Combine(BuiltinRoot, "BaseVersion.txt"), " " + BaseVersion + "\n");
        Host = new EngineHost(new EngineHostOptions
        {
            PersistentDataPath = DataPath,
            BuiltInResourcesPath = BuiltinRoot,
            Clock = Clock,
            Backend = new HeadlessBackend(),
        });
        // Retries follow at once here; Dispose puts back 500 ms.
        ResourceDownloader.RetryDelay = TimeSpan.Zero;
        // Ten seconds is below the 20 that RunUntil allows by default, so an operation's own
        // timeout can be reported before the wait gives up.
        AssetPackageSystem.TimeoutOverride = TimeSpan.FromSeconds(10);
        AssetsMgr.LooseContentRoot = ContentRoot;
        // An empty overlay means settings parsed from an empty base document alone.
        UseSettings(string.Empty);
    }

    public string Root { get; }
    public string ContentRoot => Path.Combine(Root, "content");
    public string BuiltinRoot => Path.Combine(Root, "builtin");
    public string DataPath => Path.Combine(Root, "data");
    public string KeysRoot => Path.Combine(Root, "keys");
    /// <summary>
    /// Each build number gets a folder of its own, such as out1 and out2, so a test can hold two
    /// builds side by side.
    /// </summary>
    public string Output(int build) => Path.Combine(Root, "out" + build);
    public string ServerRoot(int build) => Path.Combine(Output(build), "server");

    public EngineHost Host { get; }
    /// <summary>
    /// The initializer runs before the constructor body, so the clock exists when the host options
    /// take it.
    /// </summary>
    public ManualClock Clock { get; } = new();
    public BuildResult? LastBuild { get; private set; }

    public void Write(string relativePath, string text) => Write(relativePath, Encoding.UTF8.GetBytes(text));

    public void Write(string relativePath, byte[] bytes)
    {
        // The path has to be relative: Path.Combine drops ContentRoot when its second part is
        // rooted.
        var path = Path.Combine(ContentRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Copies a folder of the repository's content (its documents) into this world's content folder.</summary>
    public void CopyRepoContent(string folder)
    {
        string source = Path.Combine(ConfigTestEnv.RepoRoot, "content", folder);
        foreach (var file in Directory.EnumerateFiles(source, "*.json", SearchOption.AllDirectories))
            Write(Path.Combine(folder, Path.GetRelativePath(source, file)), File.ReadAllText(file));
    }

    public BuildResult Build(int build = 1)
    {
        // Builds differ only in their output folder. They share the content and the keys folder,
        // so a second build sees the files as they are then and uses the same keys location.
        LastBuild = ContentBuild.Run(new BuilderOptions
        {
            ContentRoot = ContentRoot,
            BuiltinRoot = BuiltinRoot,
            OutputRoot = Output(build),
            KeysRoot = KeysRoot,
        });
        return LastBuild;
    }

    /// <summary>Copies a build's package into the built-in folder and uses its settings overlay, with serverBase (when given) as the content server.</summary>
    public void Install(int build, string? serverBase)
    {
        // Build has to have run for this number, because the files come from its output folder.
        var target = Path.Combine(BuiltinRoot, "Packages", AssetsMgr.DefaultPackageName);
        Directory.CreateDirectory(target);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Output(build), "package")))
        {
            // Overwriting lets a later build be installed over an earlier one. Files that only the
            // earlier build had stay in place.
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)), true);
        }
        var overlay = File.ReadAllText(Path.Combine(Output(build), "Settings", "settings.overlay.json"));
        UseSettings(overlay, serverBase);
    }

    void UseSettings(string overlay, string? serverBase = null)
    {
        var settings = GameSettings.Parse("{}", overlay.Length == 0 ? null : overlay);
        // Applied after parsing, so a given server address wins over the one in the overlay.
        if (serverBase is not null) settings = settings.With(GameSettings.ContentServerUrlKey, serverBase);
        GameSettings.UseForTests(settings);
    }

    /// <summary>Makes the manager in a play mode and sets the package up.</summary>
    public AssetsMgr CreateManager(AssetPlayMode mode)
    {
        AssetsMgr.Create();
        var manager = AssetsMgr.Instance!;
        // The mode is set before InitAssetsSetting starts, as the setup is to run in that mode.
        manager.PlayMode = mode;
        var init = manager.InitAssetsSetting();
        // The setup needs frames to advance, so blocking on the task instead would never let it
        // finish.
        RunUntil(() => init.IsCompleted);
        Assert.True(init.IsCompletedSuccessfully);
        return manager;
    }

    public AssetPackage Package => AssetPackageSystem.DefaultPackage!;

    public void Frame(float seconds = 1f / 60f) => Host.Step(seconds);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <param name="frameSeconds">The game time of each frame run meanwhile.</param>
    public void RunUntil(Func<bool> condition, double seconds = 20, float frameSeconds = 1f / 60f)
    {
        // The limit is real time, because game time moves only by the frames run here and says
        // nothing about a stuck worker.
        var limit = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            // The condition is tested first, so one that already holds runs no frame, and one that
            // comes true during the last frame passes even after the limit.
            if (DateTime.UtcNow > limit) Assert.Fail("The condition did not hold within " + seconds + " s");
            Frame(frameSeconds);
            // Gives worker threads time to finish between frames.
            Thread.Sleep(1);
        }
    }

    /// <summary>The result of a task that has completed.</summary>
    public static T Result<T>(Task<T> task)
    {
        // Checked before reading Result, which would block on an unfinished task and wrap a
        // failure in an AggregateException.
        Assert.True(task.IsCompletedSuccessfully);
        return task.Result;
    }

    static void ResetStatics()
    {
        // These are process-wide, so whatever one test leaves in them would be seen by the next.
        AssetPackageSystem.Destroy();
        AssetsMgr.ResetForTests();
        HotUpdate.ResetForTests();
        CfgReader.ResetForTests();
        ShieldedWordMgr.ResetForTests();
        LuaMgr.ResetForTests();
        GameSettings.UseForTests(null);
        App.PackageVersion = string.Empty;
    }

    public void Dispose()
    {
        // The host goes first, while the statics its objects may still use are in place.
        Host.Dispose();
        ResetStatics();
        AssetPackageSystem.TimeoutOverride = null;
        ResourceDownloader.RetryDelay = TimeSpan.FromMilliseconds(500);
        try
        {
            // A file still held open must not fail a test that has passed, so an IOException
            // leaves the folder behind; other exceptions still surface.
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
