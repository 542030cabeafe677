/*
 * Checks how STCore swaps a model below an avatar: the old child is removed, then the asset loads
 * over frames and is attached with its pose, layer and sorting. World builds the scene and a
 * simulated asset store for each test, and frames advance by hand through Assets. Removal and
 * arrival are separate moments, so the tests step frames between the call and the checks.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Platform.Assets;

namespace Game.Tests.Script.Api;

public sealed class STCoreAvatarTests
{
    /// <summary>
    /// Two nested renderers, so the layer and sorting can be checked on a descendant and not just
    /// on the loaded root.
    /// </summary>
    const string Template = """
        { "objects": [ { "name": "Hat", "components": [ { "type": "MeshRenderer", "fields": { "Mesh": "Cube" } } ],
          "children": [ { "name": "Feather", "components": [ { "type": "MeshRenderer", "fields": { "Mesh": "Sphere" } } ] } ] } ] }
        """;

    /// <summary>
    /// Builds Avatar/Body/Head with OldHat under Head, plus the sorting setting on the avatar root
    /// that a new part should take over. Disposing it releases the asset world, so each test holds
    /// it in a using.
    /// </summary>
    sealed class World : IDisposable
    {
        public World()
        {
            Assets = new Data.Assets.GameAssetWorld();
            Assets.Write("Characters/Hat.json", Template);
            Assets.CreateManager(AssetPlayMode.EditorSimulate);
            Root = new SceneObject("Avatar");
            var setting = Root.AddComponent<ChangeRendererSetting>();
            setting.SortingLayerName = "Ground";
            setting.SortingOrder = 9;
            Head = new SceneObject("Head").Transform;
            Head.SetParent(new SceneObject("Body").Transform, false);
            Head.Parent!.SetParent(Root.Transform, false);
            Old = new SceneObject("OldHat");
            Old.Transform.SetParent(Head, false);
        }

        public Data.Assets.GameAssetWorld Assets { get; }
        public SceneObject Root { get; }
        public Transform Head { get; }
        public SceneObject Old { get; }

        public void Dispose() => Assets.Dispose();
    }

    [Fact]
    public void The_old_part_goes_at_once_and_the_new_one_arrives_later_posed_on_the_UI_layer_and_sorted()
    {
        using var w = new World();
        STCore.ChangeAvatarPart(w.Root.Transform, "Body/Head", "Characters/Hat", "(0,1.5,-2)", "(0,90,0)");
        // Right after the call no new hat is attached yet. "OldHat" doesn't start with "Hat", so
        // the old part can't trip this check.
        Assert.DoesNotContain(Enumerable.Range(0, w.Head.ChildCount), i => w.Head.GetChild(i).SceneObject.Name.StartsWith("Hat"));
        // The removal is checked after one frame. With the old part gone, the first child that
        // appears under Head is the new one.
        w.Assets.Frame();
        Assert.False(Engine.Object.Alive(w.Old));

        w.Assets.RunUntil(() => w.Head.ChildCount > 0);
        var hat = w.Head.GetChild(0);
        Assert.Equal(new Vector3(0f, 1.5f, -2f), hat.LocalPosition);
        Assert.Equal(90f, hat.LocalEulerAngles.Y, 3);
        int ui = LayerMask.NameToLayer("UI");
        Assert.Equal(ui, hat.SceneObject.Layer);
        Assert.Equal(ui, hat.Find("Feather")!.SceneObject.Layer);
        var feather = hat.Find("Feather")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(("Ground", 9), (feather.SortingLayerName, feather.SortingOrder));
    }

    [Fact]
    public void The_common_form_puts_the_model_under_the_root_itself()
    {
        using var w = new World();
        STCore.ChangeAvatarCommon(w.Head, "Characters/Hat", "", "");
        // This frame clears OldHat out of Head; without it the wait below could be met at once by
        // the old child. The empty pose strings leave the model at zero.
        w.Assets.Frame();
        w.Assets.RunUntil(() => w.Head.ChildCount > 0);
        Assert.StartsWith("Hat", w.Head.GetChild(0).SceneObject.Name);
        Assert.Equal(Vector3.Zero, w.Head.GetChild(0).LocalPosition);
    }

    /// <summary>
    /// The first case finds Head and has nothing to load, so Head ends empty. In the second,
    /// "Body/Nose" doesn't exist, so OldHat stays as the one child and the hat isn't loaded under
    /// Head.
    /// </summary>
    [Theory]
    [InlineData("Body/Head", "", true)]
    [InlineData("Body/Nose", "Characters/Hat", false)]
    public void An_empty_location_only_removes_and_a_path_that_finds_nothing_does_nothing(string path, string location, bool removed)
    {
        using var w = new World();
        STCore.ChangeAvatarPart(w.Root.Transform, path, location, "(0,0,0)", "(0,0,0)");
        // Several frames pass so that a late load would have time to show up before the count is
        // taken.
        for (int i = 0; i < 5; i++) w.Assets.Frame();
        Assert.Equal(!removed, Engine.Object.Alive(w.Old));
        Assert.Equal(removed ? 0 : 1, w.Head.ChildCount);
    }

    [Fact]
    public void A_location_that_does_not_load_is_an_error_and_the_old_part_is_already_gone()
    {
        using var w = new World();
        // Opened before the call so that an error logged at any point of the load is captured.
        using var log = new LogCapture();
        STCore.ChangeAvatarPart(w.Root.Transform, "Body/Head", "Characters/Missing", "(0,0,0)", "(0,0,0)");
        for (int i = 0; i < 10; i++) w.Assets.Frame();
        Assert.False(Engine.Object.Alive(w.Old));
        // A failed load doesn't bring the old part back: Head stays empty.
        Assert.Equal(0, w.Head.ChildCount);
        Assert.NotEmpty(log.Messages(LogType.Error));
    }
}
