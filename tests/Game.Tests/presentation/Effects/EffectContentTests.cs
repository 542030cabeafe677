/*
 * Loads the real effect content of the repository and fails on anything missing or logged as an
 * error. xUnit creates the class anew for each test case, so the constructor sets up configs,
 * assets and log capture every time and `Dispose` tears them down. `TemplatePaths` is static and
 * runs outside any instance, which is why it loads the configs for itself.
 */
using Engine;
using Platform.Assets;

namespace Game.Tests.Presentation.Effects;

/// <summary>The repository's effect templates, noise profile and pass assets load without a fault.</summary>
public sealed class EffectContentTests : IDisposable
{
    readonly Data.Assets.GameAssetWorld mAssets = new();
    readonly Data.ConfigTestEnv mConfigs = new();
    readonly LogCapture mLog = new();

    public EffectContentTests()
    {
        ComponentRegistry.RegisterAssembly(typeof(EffectMgr).Assembly);
        GameConfigTypes.Register();
        mConfigs.Load();
        // The content root is static and is set before the manager is created, so that the manager
        // works on the repository's content folder.
        AssetsMgr.LooseContentRoot = Path.Combine(Data.ConfigTestEnv.RepoRoot, "content");
        mAssets.CreateManager(AssetPlayMode.EditorSimulate);
    }

    public void Dispose()
    {
        // Released in the reverse order of creation: the log capture goes first and the asset
        // world last.
        mLog.Dispose();
        mConfigs.Dispose();
        mAssets.Dispose();
    }

    public static TheoryData<string> TemplatePaths()
    {
        using var configs = new Data.ConfigTestEnv();
        configs.Load();
        // Only strings are collected, so the rows are no longer needed once the config environment
        // is disposed on return.
        var paths = new TheoryData<string>();
        foreach (var row in CfgReader.CfgPlayEffectAsset!.Data.Values)
        {
            paths.Add(row.ResPath!);
            // The low-quality path is optional in a row, and an empty one must not become a test
            // case. The tower's shield path is added by hand after the loop because it comes from
            // a constant on `Tower` and not from a row.
            if (!string.IsNullOrEmpty(row.ResPathLow)) paths.Add(row.ResPathLow);
        }
        paths.Add(Tower.ShieldEffectPath);
        return paths;
    }

    [Theory]
    [MemberData(nameof(TemplatePaths))]
    public void Every_effect_template_loads_and_shows_something(string path)
    {
        var instance = AssetsMgr.Instance!.InstantiateSync(path);
        Assert.NotNull(instance);
        Assert.NotEmpty(instance!.GetComponentsInChildren<Renderer>(true));
        Assert.Empty(mLog.Messages(LogType.Error));
        Assert.Empty(mLog.Messages(LogType.Warning));
    }

    [Fact]
    public void The_follower_with_a_beam_carries_its_link()
    {
        var view = AssetsMgr.Instance!.InstantiateSync("Characters/Follower/SpiritArcher")!;
        Assert.NotNull(view.GetComponentInChildren<EffectLink>(true));
    }

    [Fact]
    public void The_camera_noise_profile_and_the_pass_assets_load()
    {
        var package = AssetPackageSystem.DefaultPackage!;
        var manager = AssetsMgr.Instance!;
        var noise = package.LoadAssetSync<NoiseProfile>(manager.GetLocation("Cameras/Noise/Shake6D"));
        Assert.NotEmpty(Assert.IsType<NoiseProfile>(noise.AssetObject).RotationZ);
        var bloomHandle = package.LoadAssetSync<PostProcessSO>(manager.GetLocation("PostProcess/Bloom"));
        // The handle's error is also passed as the assertion message, so a failed load reports its
        // cause and not just a null asset further down.
        Assert.True(string.IsNullOrEmpty(bloomHandle.Error), bloomHandle.Error);
        var bloom = Assert.IsType<BloomEffect>(bloomHandle.AssetObject);
        // Comparing the shader shows that the pass asset also resolved the material it refers to.
        Assert.Equal(Shader.Bloom, bloom.Material!.Shader);
        var grading = Assert.IsType<ColorGradingEffect>(package.LoadAssetSync<PostProcessSO>(manager.GetLocation("PostProcess/ColorGrading")).AssetObject);
        Assert.Equal(Shader.ColorGrading, grading.Material!.Shader);
        Assert.Empty(mLog.Messages(LogType.Error));
    }
}
