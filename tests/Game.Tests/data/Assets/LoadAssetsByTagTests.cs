/*
 * Checks that LoadAssetsByTagOperation loads all assets of a tag as one type, or fails as a whole.
 * The setup writes content, builds and installs a package, and opens it in Offline mode. Each test
 * then starts an operation through AssetPackageSystem and steps frames until it is done, before
 * reading its status, error and objects.
 */
using Engine;
using Platform.Assets;

namespace Game.Tests.Data.Assets;

public sealed class LoadAssetsByTagTests : IDisposable
{
    readonly GameAssetWorld world = new();
    readonly LogCapture log = new();

    public LoadAssetsByTagTests()
    {
        world.Write("Configs/A.json", "{}");
        world.Write("Configs/B.json", "{}");
        world.Write("UI/Panel.json", """{"objects": [{"name": "Panel"}]}""");
        // The order matters: Build packs what has been written, Install copies that package into
        // the built-in folder, and CreateManager then opens it.
        world.Build(1);
        world.Install(1, "file:///nowhere/");
        world.CreateManager(AssetPlayMode.Offline);
    }

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    [Fact]
    public void Every_asset_of_a_tag_loads_in_manifest_order()
    {
        // Creating the operation does not run it; StartOperation hands it to the package system,
        // which advances it with the frames. The tag matches the folder name of the two files.
        var op = new LoadAssetsByTagOperation<TextAsset>("Configs");
        AssetPackageSystem.StartOperation(op);
        world.RunUntil(() => op.IsDone);

        Assert.Equal(OperationStatus.Succeeded, op.Status);
        // Success leaves an empty error text, not null.
        Assert.Equal("", op.Error);
        Assert.Equal(["A", "B"], op.AssetObjects!.Select(a => a.Name));
        // The operation holds the loaded assets until the caller releases them here, after the
        // last use of its objects.
        op.ReleaseHandle();
    }

    [Fact]
    public void An_asset_of_another_type_fails_the_operation()
    {
        // Panel is a scene document, so it cannot be delivered as a TextAsset.
        var op = new LoadAssetsByTagOperation<TextAsset>("UI");
        AssetPackageSystem.StartOperation(op);
        world.RunUntil(() => op.IsDone);

        Assert.Equal(OperationStatus.Failed, op.Status);
        Assert.Equal("资源类型转换失败：GameRes/UI/Panel", op.Error);
        // On failure the list is empty rather than null, so callers can loop over it without a
        // check, but have to read Status to tell failure from a tag with no assets.
        Assert.Empty(op.AssetObjects!);
        Assert.Contains("资源类型转换失败：GameRes/UI/Panel", log.Messages(LogType.Error));
    }
}
