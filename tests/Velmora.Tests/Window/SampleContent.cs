using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Platform.Assets;

namespace Velmora.Tests.Window;

/// <summary>
/// The repository's content folder opened loose as a window host's default package, for tests that draw the
/// shipped models and materials. Call on the window thread; dispose to forget the package.
/// </summary>
public sealed class SampleContent : IDisposable
{
    readonly AssetPackage _package;
    Document? _humanoid;

    SampleContent(AssetPackage package)
    {
        _package = package;
    }

    static string Root([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));

    public static SampleContent Open(EngineHost host)
    {
        AssetPackageSystem.Initialize();
        var package = AssetPackageSystem.CreatePackage("Samples");
        AssetPackageSystem.SetDefaultPackage(package);
        var operation = package.InitializeAsync(new EditorSimulateModeParameters { ContentRoot = Root() });
        var limit = DateTime.UtcNow.AddSeconds(30);
        while (!operation.IsDone)
        {
            if (DateTime.UtcNow > limit) throw new TimeoutException("The content folder did not open.");
            host.Step(1f / 60f);
        }
        Assert.True(operation.Status == OperationStatus.Succeeded, operation.Error);
        return new SampleContent(package);
    }

    public T Load<T>(string location) where T : class =>
        _package.LoadAssetSync<T>("GameRes/" + location).GetAssetObject<T>() ?? throw new InvalidOperationException(location + " did not load.");

    /// <summary>A new primitive humanoid (bone tree, skinned parts, animator) standing at position.</summary>
    public SceneObject Humanoid(Vector3 position, Quaternion rotation)
    {
        _humanoid ??= Load<Document>("Characters/Models/Humanoid");
        return Engine.Object.Instantiate(_humanoid, position, rotation, null) ?? throw new InvalidOperationException("The humanoid did not instantiate.");
    }

    public void Dispose() => AssetPackageSystem.Destroy();
}
