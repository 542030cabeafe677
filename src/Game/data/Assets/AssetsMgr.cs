using System.Collections;
using Engine;
using Platform.Assets;

/// <summary>
/// The one persistent asset manager: sets the package up by play mode, turns short locations into package
/// locations, keeps one handle per location, and loads, instantiates and releases. Main thread only.
/// </summary>
public partial class AssetsMgr : Component
{
    public const string DefaultPackageName = "TavixDefault";

    /// <summary>The package's resource root.</summary>
    public const string DefaultLocationPre = ContentLocations.ResourceRoot;

    public const string HotfixTestKey = "HotfixTest";

    public static AssetsMgr? Instance { get => GameContext.Current.Get<AssetsMgr>(); private set => GameContext.Current.Set(value); }

    /// <summary>Test and development hook: the loose content folder the editor-simulate mode of this game reads.</summary>
    internal static string? LooseContentRoot { get => Game.LooseContentRoot; set => Game.LooseContentRoot = value; }

    public AssetPlayMode PlayMode = AssetPlayMode.EditorSimulate;

    readonly Dictionary<string, AssetHandle> mLocationHandleDict = new(StringComparer.Ordinal);
    readonly Dictionary<AssetHandle, string> mHandleLocationDict = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, string> mPackageLocations = new(StringComparer.Ordinal);

    /// <summary>Makes the scene object "AssetsMgr" with the manager, kept across scene loads; false when one exists.</summary>
    public static bool Create()
    {
        if (Alive(Instance)) return false;
        var sceneObject = new SceneObject("AssetsMgr");
        sceneObject.KeepAcrossScenes();
        sceneObject.AddComponent<AssetsMgr>();
        return true;
    }

    protected override void Awake()
    {
        Instance = this;
        CfgReader.TextLoader = static location => Instance?.LoadStrSync(location) ?? string.Empty;
        ShieldedWordMgr.WordListLoader = static (location, done) => LoadBytesAsync(location, done);
        LuaMgr.ScriptBytesSource = static location => Instance?.LoadBytesSync(location);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Sets the package system and the default package "TavixDefault" up for <see cref="PlayMode"/>.</summary>
    public async Task InitAssetsSetting()
    {
        AssetPackageSystem.Initialize();
        var package = AssetPackageSystem.TryGetPackage(DefaultPackageName) ?? AssetPackageSystem.CreatePackage(DefaultPackageName);
        AssetPackageSystem.SetDefaultPackage(package);
        InitializationOperation operation;
        switch (PlayMode)
        {
            case AssetPlayMode.EditorSimulate:
                operation = package.InitializeAsync(new EditorSimulateModeParameters { ContentRoot = LooseContentRoot ?? FindContentFolder() });
                break;
            case AssetPlayMode.Offline:
                operation = package.InitializeAsync(new OfflinePlayModeParameters
                {
                    DecryptionServices = CreateDecryption(),
                    ManifestPublicKey = GameSettings.Current.ManifestPublicKey,
                });
                break;
            default:
                string url = GetHostServerURL(false);
                operation = package.InitializeAsync(new HostPlayModeParameters
                {
                    BuiltinQueryServices = new QueryBuiltInFileServices(),
                    DefaultHostServer = url,
                    FallbackHostServer = url,
                    DecryptionServices = CreateDecryption(),
                    ManifestPublicKey = GameSettings.Current.ManifestPublicKey,
                });
                break;
        }
        await operation;
    }

    static BundleDecryption? CreateDecryption()
    {
        var key = BundleCipher.ImportKey(GameSettings.Current.BundleCipherKey);
        if (key is null)
        {
            Log.Error("The bundle key setting " + GameSettings.BundleCipherKeyKey + " is missing or not base64 of 32 bytes");
            return null;
        }
        return new BundleDecryption(key);
    }

    /// <summary>The content folder of the source tree, for runs in the editor-simulate mode.</summary>
    static string FindContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(content) && File.Exists(Path.Combine(dir.FullName, "Velmora.sln"))) return content;
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>
    /// The content server's address: the base address setting + "release/" (or "pre/" when the preference
    /// "HotfixTest" is above 0) + the platform folder + "/" + the base version.
    /// </summary>
    public string GetHostServerURL(bool isFallback)
    {
        string baseUrl = GameSettings.Current.ContentServerUrl;
        if (baseUrl.Length > 0 && !baseUrl.EndsWith('/')) baseUrl += "/";
        string url = baseUrl + (Prefs.GetInt(HotfixTestKey, 0) <= 0 ? "release/" : "pre/") + PlatformFolder + "/" + App.GetBaseVersion().Trim();
        Log.Info("HotUpdate URL: " + url);
        return url;
    }

    /// <summary>The content server's folder of this platform.</summary>
    public static string PlatformFolder => Application.Platform switch
    {
        RuntimePlatform.Android => "Android",
        RuntimePlatform.IPhonePlayer => "IPhone",
        RuntimePlatform.WebGLPlayer => "WebGL",
        _ => "PC",
    };

    /// <summary>Resource root + "/" + short location (each package location is made once and kept).</summary>
    public string GetLocation(string location)
    {
        if (!mPackageLocations.TryGetValue(location, out var packageLocation))
        {
            packageLocation = DefaultLocationPre + "/" + location;
            mPackageLocations.Add(location, packageLocation);
        }
        return packageLocation;
    }

    public AssetPackage? GetDefaultPackage() => AssetPackageSystem.GetPackage(DefaultPackageName);

    public void UnloadUnusedAssets() => GetDefaultPackage()?.UnloadUnusedAssets();

    public AssetInfo? GetAssetInfo(string location) => GetDefaultPackage()?.GetAssetInfo(GetLocation(location));

    public bool CheckAssetIsExist(string location) => GetAssetInfo(location) is { } info && !string.IsNullOrEmpty(info.AssetPath);

    public bool CheckLocationValid(string location) => GetDefaultPackage()?.CheckLocationValid(GetLocation(location)) ?? false;

    /// <summary>Completes a handle's load at once and gives the same handle.</summary>
    public static AssetHandle WaitForAsyncOperationComplete(AssetHandle handle)
    {
        handle.WaitForAsyncComplete();
        return handle;
    }

    /// <summary>Test hook: forgets the instance and the class-wide sprite caches.</summary>
    internal static void ResetForTests()
    {
        Instance = null;
        GameContext.Current.Set<GameAssets>(null);
    }
}
