/*
 * Builds a small content package in a temp folder, mounts it as the built-in package and times
 * loading and instantiating from it. Setup writes the source files, runs the content build,
 * applies the settings it produced, and steps the host until the asset manager is ready. The
 * benchmarks then share the package, the manager, the location lists and one template handle.
 * Cleanup resets the static asset and settings state before deleting the folder.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using ContentBuilder;
using Engine;
using Platform.Assets;

namespace Velmora.Bench;

/// <summary>
/// The asset package on its hot paths: 500 small text assets loaded synchronously from the built-in package
/// (enciphered bundles) and released, through the package and through the game's asset manager; and a
/// 50-object template instantiated 1,000 times.
/// </summary>
[MemoryDiagnoser]
public class AssetBench
{
    const int TextCount = 500;
    const int Instances = 1000;

    string _root = string.Empty;
    EngineHost? _host;
    AssetPackage _package = null!;
    AssetsMgr _manager = null!;
    string[] _locations = [];
    string[] _shortLocations = [];
    AssetHandle _template = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "velmora-bench-assets", Guid.NewGuid().ToString("N"));
        var content = Path.Combine(_root, "content");
        var text = new string('x', 200);
        _shortLocations = new string[TextCount];
        for (int i = 0; i < TextCount; i++)
        {
            // Index 237 becomes Configs/Set2/T237, which gives five folders of 100 files. The
            // stored short location has no extension, as the manager is asked for it that way.
            var folder = "Configs/Set" + (i / 100);
            var name = "T" + i.ToString("D3");
            Write(content, folder + "/" + name + ".json", "{\"Data\": {\"" + i + "\": \"" + text + "\"}}");
            _shortLocations[i] = folder + "/" + name;
        }
        Write(content, "UI/Bench50.json", Template(50));
        var builtin = Path.Combine(_root, "builtin");
        Directory.CreateDirectory(builtin);
        var build = ContentBuild.Run(new BuilderOptions
        {
            ContentRoot = content,
            BuiltinRoot = builtin,
            OutputRoot = Path.Combine(_root, "out"),
            KeysRoot = Path.Combine(_root, "keys"),
            BaseVersion = "1.0.0",
        });
        var package = Path.Combine(builtin, "Packages", "TavixDefault");
        Directory.CreateDirectory(package);
        // The build writes to its own output folder, so its files are copied under the built-in
        // root that the host is given below.
        foreach (var file in Directory.EnumerateFiles(build.PackageFolder)) File.Copy(file, Path.Combine(package, Path.GetFileName(file)));
        // The overlay comes from this very build, so it can be applied only after ContentBuild.Run
        // and must be in force before the manager initialises.
        GameSettings.UseForTests(GameSettings.Parse("{}", File.ReadAllText(build.OverlayPath)));

        _host = new EngineHost(new EngineHostOptions
        {
            PersistentDataPath = Path.Combine(_root, "data"),
            BuiltInResourcesPath = builtin,
            Clock = new ManualClock(),
        });
        AssetsMgr.Create();
        _manager = AssetsMgr.Instance!;
        _manager.PlayMode = AssetPlayMode.Offline;
        // Initialisation spans frames and nothing else steps the host here, so the loop drives it
        // to the end. DefaultPackage and GetLocation are used only after that.
        var init = _manager.InitAssetsSetting();
        while (!init.IsCompleted) _host.Step(1f / 60f);
        _package = AssetPackageSystem.DefaultPackage!;
        _locations = _shortLocations.Select(_manager.GetLocation).ToArray();
        // The handle is held for the whole run, so InstantiateTemplate pays for instances and not
        // for loading.
        _template = _package.LoadAssetSync<Document>(_manager.GetLocation("UI/Bench50"));
        if (_template.Status != OperationStatus.Succeeded) throw new InvalidOperationException(_template.Error);
        // The first pass leaves the texts loaded, so the warm benchmarks start warm.
        LoadTextsWarm();
    }

    static void Write(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Written without a byte order mark, so the file holds just the JSON text.
        File.WriteAllText(path, text, new UTF8Encoding(false));
    }

    /// <summary>A root with 49 children in seven groups of seven.</summary>
    static string Template(int objects)
    {
        var groups = new StringBuilder();
        int made = 1;
        while (made < objects)
        {
            var children = new StringBuilder();
            // A group takes its number before its leaves. For 50 objects the groups are 1, 8, 15,
            // 22, 29, 36 and 43, each with six leaves, and the last leaf is 49; the root is the
            // fiftieth object.
            int group = made++;
            // Both counters advance together, and the second condition cuts the last group short:
            // with 10 objects, group 8 would get only leaf 9.
            for (int c = 0; c < 6 && made < objects; c++, made++)
            {
                if (c > 0) children.Append(',');
                children.Append("{\"name\": \"Leaf").Append(made).Append("\", \"position\": [1, 0, 0]}");
            }
            if (groups.Length > 0) groups.Append(',');
            groups.Append("{\"name\": \"Group").Append(group).Append("\", \"children\": [").Append(children).Append("]}");
        }
        return "{\"objects\": [{\"name\": \"Bench50\", \"children\": [" + groups + "]}]}";
    }

    /// <summary>Warm: the assets stay loaded between passes, so a load costs a lookup and a handle.</summary>
    [Benchmark(OperationsPerInvoke = TextCount)]
    public int LoadTextsWarm()
    {
        int total = 0;
        foreach (var location in _locations)
        {
            var handle = _package.LoadAssetSync<TextAsset>(location);
            // The length is read while the handle is still held. Each pass covers 500 loads, and
            // the reported time is per load.
            total += handle.GetAssetObject<TextAsset>()!.Bytes.Length;
            handle.Release();
        }
        return total;
    }

    /// <summary>Cold: unused assets and bundles are unloaded after each pass, so every load reads, checks and deciphers again.</summary>
    [Benchmark(OperationsPerInvoke = TextCount)]
    public int LoadTextsCold()
    {
        int total = LoadTextsWarm();
        // The pass above released its handles, which is what makes the assets count as unused. The
        // unload is part of the measured time, and the first pass after Setup still finds the
        // texts loaded.
        _package.UnloadUnusedAssets();
        return total;
    }

    /// <summary>The game's path: <see cref="AssetsMgr.LoadStrSync"/> (cache lookup, load, text, release).</summary>
    [Benchmark(OperationsPerInvoke = TextCount)]
    public int LoadStrSyncWarm()
    {
        int total = 0;
        // Takes the short locations, since the manager resolves them itself, so that work is
        // included in the time.
        foreach (var location in _shortLocations) total += _manager.LoadStrSync(location).Length;
        return total;
    }

    /// <summary>1,000 instances of the 50-object template, each destroyed; one frame at the end clears the lists.</summary>
    [Benchmark(OperationsPerInvoke = Instances)]
    public int InstantiateTemplate()
    {
        int objects = 0;
        for (int i = 0; i < Instances; i++)
        {
            var instance = _template.InstantiateSync(new Vector3(i, 0, 0), Quaternion.Identity, null)!;
            objects += instance.Transform.ChildCount;
            global::Engine.Object.Destroy(instance);
        }
        // Stepping once per 1,000 instances spreads the frame's cost over all of them and keeps
        // destroyed objects from piling up across invocations.
        _host!.Step(1f / 60f);
        return objects;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first and the folder last, because the package files and the host's data
        // both lie under that folder.
        _host?.Dispose();
        AssetPackageSystem.Destroy();
        AssetsMgr.ResetForTests();
        GameSettings.UseForTests(null);
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }
}
