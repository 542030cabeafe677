using System.Runtime.CompilerServices;
using Engine;
using Platform.Assets;

namespace Velmora.Bench;

/// <summary>The repository's content folder as the default asset package, read loose as the editor reads it.</summary>
internal static class BenchContent
{
    public static string Root([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "content"));

    /// <summary>Opens the package on the running host, stepping frames until it is ready.</summary>
    public static AssetPackage OpenPackage(EngineHost host)
    {
        AssetPackageSystem.Initialize();
        var package = AssetPackageSystem.CreatePackage("Bench");
        AssetPackageSystem.SetDefaultPackage(package);
        var operation = package.InitializeAsync(new EditorSimulateModeParameters { ContentRoot = Root() });
        while (!operation.IsDone) host.Step(1f / 60f);
        if (operation.Status != OperationStatus.Succeeded) throw new InvalidOperationException(operation.Error);
        return package;
    }

    public static T Load<T>(AssetPackage package, string location) where T : class =>
        package.LoadAssetSync<T>("GameRes/" + location).GetAssetObject<T>() ?? throw new InvalidOperationException(location + " did not load.");
}
