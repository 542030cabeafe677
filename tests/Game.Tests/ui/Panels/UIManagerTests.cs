/*
 * Checks UIManager: the camera and layers it builds, how it opens, records, hides and destroys
 * panels, its cache of parked objects, and its screen and world conversions. Nearly all tests
 * begin with PanelHost.Start, which has already created the manager and written the "Probe"
 * template, so UIManager.Instance is ready to use; the inset test needs no host because it calls a
 * static function. ShowUI places a panel under a layer and records it by name, and the close
 * methods then hide or destroy it depending on their flag and on whether the object is the
 * recorded one.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Panels;

using Menus;

public sealed class UIManagerTests
{
    [Fact]
    public void CreateMakesTheCameraAndTheFourLayerRootOnceAndKeepsThemAcrossScenes()
    {
        using var host = PanelHost.Start();
        var ui = UIManager.Instance!;

        // PanelHost.Start has already made the manager, so a further call reports false and leaves
        // the existing root in place.
        Assert.False(UIManager.Create());
        Assert.Equal("UIRoot", ui.SceneObject.Name);
        Assert.Same(Scenes.KeptScene, ui.SceneObject.Scene);
        Assert.Same(Scenes.KeptScene, ui.UICamera!.SceneObject.Scene);
        Assert.Equal(["StatusLayer", "BaseLayer", "DialogLayer", "PopupLayer"],
            new[] { EUILayer.Status, EUILayer.Base, EUILayer.Dialog, EUILayer.Popup }.Select(l => ui.GetLayerObject(l)!.Name));
        Assert.Null(ui.GetLayerObject((EUILayer)4));
        var cached = ui.canvas!.Transform.Find("CachedRoot")!;
        // The root of the cache is inactive, and whatever hangs beneath an inactive object is
        // inactive in the hierarchy too, whatever its own flag says.
        Assert.False(cached.SceneObject.ActiveSelf);
        Assert.True(ui.ImageGrayMat!.GetFloat(Graphic.GrayscaleProperty) > 0f);
    }

    [Fact]
    public void TheRootCanvasFillsTheUICameraAtTheUIWorldScaleThenStaysInWorldSpace()
    {
        using var host = PanelHost.Start();
        var ui = UIManager.Instance!;

        Assert.Equal(RenderMode.WorldSpace, ui.canvas!.RenderMode);
        Assert.Equal(1920f, ui.GetCanvasWidth(), 3);
        Assert.Equal(1080f, ui.GetCanvasHeight(), 3);
        // At 0.01 world units per canvas unit the 1080 units of height become 10.8, so the corners
        // lie 5.4 below and above the centre.
        Assert.Equal(0.01f, ui.canvas.Transform.LossyScale.X, 5);
        var corners = new Vector3[4];
        // Corners come in the order bottom left, top left, top right, bottom right, so the first
        // two give the lower and upper edge.
        ui.GetCanvasRect()!.GetWorldCorners(corners);
        Assert.Equal(-5.4f, corners[0].Y, 3);
        Assert.Equal(5.4f, corners[1].Y, 3);
        Assert.Equal(new Vector2(960f, 540f), ui.UIPositionToScreenPos(ui.canvas.Transform.Position));
    }

    [Fact]
    public void ASingleOpenReturnsTheOpenPanelAndReShowsAHiddenOneWithItsTextsReApplied()
    {
        using var host = PanelHost.Start();
        var ui = UIManager.Instance!;

        var first = ui.ShowUI(EUILayer.Base, "Probe", true)!;
        // With the last argument true, a name that is already open gives back its panel and no
        // second instance is made.
        Assert.Same(first, ui.ShowUI(EUILayer.Base, "Probe", true));
        Assert.Equal("Probe", first.Name);
        Assert.Same(ui.BaseLayer!.Transform, first.Transform.Parent);
        var label = first.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal("Start", label.Text);

        // True hides the panel and keeps it in the record: it no longer counts as shown, but it
        // can still be found by name.
        ui.CloseUIByName("Probe", true);
        Assert.False(first.ActiveSelf);
        Assert.False(ui.IsUIShow("Probe"));
        Assert.Same(first, ui.FindUIByName("Probe"));
        label.Text = "stale";
        // The label is overwritten and the language switched while the panel is hidden. On
        // reopening, the label must show the Chinese text, neither "stale" nor the English
        // "Start".
        Language.Instance.SetLanguageType(LanguageType.Chinese);

        Assert.Same(first, ui.ShowUI(EUILayer.Base, "Probe", true));
        Assert.True(ui.IsUIShow("Probe"));
        Assert.Equal("开始游戏", label.Text);
    }

    [Fact]
    public void RepeatedOpensShowSeveralInstancesAndTheRecordKeepsTheNewest()
    {
        using var host = PanelHost.Start();
        var ui = UIManager.Instance!;

        var first = ui.ShowUI(EUILayer.Dialog, "Probe", false)!;
        var second = ui.ShowUI(EUILayer.Dialog, "Probe", false)!;

        Assert.NotSame(first, second);
        Assert.Same(second, ui.FindUIByName("Probe"));
        // The second open took over the record, so the first instance is no longer known by name.
        // Asking only to hide it therefore destroys it, since nothing could find it again, and the
        // entry for the second one must survive.
        ui.CloseUI(first, true);
        Assert.False(first.IsAlive);
        Assert.Same(second, ui.FindUIByName("Probe"));
        ui.CloseUI(second, false);
        Assert.False(second.IsAlive);
        Assert.Null(ui.FindUIByName("Probe"));
    }

    [Fact]
    public void AnObjectNeverOpenedIsDestroyedByCloseWhateverHideOnlySays()
    {
        using var host = PanelHost.Start();
        var stray = new SceneObject("Stray");

        // True asks for hiding only, but that holds just for a recorded panel; an object that
        // ShowUI never opened is destroyed.
        UIManager.Instance!.CloseUI(stray, true);

        Assert.False(stray.IsAlive);
    }

    [Fact]
    public void ALayerOutsideTheFourOrAMissingTemplateOpensNothing()
    {
        using var host = PanelHost.Start();
        var ui = UIManager.Instance!;

        Assert.Null(ui.ShowUI((EUILayer)7, "Probe", true));
        Assert.Null(ui.ShowUI(EUILayer.Base, "NoSuchPanel", true));

        // A failed open must leave no entry behind, or a later single open would find a name with
        // no panel.
        Assert.Null(ui.FindUIByName("Probe"));
        Assert.Null(ui.FindUIByName("NoSuchPanel"));
        Assert.False(ui.IsUIShow("NoSuchPanel"));
        // Closing a name that was never opened does nothing; the test passes if this call does not
        // throw.
        ui.CloseUIByName("NoSuchPanel", false);
    }

    [Fact]
    public void DestroyAllUIEmptiesTheRecordButKeepsTheLayersAndTheCache()
    {
        using var host = PanelHost.Start();
        var ui = UIManager.Instance!;
        var a = ui.ShowUI(EUILayer.Base, "Probe", true)!;
        var parked = new SceneObject("Parked");
        ui.AddToCache("item", parked);

        ui.DestroyAllUI();

        Assert.False(a.IsAlive);
        Assert.Null(ui.FindUIByName("Probe"));
        Assert.True(ui.BaseLayer!.IsAlive);
        // No template is passed, so the object returned can only be the one parked before
        // everything was destroyed.
        Assert.Same(parked, ui.GetFromCache("item", ui.BaseLayer.Transform, null));
    }

    [Fact]
    public void TheObjectCacheGivesBackParkedObjectsOldestFirstThenNewCopies()
    {
        using var host = PanelHost.Start();
        var ui = UIManager.Instance!;
        var parent = new SceneObject("Parent").Transform;
        var one = new SceneObject("One");
        var two = new SceneObject("Two");
        var template = new SceneObject("Template");

        ui.AddToCache("row", one);
        ui.AddToCache("row", two);
        Assert.False(one.ActiveInHierarchy);

        // A parked object is preferred even though a template is given; the template is used only
        // when nothing is parked under the key.
        Assert.Same(one, ui.GetFromCache("row", parent, template));
        Assert.Same(two, ui.GetFromCache("row", parent, null));
        Assert.True(one.ActiveInHierarchy);
        Assert.Same(parent, one.Transform.Parent);
        // Both parked objects have been handed out, so the template is copied. With no template
        // either, as in the next two calls, the result is null.
        var copy = ui.GetFromCache("row", parent, template)!;
        Assert.Equal("Template(Clone)", copy.Name);
        Assert.Null(ui.GetFromCache("row", parent, null));
        Assert.Null(ui.GetFromCache("never", parent, null));

        ui.AddToCache("row", copy);
        // Clearing destroys the parked objects and does not just forget them, so a reference kept
        // to one is dead afterwards.
        ui.ClearCache();
        Assert.False(copy.IsAlive);
        Assert.Null(ui.GetFromCache("row", parent, null));
    }

    /// <summary>
    /// The rows trace one rule. Up to twice the height (2160 for 1080) the inset is 0; beyond that
    /// it is half the excess, so 2200 gives 40 / 2 = 20, and 2161 gives 0 because the half unit is
    /// dropped. It stops at 100: 2400 would otherwise give 120. Past a ratio of 7:3, which is
    /// exactly 2520, it falls to 50. Portrait screens get 0.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f)]
    [InlineData(2161, 1080, 0f)]
    [InlineData(2162, 1080, 1f)]
    [InlineData(2200, 1080, 20f)]
    [InlineData(2400, 1080, 100f)]
    [InlineData(2520, 1080, 100f)]
    [InlineData(2521, 1080, 50f)]
    [InlineData(1080, 1920, 0f)]
    public void TheWideScreenInsetFollowsTheScreenShape(int width, int height, float expected)
    {
        Assert.Equal(expected, UIManager.Adaptation(width, height));
    }

    [Fact]
    public void WorldPointsBecomeCanvasCentredUnitsThroughTheMainCamera()
    {
        using var host = PanelHost.Start();
        var ui = UIManager.Instance!;
        // No camera carries the main camera tag yet, and the conversion then answers zero.
        Assert.Equal(Vector2.Zero, ui.WorldToScreenPoint(new Vector3(1, 2, 3)));

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Moving the camera back by 10 puts the plane z = 0 at distance 10 in front of it, which
        // the expected values below rely on.
        camera.Transform.Position = new Vector3(0, 0, -10);

        Assert.Equal(Vector2.Zero, ui.WorldToScreenPoint(Vector3.Zero));
        // The top edge of a 60 degree view at distance 10 is half the canvas height above its centre.
        var top = ui.WorldToScreenPoint(new Vector3(0, 10f * MathF.Tan(MathF.PI / 6f), 0));
        Assert.Equal(0f, top.X, 2);
        Assert.Equal(540f, top.Y, 2);
        // The half width of the view is its half height times 16 / 9, so this point lies on the
        // right edge: half of 1920 is 960.
        var right = ui.WorldToScreenPoint(new Vector3(10f * MathF.Tan(MathF.PI / 6f) * 16f / 9f, 0, 0));
        Assert.Equal(960f, right.X, 2);
    }
}
