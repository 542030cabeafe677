/*
 * Tests that UI built from a JSON document keeps its layout, references and behaviour, both in the
 * first instance and in a copy of it. The constructor installs a table of assets as the
 * process-wide resolver, through which the document's sprite path is looked up, and Dispose takes
 * it out again. The panel test instantiates, steps the host once and then reads positions, meshes
 * and clicks. A second test checks that the UI component types can be found by name.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Tests.Documents;
using Engine.Tests.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Engine")]
public sealed class UIDocumentTests : IDisposable
{
    readonly TestHost _host = TestHost.Create();
    readonly TableResolver _resolver = new();

    public UIDocumentTests()
    {
        AssetReferences.Resolver = _resolver;
    }

    public void Dispose()
    {
        // The resolver is static and would outlive this test, so it is cleared before the host
        // goes.
        AssetReferences.Resolver = null;
        _host.Dispose();
    }

    /// <summary>
    /// The button's "ref": 3 points at the object with "id": 3, which is Ok itself, and "component"
    /// picks the Image on it. The expected positions in the test are worked out from the anchors,
    /// offsets and sizes here, so change both together.
    /// </summary>
    const string Panel = """
        {"objects": [{"name": "UITestPanel", "components": [
            {"type": "RectTransform", "fields": {"AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0]}},
            {"type": "CanvasGroup", "fields": {"Alpha": 0.5}}],
          "children": [
            {"name": "Frame", "components": [
              {"type": "RectTransform", "fields": {"AnchorMin": [1, 1], "AnchorMax": [1, 1], "Pivot": [1, 1], "AnchoredPosition": [-10, -10], "SizeDelta": [200, 100]}},
              {"type": "Image", "fields": {"Sprite": {"asset": "UI/Frame", "kind": "Sprite"}, "Type": "Sliced", "Color": "#ff0000ff"}}]},
            {"name": "Ok", "id": 3, "components": [
              {"type": "RectTransform", "fields": {"SizeDelta": [120, 40], "AnchoredPosition": [0, -200]}},
              {"type": "Image"},
              {"type": "Button", "fields": {"TargetGraphic": {"ref": 3, "component": "Image"}}}],
             "children": [
              {"name": "Label", "components": [
                {"type": "RectTransform", "fields": {"AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0]}},
                {"type": "RichText", "fields": {"Text": "<color=#00ff00>OK</color>", "FontSize": 30, "Alignment": "MiddleCenter", "RaycastTarget": false}}]}]},
            {"name": "List", "components": [
              {"type": "RectTransform", "fields": {"SizeDelta": [300, 200]}},
              {"type": "GridLayoutGroup", "fields": {"CellSize": [100, 100], "Padding": {"Left": 0, "Right": 0, "Top": 0, "Bottom": 0}}}],
             "children": [{"name": "A", "components": [{"type": "RectTransform"}]}, {"name": "B", "components": [{"type": "RectTransform"}]}]}]}]}
        """;

    [Fact]
    public void A_panel_template_is_an_ordinary_document_and_its_copies_keep_the_layout()
    {
        var frameSprite = Sprite.Create(Texture.FromPng("Frame", ResourceTests.PngHeaderOf(32, 32))!, new Rect(0, 0, 32, 32), new Vector2(0.5f), 100f, new Vector4(8, 8, 8, 8));
        // The key must equal the "asset" path in the template, and it is entered before the
        // template is parsed and instantiated.
        _resolver.Assets["UI/Frame"] = frameSprite;
        UI.EventSystem();
        var canvas = UI.OverlayCanvas();
        var panel = Object.Instantiate(Document.Parse(Panel, "UI/UITestPanel"), canvas.Transform)!;
        // Copies the live panel and not the document, so the loop below checks both ways of making
        // one.
        var copy = Object.Instantiate(panel, canvas.Transform)!;
        _host.Step();

        foreach (var root in new[] { panel, copy })
        {
            var frame = (RectTransform)root.Transform.Find("Frame")!;
            // Anchor and pivot are the top right corner, so the position is (1920 - 10, 1080 -
            // 10).
            RectTransformTests.AssertNear(new Vector3(1910, 1070, 0), frame.Position);
            var image = frame.SceneObject.GetComponent<Image>()!;
            Assert.Same(frameSprite, image.Sprite);
            Assert.Equal(ImageType.Sliced, image.Type);
            Assert.Equal(Color.Red, image.Color);
            // A border of 8 on all sides of a 32 x 32 sprite cuts it into nine patches of four
            // vertices, 9 x 4 = 36.
            Assert.Equal(36, image.GetMesh().CurrentVertCount);

            var ok = root.Transform.Find("Ok")!;
            var button = ok.SceneObject.GetComponent<Button>()!;
            // For the copy this shows that the reference was moved to the copy's own Image and
            // does not still point into the first panel.
            Assert.Same(ok.SceneObject.GetComponent<Image>(), button.TargetGraphic);
            var label = ok.Find("Label")!.SceneObject.GetComponent<RichText>()!;
            Assert.Equal("OK", label.ShownText);
            Assert.Equal(TextAnchor.MiddleCenter, label.Alignment);
            Assert.Equal(30, label.FontSize);
            Assert.Equal(0.5f, root.GetComponent<CanvasGroup>()!.Alpha);

            var b = (RectTransform)root.Transform.Find("List/B")!;
            // The 300 x 200 list is centred on (960, 540), so its top left corner is (810, 640). A
            // fills x 810 to 910 and B 910 to 1010, which puts B's centre at (960, 590).
            RectTransformTests.AssertNear(new Vector3(960, 590, 0), b.Position);
        }

        int clicks = 0;
        copy.Transform.Find("Ok")!.SceneObject.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        // Ok lies 200 below the centre, at 540 - 200 = 340. Both panels have a button there; the
        // copy was added later and lies on top, so its listener must hear the click.
        _host.Backend.MoveMouse(new Vector2(960, 340));
        _host.Backend.PressMouseButton(0);
        // Press and release get a step each, so that they are seen in separate frames.
        _host.Step();
        _host.Backend.ReleaseMouseButton(0);
        _host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_UI_components_are_registered_for_documents()
    {
        foreach (var type in new[] { typeof(Canvas), typeof(RectTransform), typeof(CanvasGroup), typeof(RectMask), typeof(Image), typeof(Text), typeof(RichText),
                     typeof(Button), typeof(Toggle), typeof(Slider), typeof(InputField), typeof(RichInputField), typeof(Dropdown), typeof(RichDropdown),
                     typeof(ScrollRect), typeof(GridLayoutGroup), typeof(VerticalLayoutGroup), typeof(EventSystem) })
        {
            Assert.True(ComponentRegistry.IsRegistered(type), type.Name);
            // Documents name a component by its bare class name, so the name must lead back to
            // this very type and not to another one of the same name.
            Assert.True(ComponentRegistry.TryResolve(type.Name, out var found) && found == type, type.Name);
        }
    }
}
